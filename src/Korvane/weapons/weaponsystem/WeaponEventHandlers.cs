using Korvane.Common;

namespace Korvane.Player;

/// <summary>A weapon event about one gun.</summary>
public delegate void SingleGunAttParamHandler(GunAtt? gunAtt);

/// <summary>A weapon event about two guns (old and new, or dropped and next).</summary>
public delegate void DoubleParamHandler(GunAtt? first, GunAtt? second);

/// <summary>A weapon event with no argument.</summary>
public delegate void CollectHandler();
