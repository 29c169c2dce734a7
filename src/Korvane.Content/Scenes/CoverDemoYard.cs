using Korvane.Platform.Scenes;

namespace Korvane.Content.Scenes;

/// <summary>
/// The test yard with nobody at the controls, in the cover corner: a script draws the rifle, takes cover crouched at
/// the low wall, peeks over it and fires at the board beyond, turns the camera onto the high wall (the hint shows),
/// runs there, slides to its end and peeks round it at the other board. For demo recordings and screenshots.
/// </summary>
public sealed class CoverDemoYard : SceneBuilder
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "CoverDemo";

    /// <inheritdoc />
    public override string Name => SceneName;

    /// <inheritdoc />
    public override void Build(Scene scene)
    {
        new TestYard().Build(scene);
        var player = scene.FindNode(PlayerSetup.PlayerName);
        var capture = player?.GetComponent<CaptureCursor>();
        if (capture != null) capture.Enabled = false; // a captured mouse would bring its own look finger
        if (player != null)
        {
            player.LocalPosition = CoverYard.LowWallCentre + new Vec3(0.4f, 0f, -CoverYard.WallThickness / 2f - 0.7f);
            player.LocalRotation = Quat.Identity;
        }

        scene.CreateNode("Demo Script").AddComponent<ScriptedCover>();
    }
}
