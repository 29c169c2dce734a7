using Korvane.Common;
using Korvane.Platform.Animation;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Physics;
using Korvane.Player.Triggers;

namespace Korvane.Player;

// Starting a throw, switching throwables, the two hand events, the throw itself and using a throwable up.
public sealed partial class ThrowCSMB
{
    /// <summary>
    /// Starts a throw on the throw button (pressed or held) while "Pull Out" is on: selects a throwable if none is,
    /// switches the weapon triggers off, turns the character to the aim and sets "Throw" to 1. With nothing to throw
    /// it raises <see cref="ThrowingEvents.InvokeOnNoGrenadeTry"/>. True when a throw started.
    /// </summary>
    public bool ThrowTrigger()
    {
        var input = userInput;
        var hub = player;
        var graph = animator;
        if (input == null || hub == null || graph == null) return false;
        if (!Trigger(ThrowSystemTriggers.ct_PullOut) || IsThrowing || !(input.m_ThrowDown || input.m_ThrowPress)) return false;

        int filled = FirstFilledBag();
        if (CurrentThrowableIndex == -1 && filled >= 0) CurrentThrowableIndex = nextThrowableIndex = filled;
        if (filled < 0 || CurrentThrowableIndex == -1 || graph.GetInteger(ThrowParamHash) > 0)
        {
            Events.InvokeOnNoGrenadeTry();
            return false;
        }

        graph.SetBool(MirrorThrowHash, UseMirrorThrow);
        _mirroredAnimDoubleHandOnCall_IsCalled = false;

        var weapon = hub.SmbWeapon;
        weapon?.TriggS?.Override(c_overrideKey, 1, new WeaponSystemTriggers(false));
        var weaponSystem = hub.WeaponSystem();
        if (weaponSystem != null) weaponSystem.LeftHandEnabled = false;

        var template = hub.throwableBag[CurrentThrowableIndex].throwablePrefab;
        var loco = hub.SmbLoco;
        if (loco != null && loco.LocomType != PredefinedLocomType.DeactivatedLayer && !loco.IsOverridenWithKey(c_overrideKey))
        {
            int style = template != null && template.locomotionStyleIndex != -1 ? template.locomotionStyleIndex : hub.defaultLocomStyleIndex;
            loco.OverrideLocomoteStatic(new LocomoteStaticParams(TurnToReference, style), 1, c_overrideKey);
        }

        var look = hub.SmbLookIK;
        if (InCover && look != null && !look.IsOverridenWithKey(c_overrideKey))
        {
            int style = template != null && template.lookIKStyleIndex != -1 ? template.lookIKStyleIndex : hub.defaultLookAtIKStyleIndex;
            look.OverrideLookAtTransform(new LookAtTransformParams(style, refTarget, transform), 1, c_overrideKey);
        }

        graph.SetInteger(ThrowParamHash, 1);
        UpperBodyLayerTarget = 1;
        SetThrowable(CurrentThrowableIndex);
        IsThrowing = true;
        _isThrown = false;
        throwableSpent = false;
        return true;
    }

    /// <summary>
    /// Switches the selected throwable while "Switch Throwable" is on and there is more than one bag: the swipes or
    /// <paramref name="intentionalNext"/> pick the next or previous bag. Holding one (<paramref name="isWithThrowable"/>),
    /// it is put away ("Throw" 2) and the next is taken out; otherwise the selection changes at once. True on a switch.
    /// </summary>
    public bool SwitchThrowableTrigger(bool isWithThrowable, bool intentionalNext)
    {
        var hub = player;
        var input = userInput;
        if (hub == null || input == null) return false;
        var bags = hub.throwableBag;
        if (!Trigger(ThrowSystemTriggers.ct_Switch_Throwable) || bags.Count <= 1 || FirstFilledBag() < 0) return false;

        int count = bags.Count;
        int current = CurrentThrowableIndex;
        int next;
        if (input.m_MenuLeftDown || intentionalNext) next = (current + 1) % count;
        else if (input.m_MenuRightDown) next = current - 1 < 0 ? count - 1 : current - 1;
        else next = nextThrowableIndex;
        if (next < 0 || next >= count || next == current) return false;

        var previous = SelectedBag()?.throwablePrefab;
        if (isWithThrowable)
        {
            if (IsChangingThrowable) return false;
            animator?.SetInteger(ThrowParamHash, 2);
            IsChangingThrowable = true;
            nextThrowableIndex = next;
            var clone = ThrowableInHand;
            if (clone != null) clone.Destroy(clone.Node);
            cExploderClone = null;
        }
        else
        {
            SetThrowable(next);
        }

        input.m_MenuLeftDown = input.m_MenuRightDown = false;
        Events.InvokeOnSwitch(previous, bags[next].throwablePrefab);
        return true;
    }

    /// <summary>
    /// The take-out clip's hand reaches the throwable (once per take-out): a clone of the selected template appears on
    /// the hand's hold, held still with its collider off; its fuse runs from now.
    /// </summary>
    public void HandOnBomb()
    {
        if (_mirroredAnimDoubleHandOnCall_IsCalled) return;
        var template = cExploderPrefab;
        var hold = UseMirrorThrow && rightHandHold2 != null ? rightHandHold2 : leftHandHold;
        var scene = transform?.Scene;
        if (template == null || !template.IsAlive || hold == null || scene == null) return;
        _mirroredAnimDoubleHandOnCall_IsCalled = true;

        var node = scene.Instantiate(template.Node, hold.Position, hold.Rotation);
        node.SetParent(hold, worldPositionStays: true);
        var clone = node.GetComponent<Exploder>()!;
        var body = node.GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = true;
        var collider = node.GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
        cExploderClone = clone;
        if (clone.lineRenderer != null) clone.lineRenderer.Enabled = true;

        Events.InvokeOnPullOut(clone);
        clone.PlayRandomSoundAsWeaponChild(template.sounds.pins, transform, true, null);
    }

    /// <summary>
    /// The throw clip's hand lets go (once per throw): the claims are released, the layer fades and the throwable
    /// flies. When it was lost before the release, the throw still uses one up.
    /// </summary>
    public void HandOffBomb()
    {
        if (_isThrown || !IsThrowing && cExploderClone == null) return;
        _isThrown = true;
        ReleaseTriggers();
        UpperBodyLayerTarget = 0;
        if (ThrowableInHand != null) ThrowCExploderClone();
        else if (!throwableSpent)
        {
            IsThrowing = false;
            SpendThrowable();
            Events.InvokeOnThrowableExit(null);
        }

        cExploderClone = null;
    }

    /// <summary>
    /// Lets the throwable in the hand fly: detached where it is, its body free again with the throw's velocity, its
    /// path line off, removed after its model lifetime; one is used up.
    /// </summary>
    public void ThrowCExploderClone()
    {
        IsThrowing = false;
        var clone = ThrowableInHand;
        if (clone == null) return;
        var node = clone.Node;
        node.SetParent(null, worldPositionStays: true);

        var body = node.GetComponent<RigidBody>();
        if (body != null)
        {
            body.IsKinematic = false;
            var collider = node.GetComponent<Collider>();
            if (collider != null) collider.Enabled = true;
            // The body followed the hand as a kinematic body; it starts its flight exactly where the hand let go.
            body.Position = node.Position;
            body.Rotation = node.Rotation;
            body.Velocity = clone.ThrowVelocity(throwDir, ThrowStrength(clone));
            body.AngularVelocity = Vec3.Zero;
        }

        clone.lineRendEnabled = false;
        var line = clone.lineRenderer;
        if (line != null)
        {
            line.SetPositions(stackalloc Vec3[] { node.Position, node.Position });
            line.Enabled = false;
        }

        var lifetime = node.GetComponent<Destroy>() ?? node.AddComponent<Destroy>();
        lifetime.destroyTime = clone.modelDestroyTime;

        SpendThrowable();
        Events.InvokeOnThrow(clone);
        Events.InvokeOnThrowableExit(clone);
    }

    private void SpendThrowable()
    {
        if (throwableSpent) return;
        throwableSpent = true;
        CalculateNextThrowable();
    }

    /// <summary>
    /// Uses up one of the selected throwable. An emptied bag leaves the list and the selection moves to the bag after
    /// it (wrapping), or to none when nothing is left, so the count the HUD reads and the next throw always name a
    /// bag that exists.
    /// </summary>
    public void CalculateNextThrowable()
    {
        var hub = player;
        if (hub == null) return;
        var bags = hub.throwableBag;
        int index = CurrentThrowableIndex;
        if (index < 0 || index >= bags.Count)
        {
            CurrentThrowableIndex = nextThrowableIndex = FirstFilledBag();
            return;
        }

        var bag = bags[index];
        bag.haveCount--;
        if (bag.haveCount > 0) return;

        var previous = bag.throwablePrefab;
        bags.RemoveAt(index);
        if (bags.Count == 0)
        {
            CurrentThrowableIndex = nextThrowableIndex = -1;
            cExploderPrefab = null;
            Events.InvokeOnSwitch(previous, null);
            return;
        }

        // Straight to the bag after the removed one: a switch could be refused (one bag left, or the trigger off
        // under a claim) and would leave the selection past the end of the list.
        SetThrowable((index + 1) % bags.Count);
        Events.InvokeOnSwitch(previous, bags[CurrentThrowableIndex].throwablePrefab);
    }
}
