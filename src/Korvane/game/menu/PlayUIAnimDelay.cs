using System.Collections;
using Korvane.Platform.Scenes;
using Korvane.Platform.Time;
using Korvane.Platform.UI;

namespace GameFlow;

/// <summary>Plays its node's tween once, <see cref="delay"/> seconds of game time after the first frame.</summary>
public sealed class PlayUIAnimDelay : Component
{
    /// <summary>Seconds of game time before it plays.</summary>
    public float delay;

    /// <inheritdoc />
    protected override void OnStart() => StartSequence(PlayLater());

    private IEnumerator PlayLater()
    {
        yield return Wait.Seconds(delay);
        GetComponent<UiTween>()?.Play();
    }
}
