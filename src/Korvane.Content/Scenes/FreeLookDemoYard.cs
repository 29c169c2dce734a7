using Korvane.Platform.Scenes;
using Korvane.Player;

namespace Korvane.Content.Scenes;

/// <summary>
/// The test yard with the free look switched on by script half a second in, the view turning right: shows the
/// banner that says walking and weapons are locked. For screenshots.
/// </summary>
public sealed class FreeLookDemoYard : SceneBuilder
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "FreeLookDemo";

    private static readonly string[] None = Array.Empty<string>();

    /// <summary>The script (seconds from the start).</summary>
    public static readonly ScriptedInput.Step[] Timeline =
    {
        new(0f, Vec2.Zero, None, Vec2.Zero),
        new(0.5f, Vec2.Zero, new[] { InputActionNames.FreeLook }, Vec2.Zero),
        new(0.6f, Vec2.Zero, None, Vec2.Zero),
        new(1.2f, Vec2.Zero, None, new Vec2(0.8f, 0f)), // look to the right
        new(2.2f, Vec2.Zero, None, Vec2.Zero),
    };

    /// <inheritdoc />
    public override string Name => SceneName;

    /// <inheritdoc />
    public override void Build(Scene scene)
    {
        new TestYard().Build(scene);
        var player = scene.FindWithTag(PlayerNodeNames.PlayerTag)!;
        player.Position = PlayerDemoYard.Start;
        var rig = scene.FindNode(PlayerSetup.CameraRigName);
        if (rig != null) rig.Position = PlayerDemoYard.Start + new Vec3(0f, 2f, -3f);
        // Nobody plays a demo: a captured mouse would hold the look area and the script's thumb could not turn the view.
        var capture = player.GetComponent<CaptureCursor>();
        if (capture != null) capture.Enabled = false;
        scene.CreateNode("Demo Script").AddComponent<ScriptedInput>(s => s.steps = new List<ScriptedInput.Step>(Timeline));
    }
}
