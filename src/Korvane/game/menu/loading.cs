using System.Collections;
using Korvane.Platform.Scenes;
using Korvane.Platform.Time;
using Korvane.Platform.UI;

namespace GameFlow;

/// <summary>
/// The menu scene's opening splash: the fade opens on it; after two seconds it fades to black, the main menu takes
/// its place and the fade opens again. Coming back for the next mission the menu shows at once under a single fade.
/// </summary>
#pragma warning disable CS8981 // the component keeps the name the screens know it by
public sealed class loading : Component
#pragma warning restore CS8981
{
    /// <summary>The menu root holding the <see cref="MainMenuController"/>.</summary>
    public SceneNode? Mainmenu;

    /// <summary>The fade panel.</summary>
    public PlayUIAnim? fadePanel;

    /// <summary>The disclaimer under the splash.</summary>
    public SceneNode? disclaimer;

    /// <summary>The splash's own picture.</summary>
    public UiGraphic? splashImage;

    /// <summary>Seconds the fade takes to close before the menu takes the splash's place.</summary>
    public float fadeSeconds = 0.45f;

    /// <inheritdoc />
    protected override void OnStart()
    {
        Clock.TimeScale = 1f;
        fadePanel?.PlayAnim();
        if (Scene!.Runtime.Service<GameSession>().OpenLevelSelect)
        {
            disclaimer?.SetActive(false);
            if (splashImage != null) splashImage.Enabled = false;
            ShowMenu();
            return;
        }

        StartSequence(Splash());
    }

    private IEnumerator Splash()
    {
        yield return Wait.Seconds(2f);
        fadePanel?.PlayAnim();
        yield return Wait.RealSeconds(fadeSeconds);
        Mainmenu?.GetComponent<MainMenuController>()?.MMPanel?.SetActive(true);
        fadePanel?.PlayAnim();
        ShowMenu();
    }

    // The splash's sequence runs on this node, so it is switched off last.
    private void ShowMenu()
    {
        Mainmenu?.SetActive(true);
        Node.SetActive(false);
    }
}
