using Korvane.Platform.LinearMath;
using Korvane.Platform.Scenes;

namespace Korvane.Common;

/// <summary>
/// The slow wandering of an aim target inside its gun's steadiness box and its pull back after each recoil kick,
/// shared by the player's and the soldiers' aim-target logic. Plain run-time state: one per aim target.
/// </summary>
public sealed class AimTargetWander
{
    /// <summary>The aim target's rest local position.</summary>
    public Vec3 defLocalPos;

    /// <summary>The current horizontal wander goal offset.</summary>
    public float immutedTargetX;

    /// <summary>The current vertical wander goal offset.</summary>
    public float immutedTargetY;

    /// <summary>Whether the next horizontal goal is on the negative side.</summary>
    public bool immutedSignX;

    /// <summary>Whether the next vertical goal is on the negative side.</summary>
    public bool immutedSignY;

    /// <summary>The current wander offset.</summary>
    public Vec2 cImmuted;

    /// <summary>How close the offset must come to its goal before a new goal is drawn.</summary>
    public float eps = 0.02f;

    /// <summary>Remembers <paramref name="target"/>'s current local position as its rest position.</summary>
    public void CaptureRest(SceneNode target) => defLocalPos = target.LocalPosition;

    /// <summary>
    /// One frame of wandering and recovery of <paramref name="target"/> for <paramref name="gun"/>: a new goal on
    /// alternating sides when the offset has reached the old one, the offset gliding toward it, and the target
    /// pulled toward rest plus the offset at the gun's recovery speed.
    /// </summary>
    /// <param name="target">The aim target node.</param>
    /// <param name="gun">The gun held; its steadiness box and recovery speed apply.</param>
    /// <param name="deltaTime">The frame time.</param>
    /// <param name="immutedWeaponSpreadAgentMultiplier">The shooter's multipliers of the gun's wander box.</param>
    /// <param name="immutedSpreadChangeSpeed">The rate of the offset toward its goal.</param>
    /// <param name="weaponSpreadRecoverAgentMultiplier">The shooter's multiplier of the gun's recovery speed.</param>
    /// <param name="random">The scene's random source.</param>
    public void Step(SceneNode target, GunAtt gun, float deltaTime, Vec2 immutedWeaponSpreadAgentMultiplier,
        float immutedSpreadChangeSpeed, float weaponSpreadRecoverAgentMultiplier, GameRandom random)
    {
        if (!(deltaTime > 0f) || !float.IsFinite(deltaTime)) return;
        if (MathF.Abs(immutedTargetX - cImmuted.X) < eps)
        {
            float r = random.Range(0f, immutedWeaponSpreadAgentMultiplier.X * gun.immutedSpreadMax.X);
            immutedTargetX = immutedSignX ? -r : r;
            immutedSignX = !immutedSignX;
        }

        if (MathF.Abs(immutedTargetY - cImmuted.Y) < eps)
        {
            float r = random.Range(0f, immutedWeaponSpreadAgentMultiplier.Y * gun.immutedSpreadMax.Y);
            immutedTargetY = immutedSignY ? -r : r;
            immutedSignY = !immutedSignY;
        }

        cImmuted = Vec2.Lerp(cImmuted, new Vec2(immutedTargetX, immutedTargetY),
            KMath.Clamp01(deltaTime * immutedSpreadChangeSpeed));
        var goal = defLocalPos + new Vec3(cImmuted.X, cImmuted.Y, 0f);
        float t = KMath.Clamp01(gun.spreadRecoverSpeed * weaponSpreadRecoverAgentMultiplier * deltaTime);
        target.LocalPosition = Vec3.Lerp(target.LocalPosition, goal, t);
    }
}
