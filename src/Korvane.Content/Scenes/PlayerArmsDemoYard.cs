using Korvane.Platform.Scenes;

namespace Korvane.Content.Scenes;

/// <summary>
/// The test yard with nobody at the controls, armed: a script draws the rifle, turns onto the middle enemy, fires once
/// from the hip, aims over the sight and holds the trigger until the target falls. For demo recordings and screenshots.
/// </summary>
public sealed class PlayerArmsDemoYard : SceneBuilder
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "ArmsDemo";

    /// <summary>The enemy the script shoots at.</summary>
    public const string TargetName = "Enemy 2";

    /// <inheritdoc />
    public override string Name => SceneName;

    /// <inheritdoc />
    public override void Build(Scene scene)
    {
        new TestYard().Build(scene);
        // Nobody holds the mouse: a captured one would bring its own look finger, and the script's would go unheard.
        var capture = scene.FindNode(PlayerSetup.PlayerName)?.GetComponent<CaptureCursor>();
        if (capture != null) capture.Enabled = false;
        scene.CreateNode("Demo Script").AddComponent<ScriptedShooting>(s => s.targetName = TargetName);
    }
}
