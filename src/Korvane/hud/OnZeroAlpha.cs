namespace Korvane.Player.Hud;

/// <summary>A HUD animation reached its notification point (a counter invisible, a text faded out).</summary>
public delegate void OnZeroAlpha();
