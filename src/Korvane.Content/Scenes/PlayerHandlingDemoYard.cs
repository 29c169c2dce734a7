using Korvane.Common;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Scenes;

/// <summary>
/// The test yard with nobody at the controls, handling guns: the rifle is drawn with a part-used clip and reloaded
/// (the clip goes from the pouch to the left hand into the gun), the flashlight goes on, the pistol is switched to
/// and dropped, and the camera swings round to the front where it lies. For demo recordings and screenshots.
/// </summary>
public sealed class PlayerHandlingDemoYard : SceneBuilder
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "HandlingDemo";

    /// <summary>Cartridges left in the rifle's clip at the start, so the reload has work to do.</summary>
    public const int StartClip = 11;

    private static readonly string[] None = Array.Empty<string>();

    /// <summary>The script: seconds, stick, buttons held.</summary>
    public static readonly ScriptedInput.Step[] Timeline =
    {
        new(0f, Vec2.Zero, None, Vec2.Zero),
        new(0.3f, Vec2.Zero, new[] { "Holster" }, Vec2.Zero),    // draw the rifle
        new(0.35f, Vec2.Zero, None, Vec2.Zero),
        new(0.5f, Vec2.Zero, None, new Vec2(1.7f, 0f)),          // swing the camera round to his left side
        new(1.5f, Vec2.Zero, None, Vec2.Zero),
        new(1.8f, Vec2.Zero, new[] { "Reload" }, Vec2.Zero),     // reload: the clip is in the left hand around 3 s
        new(1.85f, Vec2.Zero, None, Vec2.Zero),
        new(4.4f, Vec2.Zero, new[] { "Flashlight" }, Vec2.Zero),
        new(4.45f, Vec2.Zero, None, Vec2.Zero),
        new(4.8f, Vec2.Zero, new[] { "UpSwipe" }, Vec2.Zero),    // switch to the pistol
        new(4.85f, Vec2.Zero, None, Vec2.Zero),
        new(7.6f, Vec2.Zero, new[] { "Drop" }, Vec2.Zero),       // drop it
        new(7.65f, Vec2.Zero, None, Vec2.Zero),
        new(8.2f, Vec2.Zero, None, new Vec2(1.3f, -0.3f)),       // swing round to his front and look down at it
        new(9.2f, Vec2.Zero, None, Vec2.Zero),
    };

    /// <inheritdoc />
    public override string Name => SceneName;

    /// <inheritdoc />
    public override void Build(Scene scene)
    {
        new TestYard().Build(scene);
        var player = scene.FindNode(PlayerSetup.PlayerName);
        // Nobody holds the mouse: a captured one would bring its own look finger.
        var capture = player?.GetComponent<CaptureCursor>();
        if (capture != null) capture.Enabled = false;
        var rifle = player?.GetComponent<PlayerAtts>()?.weapons.Count > 0 ? player.GetComponent<PlayerAtts>()!.weapons[0].GetComponent<GunAtt>() : null;
        if (rifle != null) rifle.currentClipCapacity = StartClip;
        scene.CreateNode("Demo Script").AddComponent<ScriptedInput>(s => s.steps.AddRange(Timeline));
    }
}
