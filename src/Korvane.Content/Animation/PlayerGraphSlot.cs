namespace Korvane.Content.Animation;

/// <summary>The named attachment points of the player's animation graph where the game logic's behaviours go.</summary>
public enum PlayerGraphSlot
{
    /// <summary>The whole base layer (every state of play): the look-at system.</summary>
    Play,
    /// <summary>The machine holding locomotion and the jump: the grounding check.</summary>
    Grounded,
    /// <summary>The locomotion machine (every "Locomotion" and "Turning" state): the locomotion system.</summary>
    Locomotion,
    /// <summary>The airborne sub-machine (take-off, flight and landing states): air control.</summary>
    Airborne,
    /// <summary>The standing take-off state "IdleJumpStart": the jump impulse.</summary>
    IdleJumpTakeOff,
    /// <summary>The running take-off state "RunJumpStart": the jump impulse.</summary>
    RunJumpTakeOff,
    /// <summary>Each landing state and the roll (one behaviour per state): their root motion along the ground.</summary>
    Landing,
    /// <summary>The weapon layer's machine (every weapon state): the weapon system.</summary>
    Weapon,
}
