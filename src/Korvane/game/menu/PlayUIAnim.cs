using Korvane.Platform.Scenes;
using Korvane.Platform.UI;

namespace GameFlow;

/// <summary>Plays its node's entrance animation (the UI tween's open/close), by itself after <see cref="delay"/> or when asked.</summary>
public sealed class PlayUIAnim : Component
{
    /// <summary>Seconds before the automatic play.</summary>
    public float delay;

    /// <summary>Plays by itself before the first frame, after <see cref="delay"/>.</summary>
    public bool playAutomatically;

    /// <inheritdoc />
    protected override void OnStart()
    {
        if (playAutomatically) Invoke(nameof(PlayAnim), delay);
    }

    /// <summary>Plays the node's tween.</summary>
    public void PlayAnim() => GetComponent<UiTween>()?.Play();
}
