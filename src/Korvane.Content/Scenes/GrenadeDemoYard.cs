using Korvane.Platform.Scenes;

namespace Korvane.Content.Scenes;

/// <summary>
/// The test yard with nobody at the controls, throwing a frag at the loose crates: "Throw" is held, the camera dips
/// a little so the path preview's landing marker sits among the crates, the throw goes, and the blast scatters them.
/// For demo recordings and screenshots.
/// </summary>
public sealed class GrenadeDemoYard : SceneBuilder
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "GrenadeDemo";

    private static readonly string[] None = Array.Empty<string>();
    private static readonly string[] Throw = { "Throw" };

    /// <summary>The script: seconds, stick, buttons held, look.</summary>
    public static readonly ScriptedInput.Step[] Timeline =
    {
        new(0f, Vec2.Zero, None, Vec2.Zero),
        new(0.4f, Vec2.Zero, Throw, Vec2.Zero),                 // take a frag out and hold it up
        new(1.2f, Vec2.Zero, Throw, new Vec2(0f, DipPixels)),   // dip the aim onto the crates
        new(1.5f, Vec2.Zero, Throw, Vec2.Zero),
        new(ReleaseAt, Vec2.Zero, None, Vec2.Zero),             // let go: the throw
    };

    /// <summary>Look pixels per frame while the aim dips.</summary>
    public const float DipPixels = -0.35f;

    /// <summary>When the throw button is let go.</summary>
    public const float ReleaseAt = 3.2f;

    /// <inheritdoc />
    public override string Name => SceneName;

    /// <inheritdoc />
    public override void Build(Scene scene)
    {
        new TestYard().Build(scene);
        var capture = scene.FindNode(PlayerSetup.PlayerName)?.GetComponent<CaptureCursor>();
        if (capture != null) capture.Enabled = false;
        scene.CreateNode("Demo Script").AddComponent<ScriptedInput>(s => s.steps.AddRange(Timeline));
    }
}
