using Korvane.Platform.Scenes;
using Korvane.Player;

namespace Korvane.Content.Scenes;

/// <summary>
/// The test yard with nobody at the controls: a scripted stick walks the soldier, runs, turns, crouches, reverses and
/// sprints, with the camera following. For demo recordings and screenshots.
/// </summary>
public sealed class PlayerDemoYard : SceneBuilder
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "PlayerDemo";

    /// <summary>Where the demo starts: south of the props, facing into the yard.</summary>
    public static readonly Vec3 Start = new(-3f, 0f, -22f);

    private static readonly string[] None = Array.Empty<string>();

    /// <summary>The script (seconds from the start).</summary>
    public static readonly ScriptedInput.Step[] Timeline =
    {
        new(0f, Vec2.Zero, None, Vec2.Zero),
        new(0.5f, Vec2.Zero, new[] { "WalkRun" }, Vec2.Zero),      // walk mode
        new(0.6f, new Vec2(0f, 1f), None, Vec2.Zero),              // walk ahead
        new(3.5f, new Vec2(0f, 1f), new[] { "WalkRun" }, Vec2.Zero), // run mode
        new(3.6f, new Vec2(0f, 1f), None, Vec2.Zero),              // run ahead
        new(5.5f, new Vec2(1f, 0.2f), None, new Vec2(0.6f, 0f)),   // run right, the camera swings after him
        new(7.5f, new Vec2(0f, 0f), new[] { "Crouch" }, Vec2.Zero),
        new(7.6f, new Vec2(-0.3f, 1f), None, Vec2.Zero),           // crouch walk
        new(10.5f, new Vec2(0f, 0f), new[] { "Crouch" }, Vec2.Zero),
        new(10.8f, new Vec2(0f, 0f), None, Vec2.Zero),
        new(11.2f, new Vec2(0f, -1f), None, Vec2.Zero),            // pull back: turn in place
        new(13f, new Vec2(0f, -1f), new[] { "Sprint" }, Vec2.Zero),
        new(15f, Vec2.Zero, None, Vec2.Zero),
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
        if (rig != null) rig.Position = Start + new Vec3(0f, 2f, -3f);
        scene.CreateNode("Demo Script").AddComponent<ScriptedInput>(s => s.steps = new List<ScriptedInput.Step>(Timeline));
    }
}
