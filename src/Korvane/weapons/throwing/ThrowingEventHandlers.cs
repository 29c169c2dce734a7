namespace Korvane.Player;

/// <summary>A throw-system event about one throwable (null when it was lost).</summary>
public delegate void SingleThrowParamHandler(Exploder? throwable);

/// <summary>The selected throwable changed from <paramref name="previous"/> to <paramref name="next"/>.</summary>
public delegate void SwitchThrowableHandler(Exploder? previous, Exploder? next);

/// <summary>A throw-system event without arguments.</summary>
public delegate void NoParamHandler();
