using Korvane.Content.Weapons;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Scenes;

/// <summary>
/// The test yard with nobody at the controls, the player carrying the rocket launcher: he draws it, aims over the
/// sight down the yard and fires; the rocket flies off with its exhaust and smoke trail and bursts at the far wall.
/// For demo recordings and screenshots.
/// </summary>
public sealed class RocketDemoYard : SceneBuilder
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "RocketDemo";

    /// <summary>When the rocket is fired.</summary>
    public const float FireAt = 2.6f;

    /// <summary>Look pixels per frame while the aim lifts.</summary>
    public const float LiftPixels = 0.45f;

    private static readonly string[] None = Array.Empty<string>();

    /// <summary>The script: seconds, stick, buttons held, look.</summary>
    public static readonly ScriptedInput.Step[] Timeline =
    {
        new(0f, Vec2.Zero, None, Vec2.Zero),
        new(0.2f, Vec2.Zero, new[] { "Holster" }, Vec2.Zero),                 // draw
        new(0.3f, Vec2.Zero, None, Vec2.Zero),
        new(1.4f, Vec2.Zero, new[] { "Ready" }, new Vec2(0f, LiftPixels)),   // aim over the sight, a little up the yard
        new(2.0f, Vec2.Zero, new[] { "Ready" }, Vec2.Zero),
        new(FireAt, Vec2.Zero, new[] { "Ready", "Fire" }, Vec2.Zero),         // fire
        new(FireAt + 0.1f, Vec2.Zero, new[] { "Ready" }, Vec2.Zero),
    };

    /// <inheritdoc />
    public override string Name => SceneName;

    /// <inheritdoc />
    public override void Build(Scene scene)
    {
        new TestYard { PlayerGuns = new[] { GunKind.RocketLauncher, GunKind.Rifle } }.Build(scene);
        var capture = scene.FindNode(PlayerSetup.PlayerName)?.GetComponent<CaptureCursor>();
        if (capture != null) capture.Enabled = false;
        scene.CreateNode("Demo Script").AddComponent<ScriptedInput>(s => s.steps.AddRange(Timeline));
    }
}
