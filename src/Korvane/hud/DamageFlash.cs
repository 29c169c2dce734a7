using Korvane.Common;
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;

namespace Korvane.Player.Hud;

/// <summary>
/// Tells the player he was hurt: a red veil over the screen flashes with each hit the player's body takes and fades,
/// stronger for a harder hit. Sits on a full-screen image of a screen canvas.
/// </summary>
public sealed class DamageFlash : Component
{
    /// <summary>Seconds the veil takes to fade.</summary>
    public float fadeTime = 0.6f;

    /// <summary>The strongest veil's alpha.</summary>
    public float maxAlpha = 0.45f;

    /// <summary>Damage that gives the strongest veil.</summary>
    public float fullDamage = 40f;

    [NoClone] private readonly List<ApplyDamageScript> parts = new();
    [NoClone] private UiImage? veil;
    [NoClone] private float strength;

    /// <summary>The veil's alpha now.</summary>
    public float Strength => strength;

    /// <inheritdoc />
    protected override void OnStart()
    {
        veil = GetComponent<UiImage>();
        var player = Scene!.FindWithTag(PlayerNodeNames.PlayerTag);
        if (player == null) return;
        parts.AddRange(player.GetComponentsInChildren<ApplyDamageScript>(includeInactive: true));
        foreach (var p in parts) p.onTakeDamage += OnHurt;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        foreach (var p in parts) p.onTakeDamage -= OnHurt;
        parts.Clear();
    }

    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        if (strength > 0f) strength = MathF.Max(0f, strength - Clock.DeltaTime * maxAlpha / MathF.Max(fadeTime, 1e-3f));
        if (veil != null) veil.Color = veil.Color.WithAlpha(strength);
    }

    private void OnHurt(SceneNode bodyPart, DamageType damageType, float damageTaken, bool isDead, Vec3 direction,
        Vec3 hitPoint, float force)
    {
        if (!(damageTaken > 0f)) return;
        float add = maxAlpha * Math.Clamp(damageTaken / MathF.Max(fullDamage, 1e-3f), 0.25f, 1f);
        strength = MathF.Min(maxAlpha, strength + add);
    }
}
