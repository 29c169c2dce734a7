using Korvane.Platform.Scenes;
using Korvane.Player;

namespace Korvane.Content.Scenes;

/// <summary>
/// The jump course with nobody at the controls: the soldier runs north, jumps, lands into the run, runs up the 30°
/// metal ramp and off the 1.2 m drop at its end into a roll. For demo recordings and screenshots.
/// </summary>
public sealed class JumpDemoYard : SceneBuilder
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "JumpDemo";

    /// <summary>Where the run starts: south of the 30° lane.</summary>
    public static readonly Vec3 Start = JumpCourse.Ramp30Start + new Vec3(0f, 0f, -3.5f);

    /// <summary>The frame (at 60 per second) of the running jump's highest point.</summary>
    public const int JumpApexFrame = 78;

    /// <summary>A frame with the soldier half-way up the ramp.</summary>
    public const int OnRampFrame = 180;

    /// <summary>A frame in the middle of the landing roll.</summary>
    public const int RollFrame = 290;

    private static readonly string[] None = Array.Empty<string>();

    // The camera looks from the east, turned this far left of north; the stick is turned back by as much, so "ahead"
    // on the stick is still north.
    private const float CameraYaw = -80f, CameraSide = 3f;
    private static readonly Vec2 North = new(MathF.Sin(-CameraYaw * MathF.PI / 180f), MathF.Cos(-CameraYaw * MathF.PI / 180f));

    /// <summary>The script (seconds from the start).</summary>
    public static readonly ScriptedInput.Step[] Timeline =
    {
        new(0f, Vec2.Zero, None, Vec2.Zero),
        new(0.3f, North, None, Vec2.Zero),            // run north
        new(0.9f, North, new[] { "Jump" }, Vec2.Zero), // a running jump
        new(0.95f, North, None, Vec2.Zero),           // on up the ramp and off its end
        new(6f, Vec2.Zero, None, Vec2.Zero),
    };

    /// <inheritdoc />
    public override string Name => SceneName;

    /// <inheritdoc />
    public override void Build(Scene scene)
    {
        new TestYard().Build(scene);
        var player = scene.FindWithTag(PlayerNodeNames.PlayerTag)!;
        player.Position = Start;
        var rig = scene.FindNode(PlayerSetup.CameraRigName);
        if (rig != null)
        {
            rig.Position = Start + new Vec3(CameraSide, 2f, 0f);
            // Watching from his right, so the height of the jump and the slope of the ramp read in profile.
            var camera = rig.GetComponent<PlayerCamera>();
            if (camera != null) camera.startRotations = new Vec2(24f, CameraYaw);
        }
        scene.CreateNode("Demo Script").AddComponent<ScriptedInput>(s => s.steps = new List<ScriptedInput.Step>(Timeline));
    }
}
