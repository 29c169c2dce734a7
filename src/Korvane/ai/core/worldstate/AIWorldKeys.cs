namespace Korvane.AIDictionary;

/// <summary>The fixed keys of the AI world state; the key text is what is stored in the maps.</summary>
public static class AIWorldKeys
{
    /// <summary>Facts the agent perceives; all booleans.</summary>
    public static class WSSensor
    {
        /// <summary>A target is selected.</summary>
        public static readonly string haveTarget = "haveTarget";

        /// <summary>A cover spot is selected.</summary>
        public static readonly string haveCover = "haveCover";

        /// <summary>Bullets are hitting the agent.</summary>
        public static readonly string takingBulletDamage = "takingBulletDamage";

        /// <summary>The target aims at the agent.</summary>
        public static readonly string targetAimingAtMe = "targetAimingAtMe";

        /// <summary>A firing position is selected.</summary>
        public static readonly string haveFreeToFirePos = "haveFreeToFirePos";

        /// <summary>The agent owns a weapon.</summary>
        public static readonly string haveWeapon = "haveWeapon";

        /// <summary>The agent carries ammunition.</summary>
        public static readonly string haveAmmo = "haveAmmo";

        /// <summary>The target crouches.</summary>
        public static readonly string isTargetCrouching = "isTargetCrouching";

        /// <summary>The agent can hit the target from here while crouching.</summary>
        public static readonly string canFireCrouching = "canFireCrouching";

        /// <summary>The agent can hit the target from here while standing.</summary>
        public static readonly string canFireStanding = "canFireStanding";
    }

    /// <summary>Facts the agent's own actions change.</summary>
    public static class WSAction
    {
        /// <summary>The target is being killed (only repetitive actions have it as an effect).</summary>
        public static readonly string killTarget = "killTarget";

        /// <summary>The agent's status, an <see cref="ET.AIStatus"/>.</summary>
        public static readonly string aiStatus = "aiStatus";

        /// <summary>The sensed danger, an <see cref="ET.AIDangerLevel"/>.</summary>
        public static readonly string dangerLevel = "dangerLevel";

        /// <summary>The agent's alertness, an <see cref="ET.AIAlertLevel"/>.</summary>
        public static readonly string aiAlertness = "aiAlertness";

        /// <summary>The agent stands at a firing position. Note the key text has no "To".</summary>
        public static readonly string atFreeToFirePos = "atFreeFirePos";

        /// <summary>The weapon is drawn.</summary>
        public static readonly string weaponArmed = "weaponArmed";

        /// <summary>The weapon is loaded.</summary>
        public static readonly string weaponLoaded = "weaponLoaded";

        /// <summary>The weapon is aimed.</summary>
        public static readonly string weaponAimed = "weaponAimed";

        /// <summary>The last bullet was dodged; no condition reads it.</summary>
        public static readonly string bulletDodged = "bulletDodged";

        /// <summary>The agent is near its selected cover spot.</summary>
        public static readonly string isNearSelectedCoverPosition = "isNearSelectedCoverPosition";

        /// <summary>The agent is in cover.</summary>
        public static readonly string isInCover = "isInCover";

        /// <summary>The agent peeks out of cover.</summary>
        public static readonly string isPeekingFromCover = "isPeekingFromCover";

        /// <summary>The agent crouches.</summary>
        public static readonly string isCrouching = "isCrouching";
    }
}
