using System.Collections;
using Korvane.Platform.Scenes;
using Korvane.Platform.Time;
using Korvane.Platform.UI;

namespace GameFlow;

/// <summary>
/// Rotates the loading screen's hints every three seconds, in order or at random; while the game is paused the
/// three seconds are counted in real time, so the hints go on changing.
/// </summary>
public sealed class hintLoading : Component
{
    /// <summary>The hints.</summary>
    public string[] hints = Array.Empty<string>();

    /// <summary>The label the hints are shown in.</summary>
    public UiText? hint_text;

    /// <summary>The hint shown.</summary>
    public int hintsIndex;

    /// <summary>In order rather than at random.</summary>
    public bool isLinear;

    /// <inheritdoc />
    protected override void OnStart()
    {
        if (hints.Length > 0 && hint_text != null) hint_text.Text = hints[Math.Clamp(hintsIndex, 0, hints.Length - 1)];
        StartSequence(ShowHints());
    }

    /// <summary>Shows the next hint after three seconds, forever.</summary>
    public IEnumerator ShowHints()
    {
        while (true)
        {
            hintsIndex = isLinear ? hintsIndex + 1 : (hints.Length > 0 ? Random.Range(0, hints.Length) : 0);
            // Game time while the game runs, real time while it is paused, decided frame by frame: a pause that
            // starts half-way through the three seconds must not hold the hint until the game resumes.
            for (float waited = 0f; waited < 3f;)
            {
                yield return Wait.NextFrame;
                waited += Clock.TimeScale > 0f ? Clock.DeltaTime : Clock.UnscaledDeltaTime;
            }
            if (hintsIndex < hints.Length)
            {
                if (hintsIndex >= 0 && hint_text != null) hint_text.Text = hints[hintsIndex];
            }
            else hintsIndex = -1;
        }
    }
}
