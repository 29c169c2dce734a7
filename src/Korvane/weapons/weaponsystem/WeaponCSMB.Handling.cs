using Korvane.Common;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Player.Triggers;

namespace Korvane.Player;

// Moving guns between the inventory and the hands: switching to the next or previous gun, dropping the current one,
// and the flashlight. Each press is spent by the action it causes: the input's one-frame flags can live for more than
// one frame, and a press acting twice would skip a gun or drop two.
public sealed partial class WeaponCSMB
{
    // Set when a drawn switch starts holstering: the next gun is drawn once the hand has let go of this one, so the
    // hand never holds two guns.
    private bool drawNextAfterHolster;

    /// <summary>
    /// Switches to the next or previous carried gun: with the gun drawn (<paramref name="WithWeapon"/>) it is holstered
    /// first and the next one drawn after; holstered, the next gun becomes current at once. True when a switch started.
    /// </summary>
    public bool WeaponSwitchTrigger(bool WithWeapon, bool intentionalNext)
    {
        var input = userInput;
        var weapons = player?.weapons;
        if (input == null || weapons == null || weapons.Count <= 1 || IsChangingWeapon || !Trigger(WeaponSystemTriggers.ct_SwitchWeapon))
            return false;

        int count = weapons.Count;
        int next;
        if (input.m_MenuUpDown || intentionalNext) next = (currentWeaponIndex + 1) % count;
        else if (input.m_MenuDownDown) next = currentWeaponIndex - 1 < 0 ? count - 1 : currentWeaponIndex - 1;
        else next = NextWeaponIndex;
        if (next < 0 || next >= count) return false;
        NextWeaponIndex = next;
        if (next == currentWeaponIndex) return false;

        input.m_MenuUpDown = false;
        input.m_MenuDownDown = false;
        var oldGun = cGunAtt;
        var nextGun = GetWeaponScriptOf(next);
        if (WithWeapon)
        {
            animator?.SetInteger(WeaponPullHash, 0);
            IsChangingWeapon = true;
        }
        else
        {
            SetWeapon(false);
        }

        ShowHideLockedNotice(nextGun);
        Events.InvokeWeaponSwitch(oldGun, nextGun);
        return true;
    }

    /// <summary>
    /// Drops the current gun in front of the character, where it falls and lies as a pick-up; the first remaining gun
    /// becomes current. <paramref name="intentionalDrop"/> drops without the drop button; <paramref name="isWithWeapon"/>
    /// tells whether the gun is drawn. True when a gun was dropped.
    /// </summary>
    public bool WeaponDropTrigger(bool intentionalDrop, bool isWithWeapon)
    {
        var input = userInput;
        var hub = player;
        if (input == null || hub == null || transform == null || !Trigger(WeaponSystemTriggers.ct_Drop) || !HaveAnyWeapon()) return false;
        if (!input.m_DropDown && !intentionalDrop) return false;
        var weapons = hub.weapons;
        // Found by the current gun's node: a destroyed gun just cleaned out of the list can leave the stored index
        // one too far, and the drop would take the wrong gun.
        if (cGunAtt != null && cGunAtt.IsAlive) currentWeaponIndex = weapons.IndexOf(cGunAtt.Node);
        if (currentWeaponIndex < 0 || currentWeaponIndex >= weapons.Count) return false;
        input.m_DropDown = false;

        var node = weapons[currentWeaponIndex];
        var dropped = node.GetComponent<GunAtt>();
        node.SetActive(true);
        node.SetParent(null, worldPositionStays: true);
        node.Position = transform.Position + transform.Forward * 0.5f + Vec3.UnitY;
        NextWeaponIndex = weapons.Count > 1 ? 0 : -1;
        weapons.RemoveAt(currentWeaponIndex);
        var body = node.GetComponent<RigidBody>();
        if (body != null)
        {
            body.IsKinematic = false;
            body.AddForce(transform.Forward);
        }

        var collider = node.GetComponent<Collider>();
        if (collider != null) collider.Enabled = true;

        if (isWithWeapon)
        {
            ReleaseLocomotion(c_overrideKey);
            var look = hub.SmbLookIK;
            if (look != null && look.IsOverridenWithKey(c_overrideKey)) look.ReleaseOverrideLookAt(c_overrideKey);
            animator?.SetInteger(WeaponPullHash, 2);
        }

        if (weapons.Count > 0)
        {
            SetLayerWeightAndHandIKTargets(0f, 0f, 0f, 0f);
            SetWeapon(false);
        }
        else
        {
            currentWeaponIndex = NextWeaponIndex = -1;
            // The gun on the ground is nobody's current gun; keeping it would let the hands and HUD go on using it.
            cGunAtt = null;
        }

        ShowHideLockedNotice(weapons.Count > 0 ? cGunAtt : null);
        Events.InvokeWeaponDrop(dropped, null);
        return true;
    }

    /// <summary>Toggles the current gun's flashlight on the flashlight button, when the gun has one.</summary>
    public void FlashLightTrigger()
    {
        var input = userInput;
        if (input == null || !input.m_FlashLightDown || !Trigger(WeaponSystemTriggers.ct_Flashlight)) return;
        var modifiable = cGunAtt?.Node.GetComponent<ModifiableGun>();
        if (modifiable == null) return;
        input.m_FlashLightDown = false;
        modifiable.FlashLightOnOff();
    }

    /// <summary>Tells the in-level screen whether <paramref name="gun"/>, now in hand, is one the player does not own.</summary>
    private void ShowHideLockedNotice(GunAtt? gun)
    {
        transform?.Scene?.FindComponent<ILockedWeaponNotice>()?.ShowHideLockWeapon(gun != null && !gun.isUnlocked);
    }

    /// <summary>Puts the current gun away: out of the hand, inactive, and the left hand off it.</summary>
    private void PutGunAway(GunAtt gun)
    {
        gun.Node.SetParent(null, worldPositionStays: true);
        gun.Node.SetActive(false);
        LeftHandIKTarget = 0f;
    }

    private bool IsInHand(GunAtt? gun) => gun != null && RightHandHold != null && gun.Node.Parent == RightHandHold;
}
