/*
 * Drives a simulated player through reloads and checks where the cartridges and the clip objects
 * end up. A scenario loads its own player with chosen clip and bag counts, taps a button, steps
 * frames until the weapon layer reaches a named state, and then reads the gun, the bags, the
 * events or the HUD texts. The cases run from a plain refill to a refused reload, a dry shot, a
 * reload interrupted by a drop, and a secondary part that reloads itself. The waits matter because
 * the clip moves in stages over many frames while the count changes at the end.
 */
using Korvane.Common;
using Korvane.Content.Weapons;
using Korvane.Platform.Scenes;
using Korvane.Player;
using S = Korvane.Player.PlayerAnimStates;

namespace Korvane.Tests.Weapons;

public sealed class ReloadScenarioTests
{
    /// <summary>
    /// The gun and the bags refer to these shared instances, which is why the tests can compare
    /// ammunition types by reference with Assert.Same.
    /// </summary>
    private static AmmoTypes Ammo => AmmoTypes.Shared;

    /// <summary>
    /// The bags keep their argument order, so the first one passed is ammoBag[0] in the assertions.
    /// The clip count is set while the gun is being configured.
    /// </summary>
    private static WeaponPlayer Rifle(int clip, params AmmoBag[] bags) =>
        WeaponPlayer.Load(g => g.currentClipCapacity = clip, ammo: bags.ToList());

    /// <summary>
    /// The weapon is already in idle when the button is tapped. Waiting for the reload state first
    /// proves that a reload began; a wait for idle alone could be met by the state the player
    /// started in.
    /// </summary>
    private static void ReloadToIdle(WeaponPlayer p)
    {
        p.Tap("Reload");
        p.StepUntil(() => p.WeaponState() == S.ReloadWeapon, 30, "the reload did not start");
        p.Settle(S.IdleWithWeapon);
    }

    /// <summary>
    /// A rifle clip holds 30, and a reload moves the smaller of the free room and the bag. From 5
    /// with 100 in the bag, 25 move and leave 30 and 75; with 10 in the bag all 10 move, giving 15
    /// and 0; an empty clip takes exactly the 30 there are.
    /// </summary>
    [Theory]
    [InlineData(5, 100, 30, 75)]
    [InlineData(5, 10, 15, 0)]
    [InlineData(0, 30, 30, 0)]
    public void A_reload_refills_the_clip_from_the_bag(int clip, int bag, int clipAfter, int bagAfter)
    {
        var p = Rifle(clip, AmmoTypes.Bag(Ammo.Rifle, bag));
        int reloads = 0;
        p.Weapon.Events.onReloadDone += g => { Assert.Same(p.Gun, g); reloads++; };
        ReloadToIdle(p);
        Assert.Equal(clipAfter, p.Gun.currentClipCapacity);
        Assert.Equal(bagAfter, p.Atts.ammoBag[0].haveCount);
        Assert.Equal(1, reloads);
        // The total counts the bag without the clip: 75 in the first case, not 105.
        Assert.Equal(bagAfter, p.Weapon.GetTotalAmmoCount());
    }

    [Fact]
    public void The_clip_goes_from_the_pouch_to_the_left_hand_to_the_gun_and_the_old_one_falls()
    {
        var p = Rifle(5, AmmoTypes.Bag(Ammo.Rifle, 100));
        var oldClip = p.Gun.curClipObject!;
        p.Tap("Reload");
        // The old clip is let go as soon as the tap has been handled: it has no parent, its body
        // is simulated, and its timed removal is switched on.
        Assert.Null(oldClip.Parent);
        Assert.False(oldClip.GetComponent<Korvane.Platform.Physics.RigidBody>()!.IsKinematic);
        var lifetime = oldClip.GetComponent<Destroy>()!;
        Assert.True(lifetime.Enabled);
        Assert.Equal(WeaponCSMB.DroppedClipLifetime, lifetime.destroyTime);

        // TempNewClip is set while the new clip travels in the left hand and goes back to null
        // once the clip is seated, so the two waits bracket that stage.
        p.StepUntil(() => p.Weapon.TempNewClip != null, 200, "no clip reached the left hand");
        var newClip = p.Weapon.TempNewClip!;
        Assert.Same(p.Weapon.LeftHandHold, newClip.Parent);
        Assert.Equal(5, p.Gun.currentClipCapacity); // nothing is counted before the reload ends

        p.StepUntil(() => p.Weapon.TempNewClip == null, 200, "the clip did not leave the left hand");
        Assert.Same(newClip, p.Gun.curClipObject);
        Assert.Same(p.Gun.Node, newClip.Parent);
        Assert.Equal(p.Gun.clipDefLocalPos, newClip.LocalPosition);
        Assert.False(newClip.GetComponent<Destroy>()!.Enabled); // a seated clip does not time out
        p.Settle(S.IdleWithWeapon);
        Assert.Equal(30, p.Gun.currentClipCapacity);

        // The old clip must still exist here, so DroppedClipLifetime has to cover the rest of the
        // reload plus these two seconds.
        p.Host.StepSeconds(2f);
        Assert.True(oldClip.IsAlive);
        Assert.InRange(oldClip.Position.Y, -0.05f, 0.3f); // lying on the ground
    }

    [Fact]
    public void A_gun_loaded_with_one_type_reloads_from_another_bag_of_its_caliber_and_keeps_its_type()
    {
        // The order makes the search skip twice: bag 0 has the wrong caliber, bag 1 the right type
        // but no cartridges, and bag 2 another type of the same caliber. The 25 missing cartridges
        // come from bag 2, leaving 15 of 40.
        var p = Rifle(5, AmmoTypes.Bag(Ammo.Pistol, 50), AmmoTypes.Bag(Ammo.Rifle, 0), AmmoTypes.Bag(Ammo.RiflePiercing, 40));
        Assert.Same(Ammo.Rifle, p.Gun.currentProjectilePrefab);
        ReloadToIdle(p);
        Assert.Equal(30, p.Gun.currentClipCapacity);
        Assert.Equal(15, p.Atts.ammoBag[2].haveCount);
        Assert.Equal(50, p.Atts.ammoBag[0].haveCount);
        Assert.Same(Ammo.Rifle, p.Gun.currentProjectilePrefab);
        Assert.Equal(2, p.Weapon.AmmoBagIndexFoundOnReloadDown);
    }

    [Fact]
    public void Without_ammunition_of_the_caliber_the_reload_shows_the_text_and_a_full_clip_says_nothing()
    {
        // Both refusals leave the weapon in idle and the counts untouched. They differ in the HUD:
        // one text for missing ammunition, none for a clip that is already full.
        var empty = Rifle(5, AmmoTypes.Bag(Ammo.Pistol, 50), AmmoTypes.Bag(Ammo.Rifle, 0));
        var hud = RecordingHud.AddTo(empty);
        empty.Tap("Reload");
        empty.Host.Step(20);
        Assert.Equal(S.IdleWithWeapon, empty.WeaponState());
        Assert.Equal(5, empty.Gun.currentClipCapacity);
        Assert.Equal(new[] { (WeaponCSMB.CantReloadInfoId, 2f, "You have no ammo for this weapon.") }, hud.Texts);

        var full = Rifle(30, AmmoTypes.Bag(Ammo.Rifle, 50));
        var fullHud = RecordingHud.AddTo(full);
        full.Tap("Reload");
        full.Host.Step(20);
        Assert.Equal(S.IdleWithWeapon, full.WeaponState());
        Assert.Empty(fullHud.Texts);
        Assert.Equal(50, full.Atts.ammoBag[0].haveCount);
    }

    [Fact]
    public void A_dry_shot_starts_a_reload_on_its_own_and_ends_the_aim()
    {
        var p = Rifle(0, AmmoTypes.Bag(Ammo.Rifle, 60));
        p.Tap("Ready");
        p.StepUntil(() => p.InState(S.AimingWithWeapon), 120, "no aim");
        p.Host.StepSeconds(0.5f);
        // Fire is pressed over several frames and released after the reload state is reached, so
        // the reload has to start and end the aim while the trigger is still down.
        p.Host.Step(3, (input, _) => input.Press("Fire"));
        p.StepUntil(() => p.WeaponState() == S.ReloadWeapon, 30, "the dry shot did not start a reload");
        Assert.False(p.Weapon.IsAiming);
        Assert.False(p.Camera.IsOverridenWithKey(WeaponCSMB.c_overrideKey));
        p.Host.Step(1, (input, _) => input.Release("Fire"));
        p.Settle(S.IdleWithWeapon);
        Assert.Equal(30, p.Gun.currentClipCapacity);
        Assert.Equal(30, p.Atts.ammoBag[0].haveCount);

        // With no bags at all, the dry shot ends in the same refusal text as a tapped reload.
        var none = Rifle(0);
        var hud = RecordingHud.AddTo(none);
        none.Tap("Ready");
        none.StepUntil(() => none.InState(S.AimingWithWeapon), 120, "no aim");
        none.Host.StepSeconds(0.5f);
        none.Tap("Fire");
        none.Host.Step(3);
        Assert.Contains(hud.Texts, t => t.Text == WeaponCSMB.CantReloadInfoText);
    }

    [Fact]
    public void A_reload_cut_short_costs_no_cartridges_and_leaves_no_stale_clip()
    {
        // Bag 0 feeds the rifle and bag 1 the pistol. The clips get different counts, 5 and 3, so
        // a refill of the wrong gun would show.
        var p = WeaponPlayer.Load(g => g.currentClipCapacity = 5, guns: new[] { GunKind.Rifle, GunKind.Pistol },
            ammo: new List<AmmoBag> { AmmoTypes.Bag(Ammo.Rifle, 100), AmmoTypes.Bag(Ammo.Pistol, 40) });
        var rifle = p.Gun;
        var pistol = p.Guns[1];
        pistol.currentClipCapacity = 3;
        p.Tap("Reload");
        // This is the most delicate moment to interrupt: the old clip has left the gun and the new
        // one is in the hand but not yet seated or counted.
        p.StepUntil(() => p.Weapon.TempNewClip != null, 200, "no clip reached the left hand");
        var inHand = p.Weapon.TempNewClip!;

        // Something takes the gun away mid-reload (a forced drop).
        Assert.True(p.Weapon.WeaponDropTrigger(intentionalDrop: true, isWithWeapon: true));
        p.Settle(S.Empty);
        // The extra frames leave time for events of the interrupted animation to arrive before the
        // state is checked.
        p.Host.Step(30);

        Assert.Null(p.Weapon.TempNewClip);
        Assert.Null(rifle.curClipObject);          // not the clip it let fall
        Assert.Null(inHand.Parent);                // the clip that was in the hand fell too
        Assert.True(inHand.GetComponent<Destroy>()!.Enabled);
        Assert.Equal(5, rifle.currentClipCapacity);
        Assert.Equal(100, p.Atts.ammoBag[0].haveCount);
        Assert.Same(pistol, p.Weapon.cGunAtt);
        Assert.Equal(3, pistol.currentClipCapacity); // the late events did not refill the gun now current
        Assert.Equal(40, p.Atts.ammoBag[1].haveCount);
        Assert.Null(p.Weapon.LeftHandHold!.FindChild(inHand.Name));
    }

    [Fact]
    public void An_empty_secondary_part_is_reloaded_from_idle_keeping_its_refilled_count_and_runs_once()
    {
        GPSecondaryFire? part = null;
        var grenade = Ammo.Rocket; // any type: the part's caliber is what matters
        // The launcher is attached while the gun is being configured, before the player runs, with
        // an empty clip of 3 and a bag of 10 for its caliber.
        var p = WeaponPlayer.Load(g =>
        {
            var node = new SceneNode("Launcher");
            node.SetParent(g.Node, worldPositionStays: false);
            node.AddComponent<GunPart>();
            part = node.AddComponent<GPSecondaryFire>(s =>
            {
                s.maxClipCapacity = 3;
                s.currentClipCapacity = 0;
                s.currentProjectilePrefab = grenade;
                s.firableBulletCaliber = grenade.bulletCaliber;
                s.reloadAnimParam = 0f;
            });
        }, drawn: false, ammo: new List<AmmoBag> { AmmoTypes.Bag(Ammo.Rifle, 30), AmmoTypes.Bag(grenade, 10) });
        var live = p.Gun.Node.GetComponent<ModifiableGun>()!.SecFireGp!;
        int reloads = 0, entries = 0;
        p.Weapon.Events.onReloadDone += _ => reloads++;
        // The gun starts undrawn, so this tap draws it. No reload button follows: reaching idle
        // with an empty part is what starts the reload.
        p.Tap("Holster");

        // An entry is counted on the frame where the state changes to GunPartReload. Running on
        // for 300 frames would expose a second reload, which must not happen once the part holds 3
        // and the bag 7.
        for (int i = 0; i < 300; i++)
        {
            string before = p.WeaponState();
            p.Host.Step();
            if (before != S.GunPartReload && p.WeaponState() == S.GunPartReload) entries++;
        }

        Assert.Equal(3, live.currentClipCapacity);
        Assert.Equal(7, p.Atts.ammoBag[1].haveCount);
        Assert.Equal(30, p.Atts.ammoBag[0].haveCount);
        Assert.Equal(1, reloads);
        Assert.Equal(1, entries);
        Assert.Equal(S.IdleWithWeapon, p.WeaponState());
        Assert.Equal(3, p.Weapon.GetSecCurrentClip());
        Assert.Equal(7, p.Weapon.GetSecTotalAmmoCount());
    }
}
