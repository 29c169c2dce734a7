using Korvane.Platform.Scenes;
using Korvane.Platform.UI;

namespace Korvane.Player.Hud;

/// <summary>
/// The animation of an information text: it fades in when it appears and, once its bool "FadeOut" is set, fades out
/// and tells its <see cref="HudEventCatcher"/>, which removes the text.
/// </summary>
public sealed class HudTextFade : Component, IHudAnimator
{
    /// <summary>Seconds of the fade in.</summary>
    public float fadeInTime = 0.15f;

    /// <summary>Seconds of the fade out.</summary>
    public float fadeOutTime = 0.4f;

    /// <summary>True on a world text's panel: the fade removes the panel's parent.</summary>
    public bool worldText;

    [NoClone] private bool fadeOut;
    [NoClone] private float alpha;
    [NoClone] private bool done;

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (done) return;
        var rect = RectTransform.Of(Node);
        float dt = Clock.DeltaTime;
        if (!fadeOut)
        {
            alpha = fadeInTime > 1e-3f ? MathF.Min(1f, alpha + dt / fadeInTime) : 1f;
            rect.Alpha = alpha;
            return;
        }

        alpha = fadeOutTime > 1e-3f ? MathF.Max(0f, alpha - dt / fadeOutTime) : 0f;
        rect.Alpha = alpha;
        if (alpha > 0f) return;
        done = true;
        var catcher = GetComponent<HudEventCatcher>();
        if (catcher == null)
        {
            Destroy(worldText ? Node.Parent ?? Node : Node);
            return;
        }

        if (worldText) catcher.OnTextFadedOutWorldText();
        else catcher.OnTextFadedOut();
    }

    /// <inheritdoc />
    public void SetTrigger(string name) { }

    /// <inheritdoc />
    public void ResetTrigger(string name) { }

    /// <inheritdoc />
    public bool GetTrigger(string name) => false;

    /// <inheritdoc />
    public void SetBool(string name, bool value)
    {
        if (name == HudNodeNames.FadeOut) fadeOut = value;
    }

    /// <inheritdoc />
    public bool GetBool(string name) => name == HudNodeNames.FadeOut && fadeOut;
}
