namespace Korvane.Player;

/// <summary>How the locomotion system moves the character.</summary>
public enum PredefinedLocomType
{
    /// <summary>Stick-driven; the character turns towards the stick direction.</summary>
    FreeWithKeys = 0,
    /// <summary>Stick-driven strafing while facing a target node.</summary>
    StaticWithKeys = 1,
    /// <summary>Driven by the navigation agent towards a destination.</summary>
    WithNavmesh = 2,
    /// <summary>Locomotion off.</summary>
    DeactivatedLayer = 3,
}
