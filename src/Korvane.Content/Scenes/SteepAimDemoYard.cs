using Korvane.Platform.Scenes;
using Korvane.Player;

namespace Korvane.Content.Scenes;

/// <summary>
/// The test yard's soldier draws the rifle, aims over the sight and looks steeply down, then steeply up: shows that
/// the rifle follows the crosshair at both ends of the view. For screenshots.
/// </summary>
public sealed class SteepAimDemoYard : SceneBuilder
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "SteepAimDemo";

    private static readonly string[] None = Array.Empty<string>();

    /// <summary>The script (seconds from the start): down from 3 s (steepest by 4 s), up from 5 s.</summary>
    public static readonly ScriptedInput.Step[] Timeline =
    {
        new(0f, Vec2.Zero, None, Vec2.Zero),
        new(0.3f, Vec2.Zero, new[] { InputActionNames.Holster }, Vec2.Zero),
        new(0.4f, Vec2.Zero, None, Vec2.Zero),
        new(2f, Vec2.Zero, new[] { InputActionNames.Ready }, Vec2.Zero),
        new(2.1f, Vec2.Zero, None, Vec2.Zero),
        new(3f, Vec2.Zero, None, new Vec2(0f, -1.5f)),
        new(4f, Vec2.Zero, None, Vec2.Zero),
        new(5f, Vec2.Zero, None, new Vec2(0f, 2f)),
        new(6f, Vec2.Zero, None, Vec2.Zero),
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
