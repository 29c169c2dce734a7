/*
 * Runs one animation request at a time on the soldier's graph. OnActionActivate moves the request
 * from the blackboard into currentAnimation, and Animate turns it into graph parameters or calls
 * on the weapon behaviour. HasStateFinished then compares the body or weapon layer with the state
 * that animation should end in, and OnActionExit goes back to idle. OnStart has to come first,
 * because firing and aiming go through weaponSmb, which is looked up there and may be absent.
 */
using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.Platform.Animation;
using static Korvane.AIDictionary.AIAnimationDict;
using P = Korvane.Shooter.ShooterAnimParams;
using S = Korvane.Shooter.ShooterAnimStates;

namespace Korvane.Shooter.Specific;

/// <summary>
/// Carries out animation requests: sets the soldier's animation parameters for the requested animation and decides
/// from the graph's current states when it has finished. While a one-shot animation other than firing plays, the
/// plan may not be replaced.
/// </summary>
public class AIShooterStateSystemAnimate : AIState
{
    /// <summary>
    /// Hashed once for the type, so the finish check compares plain ints. State names are matched
    /// against ShortNameHash and the two tags against TagHash; since they are all ints, the
    /// compiler will not catch a mix-up.
    /// </summary>
    private static readonly int IdleWithWeaponHash = AnimGraph.StringToHash(S.IdleWithWeapon);
    private static readonly int AimingWithWeaponHash = AnimGraph.StringToHash(S.AimingWithWeapon);
    private static readonly int CoverLocomotionHash = AnimGraph.StringToHash(S.CoverLocomotion);
    private static readonly int EmptyHash = AnimGraph.StringToHash(S.Empty);
    private static readonly int RifleLocomotionCrouchHash = AnimGraph.StringToHash(S.RifleLocomotionCrouch);
    private static readonly int CrouchRelaxedLocomotionHash = AnimGraph.StringToHash(S.CrouchRelaxedLocomotion);
    private static readonly int StandRelaxedLocomotionHash = AnimGraph.StringToHash(S.StandRelaxedLocomotion);
    private static readonly int RifleLocomotionStandHash = AnimGraph.StringToHash(S.RifleLocomotionStand);
    private static readonly int LocomotionTagHash = AnimGraph.StringToHash(S.LocomotionTag);
    private static readonly int PeekTagHash = AnimGraph.StringToHash(S.PeekTag);
    /// <summary>
    /// From here on the hashes name graph parameters, for the setters and GetBool, and not states.
    /// </summary>
    private static readonly int WeaponPullHash = AnimGraph.StringToHash(P.WeaponPull);
    private static readonly int AimHash = AnimGraph.StringToHash(P.Aim);
    private static readonly int ReloadHash = AnimGraph.StringToHash(P.Reload);
    private static readonly int CoverHash = AnimGraph.StringToHash(P.Cover);
    private static readonly int EdgePeekHash = AnimGraph.StringToHash(P.EdgePeek);
    private static readonly int UpPeekHash = AnimGraph.StringToHash(P.UpPeek);

    /// <summary>The soldier's graph.</summary>
    public AnimGraph animator;

    /// <summary>The weapon behaviour of the same graph; found at start.</summary>
    public ShooterWeaponSMB? weaponSmb;

    /// <summary>The animation being carried out; <c>NoAnimation</c> when idle.</summary>
    public AnimationDict currentAnimation = AnimationDict.NoAnimation;

    /// <summary>Whether the brain may replace the plan while <see cref="currentAnimation"/> plays.</summary>
    public bool isCurrentAnimationInterruptable = true;

    /// <summary>Animates <paramref name="animator"/>.</summary>
    public AIShooterStateSystemAnimate(AnimGraph animator)
    {
        ArgumentNullException.ThrowIfNull(animator);
        this.animator = animator;
    }

    /// <inheritdoc />
    public override void OnStart(AIBrain ai) => weaponSmb = animator.GetBehaviour<ShooterWeaponSMB>();

    /// <inheritdoc />
    public override void OnActionActivate(AIBrain ai)
    {
        var blackboard = ai.Blackboard;
        // Without a request currentAnimation keeps its value. After an exit that is NoAnimation,
        // which HasStateFinished reports as finished at once.
        var request = blackboard.GetBBData<AIBBDAnimate>();
        if (request != null)
        {
            currentAnimation = request.Animation;
            Animate(ai);
        }

        // Runs with or without a request and drops all pending ones, so a leftover cannot be
        // replayed by the next activation.
        blackboard.RemoveAll<AIBBDAnimate>();
    }

    /// <summary>Sets the parameters of <see cref="currentAnimation"/>.</summary>
    public void Animate(AIBrain ai)
    {
        switch (currentAnimation)
        {
            // Firing returns before the interruptable flag is cleared, so the plan can still be
            // replaced during fire. The shooting itself is left to the weapon behaviour, until
            // OnActionExit stops it.
            case AnimationDict.Fire:
            case AnimationDict.FireFromCover:
            case AnimationDict.FireMoving:
                weaponSmb?.OnFireActivated();
                return;
            // Melee sets no parameter here, yet HasStateFinished still waits for the body layer to
            // be in a locomotion state.
            case AnimationDict.NoAnimation:
            case AnimationDict.MeleeWeapon:
                return;
        }

        // Stays false until OnActionExit, even once HasStateFinished has returned true.
        isCurrentAnimationInterruptable = false;
        switch (currentAnimation)
        {
            case AnimationDict.EnterCover: animator.SetInteger(CoverHash, 1); break;
            case AnimationDict.ExitCover: animator.SetInteger(CoverHash, 0); break;
            case AnimationDict.PullOutWeapon: animator.SetInteger(WeaponPullHash, 1); break;
            case AnimationDict.HolsterWeapon: animator.SetInteger(WeaponPullHash, 0); break;
            case AnimationDict.PeekFromCover:
                // If the selected cover or its info is missing, this falls back to false and the
                // soldier peeks over the top.
                bool edge = ai.Blackboard.GetBBData<AIBBDSelectedCoverPosition>()?.CoverInfo?.isEdgeCover ?? false;
                animator.SetBool(edge ? EdgePeekHash : UpPeekHash, true);
                break;
            case AnimationDict.UnPeekFromCover:
                // Which peek was started is not remembered, so both flags are cleared.
                animator.SetBool(UpPeekHash, false);
                animator.SetBool(EdgePeekHash, false);
                break;
            case AnimationDict.ReloadWeapon: animator.SetTrigger(ReloadHash); break;
            case AnimationDict.UnAim: animator.SetBool(AimHash, false); break;
            case AnimationDict.Aim:
            case AnimationDict.HipFireAim:
                animator.SetBool(AimHash, true);
                weaponSmb?.OnAimActivated(false);
                break;
            case AnimationDict.Crouch: animator.SetBool(P.Crouch, true); break;
            case AnimationDict.Stand: animator.SetBool(P.Crouch, false); break;
        }
    }

    /// <inheritdoc />
    public override bool IsInterruptable(AIBrain ai) => isCurrentAnimationInterruptable;

    /// <inheritdoc />
    public override bool HasStateFinished(AIBrain ai)
    {
        const int body = ShooterAnimLayers.Body, weapon = ShooterAnimLayers.Weapon;
        switch (currentAnimation)
        {
            case AnimationDict.EnterCover:
            case AnimationDict.UnPeekFromCover:
                // The state alone is not enough: the layer must also have settled, or the next
                // action could start in the middle of a blend.
                return Is(body, CoverLocomotionHash) && !animator.IsInTransition(body);
            case AnimationDict.ExitCover:
            case AnimationDict.MeleeWeapon:
                // Matched by tag, so whichever locomotion state the graph lands in will do.
                return animator.GetCurrentStateInfo(body).TagHash == LocomotionTagHash && !animator.IsInTransition(body);
            case AnimationDict.PullOutWeapon:
            case AnimationDict.UnAim:
                return Is(weapon, IdleWithWeaponHash) && !animator.IsInTransition(weapon);
            case AnimationDict.HolsterWeapon:
                return Is(weapon, EmptyHash) && !animator.IsInTransition(weapon);
            case AnimationDict.PeekFromCover:
                // Unlike the other body checks, a running transition does not delay this one.
                return animator.GetCurrentStateInfo(body).TagHash == PeekTagHash;
            case AnimationDict.ReloadWeapon:
                // A reload ends where the Aim flag leads: in the aiming state when it is set,
                // otherwise in the idle one.
                if (animator.IsInTransition(weapon)) return false;
                return animator.GetBool(AimHash) ? Is(weapon, AimingWithWeaponHash) : Is(weapon, IdleWithWeaponHash);
            case AnimationDict.Aim:
            case AnimationDict.HipFireAim:
                // The arm must be up as well as the state reached: a RightHandAim of 0.7 is still
                // unfinished, 0.71 passes. Without a weapon behaviour this stays false.
                return Is(weapon, AimingWithWeaponHash) && !animator.IsInTransition(weapon)
                    && weaponSmb != null && weaponSmb.RightHandAim > 0.7f;
            case AnimationDict.Crouch:
                // Either crouched state counts, but only the rifle one has to be out of
                // transition.
                return (Is(body, RifleLocomotionCrouchHash) && !animator.IsInTransition(body)) || Is(body, CrouchRelaxedLocomotionHash);
            case AnimationDict.Stand:
                // Here it is the relaxed state that must have settled; the rifle state counts even
                // during a transition.
                return (Is(body, StandRelaxedLocomotionHash) && !animator.IsInTransition(body)) || Is(body, RifleLocomotionStandHash);
            default:
                // Reached by NoAnimation and the firing animations, which have no end state to
                // wait for.
                return true;
        }
    }

    /// <inheritdoc />
    public override void OnActionExit(AIBrain ai)
    {
        // Must be tested before currentAnimation is reset below, or the weapon would never be told
        // to stop firing.
        if (currentAnimation is AnimationDict.Fire or AnimationDict.FireFromCover or AnimationDict.FireMoving)
            weaponSmb?.OnFireDeActivated();
        isCurrentAnimationInterruptable = true;
        currentAnimation = AnimationDict.NoAnimation;
    }

    /// <summary>
    /// Looks only at the layer's current state; callers that need a settled layer test
    /// IsInTransition themselves.
    /// </summary>
    private bool Is(int layer, int stateHash) => animator.GetCurrentStateInfo(layer).ShortNameHash == stateHash;
}
