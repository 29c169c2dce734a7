namespace Korvane.AIDictionary;

/// <summary>Holds the one-shot animations an action can request through the blackboard.</summary>
public static class AIAnimationDict
{
    /// <summary>The one-shot animations; the shooter's animate state system maps them to animation parameters.</summary>
    public enum AnimationDict
    {
        /// <summary>No animation.</summary>
        NoAnimation = 0,

        /// <summary>Move into cover.</summary>
        EnterCover = 1,

        /// <summary>Leave cover.</summary>
        ExitCover = 2,

        /// <summary>Draw the weapon.</summary>
        PullOutWeapon = 3,

        /// <summary>Put the weapon away.</summary>
        HolsterWeapon = 4,

        /// <summary>Strike with the weapon.</summary>
        MeleeWeapon = 5,

        /// <summary>Fire in the open.</summary>
        Fire = 6,

        /// <summary>Fire from cover.</summary>
        FireFromCover = 7,

        /// <summary>Fire while moving.</summary>
        FireMoving = 8,

        /// <summary>Peek out of cover.</summary>
        PeekFromCover = 9,

        /// <summary>Pull back into cover.</summary>
        UnPeekFromCover = 10,

        /// <summary>Reload.</summary>
        ReloadWeapon = 11,

        /// <summary>Lower the weapon.</summary>
        UnAim = 12,

        /// <summary>Aim down the sights.</summary>
        Aim = 13,

        /// <summary>Aim from the hip.</summary>
        HipFireAim = 14,

        /// <summary>Crouch.</summary>
        Crouch = 15,

        /// <summary>Stand up.</summary>
        Stand = 16,
    }
}
