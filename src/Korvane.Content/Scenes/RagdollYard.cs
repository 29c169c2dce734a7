using Korvane.Common;
using Korvane.Content.Animation;
using Korvane.Content.Characters;
using Korvane.Content.Effects;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Scenes;

/// <summary>
/// The demo yard with an enemy soldier that a test shot kills half a second in: it shows the bullet's blood, the
/// hand-over from animation to ragdoll and the fall. A look at the damage and ragdoll content.
/// </summary>
public sealed class RagdollYard : SceneBuilder
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "RagdollYard";

    /// <summary>The soldier's node name.</summary>
    public const string SoldierName = "Soldier";

    /// <inheritdoc />
    public override string Name => SceneName;

    /// <inheritdoc />
    public override void Build(Scene scene)
    {
        new DemoYard().Build(scene);
        scene.FindNode("Ground")?.AddComponent<BoxCollider>();
        SurfaceTable.Build(scene);

        var soldier = SoldierBuilder.Build(SoldierName, SoldierPalette.Enemy, PlayerGraphBuilder.Build());
        soldier.LocalPosition = new Vec3(-1f, 0f, 1f);
        soldier.LocalRotation = Quat.CreateFromAxisAngle(Vec3.UnitY, MathF.PI * 0.5f); // facing +X, side on to the camera
        SoldierDamage.AddTo(soldier);
        scene.Add(soldier);

        var shooter = scene.CreateNode("Test Shooter");
        shooter.Position = new Vec3(4f, 1.3f, 1f);
        shooter.AddComponent<TestShot>(t => t.target = soldier);

        var orbit = scene.FindNode("Main Camera")?.GetComponent<OrbitCamera>();
        if (orbit == null) return;
        orbit.Center = new Vec3(-0.4f, 0.6f, 1f);
        orbit.Radius = 4.6f;
        orbit.Height = 1.4f;
        orbit.StartAngle = 200f;
        orbit.DegreesPerSecond = 0f;
    }
}
