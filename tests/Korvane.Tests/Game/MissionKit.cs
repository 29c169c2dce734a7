/*
 * Starts a mission scene in a headless host for tests and offers shortcuts for inspecting and
 * ending it. The constructor installs the settings store, applies the caller's changes and the
 * forced level, then loads the scene and steps it, so tests begin with a running mission. The
 * lookups search the current scene on each read.
 */
using GameFlow;
using Korvane.Common;
using Korvane.Content.Missions;
using Korvane.Content.Scenes;
using Korvane.Content.Screens;
using Korvane.Platform;
using Korvane.Platform.Scenes;
using Korvane.Platform.Storage;

namespace Korvane.Tests.Game;

/// <summary>A mission scene played headless with its own settings folder, and ways to end it.</summary>
internal sealed class MissionKit : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("korvane-missions-").FullName;

    public MissionKit(Action<SettingsStore>? prepare = null, int forcedLevel = 0, IReadOnlyList<MissionEntry>? missions = null)
    {
        Host = new HeadlessHost();
        // Must precede the first read of Runtime.Settings, so that prepare works on a store in
        // this kit's own folder.
        Host.Runtime.SettingsFactory = () => new SettingsStore(_folder);
        prepare?.Invoke(Host.Runtime.Settings);
        Host.Runtime.Service<GameSession>().ForcedLevelNo = forcedLevel;
        Host.Load(new MissionScene(missions ?? MissionLibrary.Missions));
        Host.Step(2);
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public SettingsStore Store => Host.Runtime.Settings;

    public GameController Controller => Scene.FindComponent<GameController>()!;

    public UIController Screens => Scene.FindComponent<UIController>()!;

    /// <summary>
    /// False for a missing node, and for a panel that is on itself but sits under an inactive
    /// parent.
    /// </summary>
    public bool Shown(string panel) => Scene.FindNode(panel) is { ActiveSelf: true, ActiveInHierarchy: true };

    /// <summary>The enemies of the running mission.</summary>
    public List<SceneNode> Enemies() =>
        Controller.currentLevel!.Node.Children.Where(c => c.Name.StartsWith(MissionBuilder.EnemyPrefix, StringComparison.Ordinal)).ToList();

    /// <summary>A shot that kills <paramref name="enemy"/> outright (the tests' aim help).</summary>
    public static void Kill(SceneNode enemy)
    {
        var part = enemy.GetComponentsInChildren<ApplyDamageScript>()[0];
        part.ApplyDamage(10_000f, Vec3.UnitZ, part.Node.Position, 5f, DamageType.BulletToBody);
    }

    /// <summary>
    /// Rounds up to whole frames: with a frame time of 0.02, 0.05 seconds become 3 steps.
    /// </summary>
    public void Seconds(float seconds) => Host.Step((int)MathF.Ceiling(seconds / Host.FrameTime));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
