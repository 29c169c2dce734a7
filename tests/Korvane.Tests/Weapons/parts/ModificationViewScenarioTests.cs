/*
 * Plays whole scenarios on a loaded player holding a gun: simulated taps and held buttons go in,
 * the host steps frames, and the checks read the weapon state, the fitted parts, the camera
 * overrides and the ammunition counts. One group opens the modification view and walks through
 * holders and parts, with a partless gun as the counter-case. The other mounts an under-barrel
 * launcher and follows its round from the bag to the part and out as a projectile. Results appear
 * only as frames run, so an input is followed by steps, or by a wait for a state, before anything
 * delayed is checked.
 */
using Korvane.Common;
using Korvane.Content.Weapons;
using Korvane.Player;
using Korvane.Player.Triggers;
using S = Korvane.Player.PlayerAnimStates;

namespace Korvane.Tests.Weapons.Parts;

/// <summary>The player's modification view on the rifle, and the rifle's under-barrel launcher.</summary>
public sealed class ModificationViewScenarioTests
{
    /// <summary>
    /// Reads the movement trigger as last evaluated, so it answers for the latest stepped frame and
    /// shows whether the current state lets the player walk.
    /// </summary>
    private static bool Moves(WeaponPlayer p) =>
        p.Atts.SmbLoco!.TriggS!.LastValue.GetTrigger(LocomotionSystemTriggers.ct_Move);

    private static SceneNodeList Parts(WeaponPlayer p) => new(p.Gun.GetComponent<ModifiableGun>()!);

    /// <summary>
    /// Looks parts up by the prefab they came from, because a fitted part is compared through its
    /// partPrefab reference and not as the template node itself. Parts that are no longer alive are
    /// passed over, so a replaced part cannot count as fitted.
    /// </summary>
    private sealed class SceneNodeList(ModifiableGun gun)
    {
        public bool Has(Korvane.Platform.Scenes.SceneNode template)
        {
            foreach (var part in gun.FittedParts)
                if (part.IsAlive && part.partPrefab == template) return true;
            return false;
        }
    }

    [Fact]
    public void The_modification_view_opens_browses_parts_and_holders_and_closes_restoring_camera_and_controls()
    {
        var parts = RifleParts.Shared;
        var p = WeaponPlayer.Load();
        var gun = p.Gun.GetComponent<ModifiableGun>()!;
        // Learned on enabling: the factory parts. The scope was seen on another rifle.
        Assert.Contains(parts.RedDot.GetComponent<GunPart>()!, p.Atts.learnedGunPartPrefabs);
        // Only known parts can be chosen. With the scope added, the sight rail has two, and
        // swiping up runs 0 (red dot), 1 (scope), -1 (empty), then 0 again.
        p.Atts.learnedGunPartPrefabs.Add(parts.Scope.GetComponent<GunPart>()!);
        Assert.True(Moves(p));
        Assert.False(p.Camera.IsOverridenWithKey(WeaponCSMB.c_overrideKeyModifying));

        p.Tap("Modify");
        p.Settle(S.ModifyingWeapon);
        Assert.True(p.Weapon.IsModifying);
        Assert.True(p.Camera.IsOverridenWithKey(WeaponCSMB.c_overrideKeyModifying));
        Assert.False(Moves(p));
        Assert.Equal(0, p.Weapon.FocusedHolderIndex);
        Assert.Equal(2, p.Weapon.KnownPartsForFocusedHolder.Count); // red dot, scope
        Assert.Equal(0, p.Weapon.ActivePartIndex);

        // Up: the scope replaces the red dot, and the gun is refitted.
        p.Tap("UpSwipe");
        p.Host.Step(2);
        Assert.Equal(1, p.Weapon.ActivePartIndex);
        Assert.True(Parts(p).Has(parts.Scope));
        Assert.False(Parts(p).Has(parts.RedDot));
        // The scope accounts for the whole 0.12: once the rail is empty the sum drops to 0,
        // although the muzzle brake is still fitted.
        Assert.Equal(0.12f, gun.SpreadDecreaser, 4);
        // Up again: the sight rail may stay empty.
        p.Tap("UpSwipe");
        p.Host.Step(2);
        Assert.Equal(-1, p.Weapon.ActivePartIndex);
        Assert.Equal(0f, gun.SpreadDecreaser);
        // And on to the first part.
        p.Tap("UpSwipe");
        p.Host.Step(2);
        Assert.Equal(0, p.Weapon.ActivePartIndex);
        Assert.True(Parts(p).Has(parts.RedDot));

        // Right: the muzzle, whose fitted brake is the first known barrel; it may not go bare.
        p.Tap("RightSwipe");
        p.Host.Step();
        Assert.Equal(1, p.Weapon.FocusedHolderIndex);
        Assert.Equal(0, p.Weapon.ActivePartIndex);
        p.Tap("DownSwipe");
        p.Host.Step(2);
        Assert.True(Parts(p).Has(parts.MuzzleBrake)); // one known barrel only: nothing to cycle to
        // Left twice wraps round to the under-barrel rail.
        p.Tap("LeftSwipe");
        p.Tap("LeftSwipe");
        p.Host.Step();
        Assert.Equal(2, p.Weapon.FocusedHolderIndex);

        p.Tap("Modify");
        p.Settle(S.IdleWithWeapon);
        Assert.False(p.Weapon.IsModifying);
        Assert.False(p.Camera.IsOverridenWithKey(WeaponCSMB.c_overrideKeyModifying));
        Assert.True(Moves(p));
        // The look IK is overridden under the same key as the camera, and an override left behind
        // would outlast the view.
        Assert.False(p.Atts.SmbLookIK!.IsOverridenWithKey(WeaponCSMB.c_overrideKeyModifying));
        Assert.True(Parts(p).Has(parts.RedDot)); // the choice stays
    }

    [Fact]
    public void A_gun_without_parts_does_not_open_the_modification_view()
    {
        var p = WeaponPlayer.Load(guns: new[] { GunKind.Pistol });
        p.Tap("Modify");
        // Thirty steps leave time for a late change of state to show; checking straight after the
        // tap could pass too early.
        p.Host.Step(30);
        Assert.Equal(S.IdleWithWeapon, p.WeaponState());
        Assert.False(p.Camera.IsOverridenWithKey(WeaponCSMB.c_overrideKeyModifying));
    }

    /// <summary>
    /// The grenade bag is the only one handed over, so the tests can read it as ammoBag[0]. With
    /// loadedType false the launcher has no current projectile, and a reload has to find its
    /// ammunition another way.
    /// </summary>
    private static WeaponPlayer WithLauncher(int grenades, bool loadedType = true) =>
        WeaponPlayer.Load(g =>
        {
            RifleParts.Mount(g.Node, underBarrel: RifleParts.Shared.Launcher, factory: false);
            if (!loadedType) g.Node.GetComponentInChildren<GPSecondaryFire>()!.currentProjectilePrefab = null;
        }, ammo: new List<AmmoBag> { AmmoTypes.Bag(AmmoTypes.Shared.Grenade, grenades) });

    [Fact]
    public void The_under_barrel_launcher_fires_a_grenade_and_is_reloaded_from_idle_without_losing_rounds()
    {
        // One round is in the part and five are in the bag. The shot spends the first and the
        // reload moves one across, leaving 1 in the part and 4 in the bag.
        var p = WithLauncher(grenades: 5);
        var gun = p.Gun.GetComponent<ModifiableGun>()!;
        var part = gun.SecFireGp!;
        Assert.Equal(1, part.currentClipCapacity);
        int fired = 0;
        p.Weapon.Events.onWeaponFire += _ => fired++;
        int reloaded = 0;
        p.Weapon.Events.onReloadDone += _ => reloaded++;

        // SetButton keeps the button down until it is set to false, unlike a tap, so the player
        // goes on asking to aim throughout the reload.
        p.Host.Step(1, (i, _) => i.SetButton("Ready", true));
        p.StepUntil(() => p.InState(S.AimingWithWeapon), 120, "no aim");
        p.Host.StepSeconds(0.7f);
        int mainClip = p.Gun.currentClipCapacity;
        p.Tap("SecondaryFire");
        p.Host.Step();
        Assert.Equal(1, fired);
        Assert.Equal(mainClip, p.Gun.currentClipCapacity); // the rifle's own clip is untouched
        var grenade = Assert.Single(p.Host.Scene.FindComponents<Projectile>());
        Assert.True(grenade.IsLaunched);

        // An empty part with grenades carried lets the aim go, though the aim button is still held, and is reloaded.
        p.StepUntil(() => part.currentClipCapacity == 1, 120, "the part was not reloaded");
        Assert.Equal(4, p.Atts.ammoBag[0].haveCount);
        Assert.Equal(1, reloaded);
        Assert.False(p.Weapon.IsAiming);
        p.Host.Step(1, (i, _) => i.SetButton("Ready", false));
        // A further second in which a repeated reload would show up as a bag count below 4.
        p.Host.StepSeconds(1f);
        Assert.Equal(1, part.currentClipCapacity);
        Assert.Equal(4, p.Atts.ammoBag[0].haveCount);
    }

    [Fact]
    public void Secondary_part_reload_read_the_loaded_types_caliber_before_the_fallback_a_part_with_nothing_loaded_reloads_by_its_caliber()
    {
        var p = WithLauncher(grenades: 3, loadedType: false);
        var part = p.Gun.GetComponent<ModifiableGun>()!.SecFireGp!;
        // The part is emptied by hand and no button is pressed, so the reload has to start by
        // itself from idle: one of the three grenades goes in and two stay.
        part.currentClipCapacity = 0;
        p.StepUntil(() => part.currentClipCapacity == 1, 120, "the part with no loaded type was not reloaded");
        Assert.Equal(2, p.Atts.ammoBag[0].haveCount);
    }

    [Fact]
    public void An_empty_part_with_no_grenades_carried_keeps_the_aim_and_does_nothing_on_the_secondary_fire()
    {
        var p = WithLauncher(grenades: 0);
        var part = p.Gun.GetComponent<ModifiableGun>()!.SecFireGp!;
        part.currentClipCapacity = 0;
        int fired = 0;
        p.Weapon.Events.onWeaponFire += _ => fired++;
        p.Host.Step(1, (i, _) => i.SetButton("Ready", true));
        p.StepUntil(() => p.InState(S.AimingWithWeapon), 120, "no aim");
        p.Host.StepSeconds(0.7f);
        p.Tap("SecondaryFire");
        // Half a second gives a late shot, or a release of the aim for a reload, time to happen.
        // With an empty bag there is nothing to reload, so the aim must hold.
        p.Host.StepSeconds(0.5f);
        Assert.Equal(0, fired);
        Assert.True(p.Weapon.IsAimingSight);
        Assert.Empty(p.Host.Scene.FindComponents<Projectile>());
    }
}
