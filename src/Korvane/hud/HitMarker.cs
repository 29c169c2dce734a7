using Korvane.Common;
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;

namespace Korvane.Player.Hud;

/// <summary>
/// Tells the player his shot hit: four short ticks round the screen centre flash when a body part of someone else
/// takes bullet damage soon after the player fired, red when the hit killed. A miss shows nothing. Sits on a node of a
/// screen canvas at the centre.
/// </summary>
public sealed class HitMarker : Component
{
    /// <summary>Seconds a hit mark stays before it has faded.</summary>
    public float showTime = 0.3f;

    /// <summary>Seconds after a shot in which a hit counts as the player's (the bullet's travel time fits in it).</summary>
    public float shotWindow = 0.6f;

    /// <summary>Distance of the ticks from the centre, in canvas units.</summary>
    public float distance = 11f;

    /// <summary>Length of a tick.</summary>
    public float tickLength = 9f;

    /// <summary>Colour of a hit.</summary>
    public UiColor hitColor = new(1f, 1f, 1f, 0.95f);

    /// <summary>Colour of a killing hit.</summary>
    public UiColor killColor = new(0.95f, 0.2f, 0.15f, 1f);

    /// <summary>Seconds between looks for new targets' body parts.</summary>
    public float rescanInterval = 1f;

    [NoClone] private readonly List<UiImage> ticks = new();
    [NoClone] private readonly HashSet<ApplyDamageScript> watched = new();
    [NoClone] private readonly List<ApplyDamageScript> found = new();
    [NoClone] private SceneNode? player;
    [NoClone] private WeaponCSMB? weapon;
    [NoClone] private float lastShot = float.NegativeInfinity;
    [NoClone] private float shownAt = float.NegativeInfinity;
    [NoClone] private float nextScan;
    [NoClone] private UiColor current;

    /// <summary>How many hits have been marked.</summary>
    public int HitsMarked { get; private set; }

    /// <summary>True while a mark can be seen.</summary>
    public bool IsShowing => Clock.Time - shownAt < showTime;

    /// <summary>True when the last mark was a kill.</summary>
    public bool LastWasKill { get; private set; }

    /// <inheritdoc />
    protected override void OnStart()
    {
        player = Scene!.FindWithTag(PlayerNodeNames.PlayerTag);
        var sprite = UiSprite.Solid("Hit Tick", 2, 8, UiColor.White);
        for (int i = 0; i < 4; i++)
        {
            var node = Scene.CreateNode("Hit Tick " + i, Node);
            float angle = 45f + 90f * i;
            float rad = angle * MathF.PI / 180f;
            var dir = new Vec2(-MathF.Sin(rad), MathF.Cos(rad));
            RectTransform.Of(node).Place(new Vec2(0.5f, 0.5f), dir * (distance + tickLength * 0.5f), new Vec2(2.5f, tickLength));
            ticks.Add(node.AddComponent<UiImage>(im =>
            {
                im.Sprite = sprite;
                im.Rotation = angle;
                im.RaycastTarget = false;
                im.Color = UiColor.Clear;
            }));
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        foreach (var part in watched) part.onTakeDamage -= OnSomeoneHit;
        watched.Clear();
        if (weapon != null) weapon.Events.onWeaponFire -= OnPlayerFired;
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (player == null) return;
        if (weapon == null)
        {
            weapon = player.GetComponent<PlayerAtts>()?.WeaponSystem();
            if (weapon != null) weapon.Events.onWeaponFire += OnPlayerFired;
        }

        if (Clock.Time >= nextScan)
        {
            nextScan = Clock.Time + rescanInterval;
            WatchTargets();
        }
    }

    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        float age = Clock.Time - shownAt;
        float a = age < showTime ? 1f - age / showTime : 0f;
        var c = current.WithAlpha(current.A * a);
        for (int i = 0; i < ticks.Count; i++) ticks[i].Color = c;
    }

    private void WatchTargets()
    {
        Scene!.FindComponents(found);
        foreach (var part in found)
        {
            if (part.Node.IsDescendantOf(player!) || part.Node == player) continue;
            if (watched.Add(part)) part.onTakeDamage += OnSomeoneHit;
        }

        found.Clear();
    }

    private void OnPlayerFired(GunAtt? gun) => lastShot = Clock.Time;

    private void OnSomeoneHit(SceneNode bodyPart, DamageType damageType, float damageTaken, bool isDead, Vec3 direction,
        Vec3 hitPoint, float force)
    {
        if (damageType != DamageType.BulletToBody || Clock.Time - lastShot > shotWindow) return;
        HitsMarked++;
        LastWasKill = isDead;
        current = isDead ? killColor : hitColor;
        shownAt = Clock.Time;
    }
}
