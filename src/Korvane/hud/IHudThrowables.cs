using Korvane.Platform.UI;

namespace Korvane.Player.Hud;

/// <summary>What the HUD reads about the player's selected throwable.</summary>
public interface IHudThrowables
{
    /// <summary>Throwables left of the selected kind, 0 when none is selected.</summary>
    int GetThrowableCount();

    /// <summary>The selected kind's HUD picture, or null.</summary>
    UiSprite? GetThrowableSprite();

    /// <summary>The selected kind's name, or "".</summary>
    string GetThrowableName();
}
