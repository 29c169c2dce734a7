namespace Korvane;

/// <summary>Called once when the player dies.</summary>
public delegate void DeadEventHandler();

/// <summary>Called by an animation-event relay of the attribute hub.</summary>
public delegate void AnimTrgFuncHandler();
