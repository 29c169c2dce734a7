using Korvane.Platform.Scenes;

namespace Korvane.Content.Scenes;

/// <summary>What the modification demo shows.</summary>
public enum ModifyDemoMode
{
    /// <summary>The view opened on the sight rail with the factory red dot.</summary>
    RedDot,

    /// <summary>One step up the sight rail: the magnified sight fitted.</summary>
    Scope,

    /// <summary>Two holders on: the under-barrel rail with the grenade launcher fitted.</summary>
    Launcher,
}

/// <summary>
/// The test yard with nobody at the controls: the player, who has seen every rifle part, draws the rifle and opens the
/// modification view; the camera flies close to the gun, and the script steps through the parts. For demo recordings
/// and screenshots.
/// </summary>
public sealed class ModifyDemoYard : SceneBuilder
{
    private readonly ModifyDemoMode _mode;

    /// <summary>A demo of <paramref name="mode"/>.</summary>
    public ModifyDemoYard(ModifyDemoMode mode) => _mode = mode;

    /// <summary>The scene name of <paramref name="mode"/>.</summary>
    public static string SceneNameOf(ModifyDemoMode mode) => mode == ModifyDemoMode.RedDot ? "ModifyDemo" : "ModifyDemo" + mode;

    private static readonly string[] None = Array.Empty<string>();

    /// <inheritdoc />
    public override string Name => SceneNameOf(_mode);

    /// <summary>The script of <paramref name="mode"/>: seconds, stick, buttons held, look.</summary>
    public static List<ScriptedInput.Step> TimelineOf(ModifyDemoMode mode)
    {
        var steps = new List<ScriptedInput.Step>
        {
            new(0f, Vec2.Zero, None, Vec2.Zero),
            new(0.2f, Vec2.Zero, new[] { "Holster" }, Vec2.Zero),
            new(0.3f, Vec2.Zero, None, Vec2.Zero),
            new(1.6f, Vec2.Zero, new[] { "Modify" }, Vec2.Zero),
            new(1.7f, Vec2.Zero, None, Vec2.Zero),
        };
        if (mode == ModifyDemoMode.Scope)
        {
            steps.Add(new(2.6f, Vec2.Zero, new[] { "UpSwipe" }, Vec2.Zero));
            steps.Add(new(2.7f, Vec2.Zero, None, Vec2.Zero));
        }
        else if (mode == ModifyDemoMode.Launcher)
        {
            steps.Add(new(2.4f, Vec2.Zero, new[] { "RightSwipe" }, Vec2.Zero));
            steps.Add(new(2.5f, Vec2.Zero, None, Vec2.Zero));
            steps.Add(new(2.7f, Vec2.Zero, new[] { "RightSwipe" }, Vec2.Zero));
            steps.Add(new(2.8f, Vec2.Zero, None, Vec2.Zero));
            steps.Add(new(3.0f, Vec2.Zero, new[] { "UpSwipe" }, Vec2.Zero));
            steps.Add(new(3.1f, Vec2.Zero, None, Vec2.Zero));
        }

        return steps;
    }

    /// <inheritdoc />
    public override void Build(Scene scene)
    {
        new TestYard().Build(scene);
        YardGunProps.TeachAllRifleParts(scene);
        var capture = scene.FindNode(PlayerSetup.PlayerName)?.GetComponent<CaptureCursor>();
        if (capture != null) capture.Enabled = false;
        scene.CreateNode("Demo Script").AddComponent<ScriptedInput>(s => s.steps.AddRange(TimelineOf(_mode)));
    }
}
