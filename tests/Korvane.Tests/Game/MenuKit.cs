/*
 * Runs the menu scene without a window for the tests and gives short access to its controller,
 * store and panels. The constructor fixes the order: settings folder, prepared values, session
 * flag, registered mission scene, then the menu itself and two frames for it to start. Tests move
 * time on with Seconds, PastSplash and Tap, and disposing the kit removes the folder it created.
 */
using GameFlow;
using Korvane.Content.Missions;
using Korvane.Content.Scenes;
using Korvane.Content.Screens;
using Korvane.Platform;
using Korvane.Platform.Scenes;
using Korvane.Platform.Storage;
using Korvane.Platform.UI;

namespace Korvane.Tests.Game;

/// <summary>The menu scene played headless with its own settings folder; the mission scene is registered beside it.</summary>
internal sealed class MenuKit : IDisposable
{
    private readonly string _folder;
    private readonly bool _ownsFolder;

    public MenuKit(Action<SettingsStore>? prepare = null, bool openLevelSelect = false, IReadOnlyList<MissionEntry>? missions = null,
        string? folder = null)
    {
        // Only a folder created here is deleted in Dispose; one passed in stays with the caller.
        _ownsFolder = folder == null;
        _folder = folder ?? Directory.CreateTempSubdirectory("korvane-menu-").FullName;
        Host = new HeadlessHost();
        Host.Runtime.SettingsFactory = () => new SettingsStore(_folder);
        // Runs before the scene loads, so the menu starts from the prepared values.
        prepare?.Invoke(Host.Runtime.Settings);
        Host.Runtime.Service<GameSession>().OpenLevelSelect = openLevelSelect;
        Host.Runtime.Scenes.Register(new MissionScene(missions ?? MissionLibrary.Missions));
        Host.Load(new MenuScene(missions ?? MissionLibrary.Missions));
        Host.Step(2);
    }

    public HeadlessHost Host { get; }

    public string Folder => _folder;

    public Scene Scene => Host.Scene;

    public SettingsStore Store => Host.Runtime.Settings;

    public MainMenuController Menu => Scene.FindComponent<MainMenuController>()!;

    public bool Shown(SceneNode? node) => node is { ActiveInHierarchy: true };

    /// <summary>
    /// A name that is not in the scene counts as hidden rather than as an error.
    /// </summary>
    public bool Shown(string name) => Scene.FindNode(name) is { ActiveInHierarchy: true };

    public string Coins => Menu.earnedCoinsText!.Text;

    public UiButton LevelButton(int number) => Menu.allLevels[number - 1].GetComponent<UiButton>()!;

    /// <summary>
    /// Rounds up, so at least the asked time passes: with frames of 0.02 s, 0.05 s becomes 3
    /// frames.
    /// </summary>
    public void Seconds(float seconds) => Host.Step((int)MathF.Ceiling(seconds / Host.FrameTime));

    /// <summary>Past the splash, on the main menu.</summary>
    public MenuKit PastSplash()
    {
        Seconds(3f);
        return this;
    }

    /// <summary>Taps a virtual button for one frame.</summary>
    public void Tap(string button)
    {
        // Press and release each get a frame of their own, so a second tap of the same button is
        // seen as a new press.
        Host.Step(1, (input, _) => input.SetButton(button, true));
        Host.Step(1, (input, _) => input.SetButton(button, false));
    }

    public void Dispose()
    {
        if (_ownsFolder && Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
