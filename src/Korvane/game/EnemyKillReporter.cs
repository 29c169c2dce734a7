using Korvane.Common;
using Korvane.Platform.Scenes;

namespace GameFlow;

/// <summary>
/// Tells the mission controller, once, that the character it sits on died: for enemies that have no soldier brain of
/// their own to report it (standing targets). Listens to every body part below its node.
/// </summary>
public sealed class EnemyKillReporter : Component
{
    private readonly List<ApplyDamageScript> _parts = new();
    private bool _reported;

    /// <summary>True once the death was reported.</summary>
    public bool Reported => _reported;

    /// <inheritdoc />
    protected override void OnStart()
    {
        Node.GetComponentsInChildren(_parts);
        foreach (var part in _parts) part.onTakeDamage += OnDamage;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        foreach (var part in _parts) part.onTakeDamage -= OnDamage;
        _parts.Clear();
    }

    private void OnDamage(SceneNode bodyPart, DamageType damageType, float damageTaken, bool isDead, Vec3 direction, Vec3 hitPoint, float force)
    {
        if (!isDead || _reported) return;
        _reported = true;
        Scene?.FindComponent<GameController>()?.EnemyKilled();
    }
}
