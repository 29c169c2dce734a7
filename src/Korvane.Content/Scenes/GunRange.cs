using Korvane.Common;
using Korvane.Platform.Animation;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Scenes;

/// <summary>
/// The test yard with the player standing still and firing his rifle at the second target soldier: a look at the
/// gunfire (flash, shells, tracers, holes, hits) and at a target falling, until the player's weapon system fires for him.
/// </summary>
public sealed class GunRange : SceneBuilder
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "GunRange";

    /// <inheritdoc />
    public override string Name => SceneName;

    /// <inheritdoc />
    public override void Build(Scene scene)
    {
        new TestYard().Build(scene);
        var player = scene.FindNode(TestYard.PlayerName);
        if (player == null) return;
        var driver = player.GetComponent<SoldierShowDriver>();
        if (driver != null)
        {
            driver.PatrolLeg = 0f;
            driver.Velocity = Vec2.Zero;
            driver.Aim = true;
        }

        var target = scene.FindNode("Enemy 2");
        if (target != null)
        {
            var toTarget = target.Position - player.Position;
            toTarget.Y = 0f;
            player.Rotation = Korvane.Platform.LinearMath.KMath.LookRotation(toTarget);
        }

        player.AddComponent<RangeGunner>(g => g.target = target);
    }
}

/// <summary>Fires the gun in its soldier's hand at a target's chest a few times, once the scene has settled.</summary>
public sealed class RangeGunner : Component
{
    /// <summary>The soldier shot at.</summary>
    public SceneNode? target;

    /// <summary>Seconds before the first shot.</summary>
    public float startAfter = 0.6f;

    /// <summary>Seconds between shots.</summary>
    public float interval = 0.12f;

    /// <summary>How many shots.</summary>
    public int shots = 5;

    [NoClone] private GunAtt? _gun;
    [NoClone] private float _next;
    [NoClone] private int _fired;

    /// <inheritdoc />
    protected override void OnStart()
    {
        _gun = Node.GetComponentInChildren<GunAtt>();
        _next = startAfter;
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (_gun == null || target == null || _fired >= shots || Clock.Time < _next) return;
        var chest = target.FindDescendant(nameof(HumanBone.Chest));
        if (chest == null) return;
        _next = Clock.Time + interval;
        _fired++;
        var mask = LayerMask.AllBut(LayerMask.IgnoreRaycast);
        _gun.Fire(Node, null, chest.Position + Vec3.UnitY * 0.1f, out _, out _, Quat.Identity, mask, 0f);
    }
}
