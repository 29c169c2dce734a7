using GameFlow;
using Korvane.Content.Missions;
using Korvane.Platform.Input;
using Korvane.Platform.Scenes;

namespace Korvane.Desktop.Soak;

/// <summary>
/// A player with nobody at the controls, for soak runs and recordings: in the menus it opens the shop, browses and
/// buys, and picks the next mission; in a mission it starts it, then runs, turns, jumps, crouches, fires in bursts,
/// reloads and switches guns in a pattern drawn from its own seeded random numbers, and after a while ends the mission
/// (won or lost in turn) and goes home. It decides from what the scene shows after the last frame and writes only
/// input events and button presses, so its run can be recorded and replayed without it.
/// </summary>
internal sealed class ScriptedPlayer
{
    public const int LookFinger = -5;

    private readonly Random _random;
    private readonly HashSet<string> _held = new(StringComparer.Ordinal);
    private string? _sceneName;
    private int _sceneFrame, _stepUntil, _missionsStarted, _lastCommandFrame;
    private bool _looking, _started, _ended;
    private Vec2 _stick, _look;

    /// <param name="seed">The seed of its choices.</param>
    /// <param name="fightSeconds">Seconds of play before it ends a mission.</param>
    /// <param name="missionCount">How many of the first playable missions it plays in turn (0: all).</param>
    public ScriptedPlayer(int seed, float fightSeconds = 45f, int missionCount = 0)
    {
        _random = new Random(seed);
        FightFrames = Math.Max(60, (int)(fightSeconds * 60f));
        _missions = new List<int>();
        foreach (var entry in MissionLibrary.Missions)
            if (entry.IsPlayable && (missionCount <= 0 || _missions.Count < missionCount)) _missions.Add(entry.Number);
        if (_missions.Count == 0) _missions.Add(1);
    }

    private readonly List<int> _missions;

    /// <summary>How many missions it plays in turn: one round of them, then the same again.</summary>
    public int RoundLength => _missions.Count;

    /// <summary>Frames of play before it ends a mission.</summary>
    public int FightFrames { get; }

    /// <summary>Missions it has started.</summary>
    public int MissionsStarted => _missionsStarted;

    /// <summary>Writes this frame's events for <paramref name="scene"/> (the active scene before the frame) into <paramref name="events"/>.</summary>
    public void Think(Scene? scene, List<InputEvent> events)
    {
        if (scene == null) return;
        if (scene.Name != _sceneName)
        {
            _sceneName = scene.Name;
            _sceneFrame = 0;
            _started = _ended = false;
            _lastCommandFrame = -1000;
            ReleaseAll(events);
        }

        _sceneFrame++;
        if (scene.Name == GameScenes.Menu) InMenu(scene, events);
        else if (scene.Name == GameScenes.Mission) InMission(scene, events);
    }

    private void InMenu(Scene scene, List<InputEvent> events)
    {
        var menu = scene.FindComponent<MainMenuController>();
        // The splash, then one press every half second once the last screen change has finished.
        if (menu == null || menu.InTransition || _sceneFrame < 200 || _sceneFrame - _lastCommandFrame < 30) return;
        int step = (_sceneFrame - 200) / 30;
        string? command = (menu.MMPanel?.ActiveSelf, menu.BSPanel?.ActiveSelf, menu.LSPanel?.ActiveSelf) switch
        {
            (true, _, _) => PlayerCommands.MenuPlay,
            (_, _, true) => PlayerCommands.MenuLevel,
            _ => null,
        };
        if (command == null)
        {
            // The shop: browse, try to buy, then on to the missions.
            command = step switch
            {
                < 3 => PlayerCommands.MenuNext,
                3 => PlayerCommands.MenuPrevious,
                4 => PlayerCommands.MenuBuy,
                5 => PlayerCommands.MenuCloseNotEnough,
                _ => PlayerCommands.MenuStart,
            };
        }

        int argument = command switch
        {
            PlayerCommands.MenuBuy => 250,
            PlayerCommands.MenuLevel => NextMission(),
            _ => 0,
        };
        events.Add(InputEvent.Command(command, argument));
        _lastCommandFrame = _sceneFrame;
    }

    private int NextMission() => _missions[_missionsStarted++ % _missions.Count];

    private void InMission(Scene scene, List<InputEvent> events)
    {
        var game = scene.FindComponent<GameController>();
        if (game == null) return;
        if (!_started)
        {
            if (_sceneFrame < 90) return;
            _started = true;
            events.Add(InputEvent.Command(PlayerCommands.MissionStart));
            Set(events, InputActionNames.Holster, true);
            _stepUntil = _sceneFrame + 20;
            return;
        }

        int fought = _sceneFrame - 90;
        if (game.Outcome != MissionOutcome.Playing || fought > FightFrames)
        {
            if (!_ended)
            {
                _ended = true;
                ReleaseAll(events);
                if (game.Outcome == MissionOutcome.Playing)
                    events.Add(InputEvent.Command(_missionsStarted % 2 == 0 ? PlayerCommands.MissionFail : PlayerCommands.MissionWin));
                _lastCommandFrame = _sceneFrame;
            }
            else if (_sceneFrame - _lastCommandFrame == 240)
            {
                events.Add(InputEvent.Command(PlayerCommands.MissionHome));
            }

            return;
        }

        if (_sceneFrame >= _stepUntil) NextStep(events);
        if (_look != Vec2.Zero && _looking) events.Add(InputEvent.TouchMove(LookFinger, _look));
    }

    // One step of the fight: a stick direction, a look speed and some buttons, held for a random half to two seconds.
    private void NextStep(List<InputEvent> events)
    {
        _stepUntil = _sceneFrame + 30 + _random.Next(90);
        Set(events, InputActionNames.Holster, false); // the draw at the start was a tap
        var stick = _random.Next(5) switch
        {
            0 => Vec2.Zero,
            1 => new Vec2(0f, 1f),
            2 => new Vec2(-0.7f, 0.7f),
            3 => new Vec2(0.7f, 0.3f),
            _ => new Vec2(0f, -0.6f),
        };
        if (stick != _stick)
        {
            _stick = stick;
            events.Add(InputEvent.Axis("HorizontalL", stick.X));
            events.Add(InputEvent.Axis("VerticalL", stick.Y));
        }

        _look = _random.Next(3) == 0 ? Vec2.Zero : new Vec2(_random.Next(-6, 7), _random.Next(-2, 3));
        if (_look != Vec2.Zero && !_looking)
        {
            _looking = true;
            events.Add(InputEvent.TouchDown(LookFinger, ReferenceScreen.Default.Size * 0.75f));
            events.Add(new InputEvent(InputEventKind.Button, InputActionNames.RightSide, 1f, (float)ButtonSource.OnScreen));
        }
        else if (_look == Vec2.Zero && _looking)
        {
            _looking = false;
            events.Add(InputEvent.TouchUp(LookFinger));
            events.Add(new InputEvent(InputEventKind.Button, InputActionNames.RightSide, 0f, (float)ButtonSource.OnScreen));
        }

        Set(events, InputActionNames.Fire, _random.Next(3) != 0);
        Set(events, InputActionNames.Sprint, stick.Y > 0.9f && _random.Next(3) == 0);
        // Taps: released again at the next step, so each is one press.
        Set(events, InputActionNames.Reload, _random.Next(6) == 0);
        Set(events, InputActionNames.Jump, _random.Next(8) == 0);
        Set(events, InputActionNames.Crouch, _random.Next(10) == 0);
        Set(events, InputActionNames.UpSwipe, _random.Next(10) == 0);
        Set(events, InputActionNames.Ready, _random.Next(7) == 0);
    }

    private void Set(List<InputEvent> events, string button, bool held)
    {
        if (held ? !_held.Add(button) : !_held.Remove(button)) return;
        events.Add(InputEvent.Button(button, held));
    }

    private void ReleaseAll(List<InputEvent> events)
    {
        foreach (var name in _held) events.Add(InputEvent.Button(name, false));
        _held.Clear();
        if (_stick != Vec2.Zero)
        {
            events.Add(InputEvent.Axis("HorizontalL", 0f));
            events.Add(InputEvent.Axis("VerticalL", 0f));
            _stick = Vec2.Zero;
        }

        if (_looking)
        {
            events.Add(InputEvent.TouchUp(LookFinger));
            events.Add(new InputEvent(InputEventKind.Button, InputActionNames.RightSide, 0f, (float)ButtonSource.OnScreen));
            _looking = false;
        }

        _look = Vec2.Zero;
    }
}
