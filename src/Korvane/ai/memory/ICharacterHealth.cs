namespace Korvane.AIMemoryData;

/// <summary>
/// What the AI reads of a character's health component: enough to tell a living enemy from a dead one and to rate
/// how hurt it is. The character's health component provides it.
/// </summary>
public interface ICharacterHealth
{
    /// <summary>Current health; at or below 0 the character is dead.</summary>
    float Health { get; }

    /// <summary>Health of the unhurt character.</summary>
    float MaxHealth { get; }
}
