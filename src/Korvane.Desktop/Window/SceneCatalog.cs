/*
 * Pairs each scene builder with the index that the scene manager gives it, so a scene can be
 * chosen by number or name. The constructor registers the builders one after another, and Add
 * keeps the list position equal to the manager's index. TryResolve relies on that match to turn
 * text into an index, and NameAt to turn an index back into a name.
 */
using Korvane.Content.Scenes;
using Korvane.Platform.Scenes;

namespace Korvane.Desktop.Window;

/// <summary>The scenes the program can load by name or index (the demo scene first, until the game's own scenes exist).</summary>
internal sealed class SceneCatalog
{
    private readonly List<SceneBuilder> _builders = new();

    /// <summary>Registers every scene with <paramref name="scenes"/>, in build order.</summary>
    public SceneCatalog(SceneManager scenes)
    {
        // Order sets the numbers: this scene is 0, the two box fields are 1 and 2, and the soldier
        // poses start at 6. A scene or enum value added in the middle shifts the number of every
        // later scene, while lookups by name still work.
        Add(scenes, new DemoYard());
        Add(scenes, new BoxField(staticBoxes: true));
        Add(scenes, new BoxField(staticBoxes: false));
        Add(scenes, new RagdollYard());
        Add(scenes, new TestYard());
        Add(scenes, new GunRack());
        foreach (var pose in Enum.GetValues<SoldierShowPose>()) Add(scenes, new SoldierPoseScene(pose));
        Add(scenes, new GunRange());
        Add(scenes, new PlayerDemoYard());
        Add(scenes, new PlayerArmsDemoYard());
        Add(scenes, new CoverDemoYard());
        Add(scenes, new SpotLightWall());
        Add(scenes, new PlayerHandlingDemoYard());
        Add(scenes, new GrenadeDemoYard());
        Add(scenes, new RocketDemoYard());
        foreach (var mode in Enum.GetValues<ModifyDemoMode>()) Add(scenes, new ModifyDemoYard(mode));
        Add(scenes, new MissionScene());
        foreach (var mode in Enum.GetValues<MissionDemoMode>()) Add(scenes, new MissionDemo(mode));
        Add(scenes, new MenuScene());
        foreach (var mode in Enum.GetValues<MenuDemoMode>()) Add(scenes, new MenuDemo(mode));
        Add(scenes, new JumpDemoYard());
        Add(scenes, new FreeLookDemoYard());
        Add(scenes, new SteepAimDemoYard());
        Add(scenes, new MapPointsYard());
        Add(scenes, new Content.Scenes.Skirmish.SkirmishYard());
        Add(scenes, new Content.Scenes.Skirmish.SkirmishYard(aiViewShowing: true));
        Add(scenes, new Content.Scenes.Skirmish.SkirmishYard(close: true));
        Add(scenes, new Content.Scenes.Skirmish.SkirmishYard(cover: true));
        foreach (var mode in Enum.GetValues<HudDemoMode>()) Add(scenes, new HudDemoYard(mode));
    }

    public int Count => _builders.Count;

    public string NameAt(int index) => _builders[index].Name;

    private void Add(SceneManager scenes, SceneBuilder builder)
    {
        // The manager's index must equal the list's count before the add, so 0 for the first
        // builder. A mismatch stops construction, since a list position would otherwise name a
        // different scene.
        int index = scenes.Register(builder);
        if (index != _builders.Count) throw new InvalidOperationException("Scenes were registered outside the catalogue.");
        _builders.Add(builder);
    }

    /// <summary>The scene the program plays when none is named: the menus, opening on the splash.</summary>
    public const string DefaultSceneName = GameFlow.GameScenes.Menu;

    /// <summary>Finds the scene named (any case) or numbered by <paramref name="nameOrIndex"/>; null means the default scene.</summary>
    public bool TryResolve(string? nameOrIndex, out int index, out string? error)
    {
        error = null;
        index = 0;
        if (nameOrIndex == null) nameOrIndex = DefaultSceneName;
        // Only plain digits count as a number, so "-1", " 3" or a value too large for an int goes
        // on to the name search. A scene whose name is all digits cannot be reached by name.
        if (int.TryParse(nameOrIndex, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out index))
        {
            if (index < _builders.Count) return true;
            error = $"--scene {nameOrIndex}: there are {_builders.Count} scenes: {Names()}";
            return false;
        }

        // The out parameter is the loop counter, so it already holds the answer on a match; if two
        // names differ only in case, the earlier scene wins.
        for (index = 0; index < _builders.Count; index++)
            if (string.Equals(_builders[index].Name, nameOrIndex, StringComparison.OrdinalIgnoreCase)) return true;
        error = $"--scene: there is no scene called '{nameOrIndex}'; the scenes are {Names()}";
        index = -1;
        return false;
    }

    /// <summary>
    /// Builds the list for the error messages in the form "0 First, 1 Second", showing both values
    /// TryResolve accepts.
    /// </summary>
    private string Names()
    {
        var names = new List<string>();
        for (int i = 0; i < _builders.Count; i++) names.Add($"{i} {_builders[i].Name}");
        return string.Join(", ", names);
    }
}
