using System.Collections;
using Korvane;
using Korvane.Platform.Scenes;
using Korvane.Platform.Time;

namespace GameFlow;

/// <summary>
/// For test levels without the mission screens: when the player dies, the level is loaded again four seconds later.
/// The mission scene never carries it (its failed screen handles a death).
/// </summary>
public sealed class ResetLevelOnDieWithHideCursor : Component
{
    /// <summary>The player's tag.</summary>
    public const string PlayerTag = "Player";

    /// <summary>Hides the system cursor at the start.</summary>
    public bool hideCursorOnStart = true;

    private PlayerAtts? _player;

    /// <inheritdoc />
    protected override void OnStart()
    {
        _player = Scene?.FindWithTag(PlayerTag)?.GetComponent<PlayerAtts>();
        if (_player != null) _player.onPlayerDead += OnPlayerDead;
        if (hideCursorOnStart) Input.CursorLocked = true;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_player != null) _player.onPlayerDead -= OnPlayerDead;
    }

    /// <summary>Starts the reload.</summary>
    public void OnPlayerDead() => StartSequence(RestartLevel());

    private IEnumerator RestartLevel()
    {
        yield return Wait.Seconds(4f);
        var scene = Scene;
        if (scene != null) scene.Runtime.Scenes.Load(scene.Name);
    }
}
