using Korvane.Platform.Scenes;

namespace Korvane.Player.Hud;

/// <summary>
/// Sits on an animated HUD element and turns its animation's notifications into events: counter digits may change
/// now (they are invisible), an information text has faded out (and is removed).
/// </summary>
public sealed class HudEventCatcher : Component
{
    /// <summary>The carried-ammunition counter is invisible: its digits may change.</summary>
    public event OnZeroAlpha? onZeroAlphaTotalAmmo;

    /// <summary>The magazine (or throwable) counter is invisible: its digits may change.</summary>
    public event OnZeroAlpha? onZeroAlphaCurrentClipAmmo;

    /// <summary>An information text finished fading out.</summary>
    public event OnZeroAlpha? onInfoTextFadedOut;

    /// <summary>Animation notification of the carried counter.</summary>
    public void OnSetZeroTotalAmmo() => onZeroAlphaTotalAmmo?.Invoke();

    /// <summary>Animation notification of the magazine and throwable counters.</summary>
    public void OnSetZeroCurrentClipAmmo() => onZeroAlphaCurrentClipAmmo?.Invoke();

    /// <summary>A screen information text faded out: tell, then remove this node.</summary>
    public void OnTextFadedOut()
    {
        onInfoTextFadedOut?.Invoke();
        Destroy(Node);
    }

    /// <summary>A world information text faded out: tell, then remove the parent (the text's whole placement).</summary>
    public void OnTextFadedOutWorldText()
    {
        onInfoTextFadedOut?.Invoke();
        Destroy(Node.Parent ?? Node);
    }
}
