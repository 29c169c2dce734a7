/*
 * Drives a scripted player through drawing, holstering, switching, dropping and the flashlight,
 * and checks the guns' nodes, the carried list, the weapon events and the lock notices. A test
 * loads a WeaponPlayer, taps buttons, steps the host until the animation graph reaches a given
 * state, and then asserts. Guns are looked up in p.Guns, whose indexes stay valid, while
 * p.Atts.weapons shrinks as guns are dropped or destroyed. Where a press must span several frames,
 * the physics step is first lengthened to 1/20 s.
 */
using Korvane.Common;
using Korvane.Content.Weapons;
using Korvane.Platform.Physics;
using Korvane.Player;
using S = Korvane.Player.PlayerAnimStates;

namespace Korvane.Tests.Weapons;

public sealed class GunHandlingScenarioTests
{
    /// <summary>
    /// The order is relied on below: index 0 is the rifle, 1 the pistol and 2 the shotgun, and both
    /// the event texts and the expected indexes follow from it.
    /// </summary>
    private static readonly GunKind[] RiflePistolShotgun = { GunKind.Rifle, GunKind.Pistol, GunKind.Shotgun };

    /// <summary>
    /// A gun counts as in hand when its node is parented to the right hand's hold; a holstered gun
    /// has no parent and so is not counted.
    /// </summary>
    private static int GunsInHand(WeaponPlayer p) => p.Guns.Count(g => g.Node.Parent == p.Weapon.RightHandHold);

    [Fact]
    public void The_holster_button_draws_in_empty_and_holsters_in_idle()
    {
        var p = WeaponPlayer.Load(drawn: false);
        // Collecting the events in one list lets the final comparison check their order and also
        // catch a repeated one.
        var events = new List<string>();
        p.Weapon.Events.onWeaponPullOut += g => events.Add("pullout " + g!.weaponName);
        p.Weapon.Events.onWeaponHolster += g => events.Add("holster " + g!.weaponName);
        Assert.False(p.Gun.Node.ActiveSelf);

        p.Tap("Holster");
        p.Settle(S.IdleWithWeapon);
        Assert.True(p.Gun.Node.ActiveSelf);
        Assert.Same(p.Weapon.RightHandHold, p.Gun.Node.Parent);

        p.Tap("Holster");
        p.Settle(S.Empty);
        Assert.False(p.Gun.Node.ActiveSelf);
        Assert.Null(p.Gun.Node.Parent);
        Assert.Equal(new[] { "pullout Rifle", "holster Rifle" }, events);
    }

    [Fact]
    public void A_drawn_switch_holsters_the_gun_then_draws_the_next_with_never_two_in_hand()
    {
        var p = WeaponPlayer.Load(guns: RiflePistolShotgun);
        var hud = RecordingHud.AddTo(p);
        var events = new List<string>();
        p.Weapon.Events.onWeaponSwitch += (a, b) => events.Add($"switch {a!.weaponName}>{b!.weaponName}");
        p.Weapon.Events.onWeaponHolster += g => events.Add("holster " + g!.weaponName);
        p.Weapon.Events.onWeaponPullOut += g => events.Add("pullout " + g!.weaponName);

        p.Tap("UpSwipe");
        Assert.True(p.Weapon.IsChangingWeapon);
        var states = new HashSet<string>();
        // Steps one frame at a time because the one-gun rule has to hold throughout the switch,
        // not just at its end. The 400-frame cap turns a stuck switch into a failed assert below
        // instead of an endless loop.
        for (int i = 0; i < 400 && !(p.Weapon.cGunAtt == p.Guns[1] && p.InState(S.IdleWithWeapon)); i++)
        {
            p.Host.Step();
            states.Add(p.WeaponState());
            Assert.True(GunsInHand(p) <= 1, "two guns in the hand");
        }

        Assert.Same(p.Guns[1], p.Weapon.cGunAtt);
        Assert.True(p.InState(S.IdleWithWeapon));
        Assert.Contains(S.HolsterWeapon, states);
        Assert.Contains(S.PullOutWeapon, states);
        Assert.Same(p.Weapon.RightHandHold, p.Guns[1].Node.Parent);
        Assert.False(p.Guns[0].Node.ActiveSelf);
        Assert.False(p.Weapon.IsChangingWeapon);
        Assert.Equal(new[] { "switch Rifle>Pistol", "holster Rifle", "pullout Pistol" }, events);
        // The whole switch sends a single notice, false because the pistol is not locked.
        Assert.Equal(new[] { false }, hud.LockNotices);
    }

    [Fact]
    public void A_switch_whose_holster_never_lets_go_of_the_gun_still_ends_with_one_gun_in_hand()
    {
        var p = WeaponPlayer.Load(guns: RiflePistolShotgun);
        // With this handler removed the weapon system is not told that the hand has left the gun,
        // so the switch has to complete without that signal.
        p.Atts.onIsHandAwayFromGun -= p.Weapon.OnIsHandAwayFromGun; // a holster clip that lost its event

        p.Tap("UpSwipe");
        for (int i = 0; i < 500 && !(p.Weapon.cGunAtt == p.Guns[1] && p.InState(S.IdleWithWeapon)); i++)
        {
            p.Host.Step();
            Assert.True(GunsInHand(p) <= 1, "two guns in the hand");
        }

        Assert.Same(p.Guns[1], p.Weapon.cGunAtt);
        Assert.True(p.InState(S.IdleWithWeapon));
        Assert.False(p.Guns[0].Node.ActiveSelf);
        Assert.Same(p.Weapon.RightHandHold, p.Guns[1].Node.Parent);
    }

    [Theory]
    [InlineData("UpSwipe", 0)]
    [InlineData("DownSwipe", 1)]
    public void Holstered_switches_wrap_round_the_list_one_gun_per_press(string swipe, int expected)
    {
        var p = WeaponPlayer.Load(drawn: false, guns: RiflePistolShotgun);
        // SetWeapon picks the gun at NextWeaponIndex, so both cases start from the last gun: up
        // wraps from 2 to 0, down goes from 2 to 1.
        p.Weapon.NextWeaponIndex = 2;
        p.Weapon.SetWeapon(false);
        Assert.Same(p.Guns[2], p.Weapon.cGunAtt);

        // A fast display draws several frames per physics step, so the press's flag lives for several frames; it
        // must still move one gun only.
        p.Host.Runtime.Clock.FixedDeltaTime = 1f / 20f;
        p.Host.Step(4, (input, _) => input.Press(swipe));
        p.Host.Step(1, (input, _) => input.Release(swipe));
        Assert.Same(p.Guns[expected], p.Weapon.cGunAtt);
        Assert.True(p.InState(S.Empty));
        Assert.False(p.Guns[expected].Node.ActiveSelf);
    }

    [Fact]
    public void Switching_with_one_gun_does_nothing_and_switching_to_a_locked_gun_shows_the_notice()
    {
        // With a single gun there is nothing to switch to, so 30 frames later no change may be in
        // progress and the same gun must be current.
        var single = WeaponPlayer.Load();
        single.Tap("UpSwipe");
        single.Host.Step(30);
        Assert.False(single.Weapon.IsChangingWeapon);
        Assert.Same(single.Gun, single.Weapon.cGunAtt);

        var p = WeaponPlayer.Load(drawn: false, guns: RiflePistolShotgun);
        var hud = RecordingHud.AddTo(p);
        p.Guns[1].isUnlocked = true;
        p.Guns[2].isUnlocked = false;
        p.Tap("UpSwipe");
        p.Tap("UpSwipe");
        // The first tap reaches the unlocked pistol and sends false, the second reaches the locked
        // shotgun and sends true. The locked gun still becomes current.
        Assert.Same(p.Guns[2], p.Weapon.cGunAtt);
        Assert.Equal(new[] { false, true }, hud.LockNotices);
    }

    [Fact]
    public void Dropping_the_drawn_gun_leaves_it_lying_with_physics_and_the_first_remaining_gun_current()
    {
        var p = WeaponPlayer.Load(guns: RiflePistolShotgun);
        var hud = RecordingHud.AddTo(p);
        p.Weapon.NextWeaponIndex = 1;
        p.Tap("UpSwipe");
        p.StepUntil(() => p.Weapon.cGunAtt == p.Guns[1] && p.InState(S.IdleWithWeapon), 400, "the pistol was not drawn");
        GunAtt? droppedGun = null;
        // The event passes null as the next gun when a drawn gun is dropped, even though the rifle
        // is current right after the tap.
        p.Weapon.Events.onDropWeapon += (dropped, next) => { droppedGun = dropped; Assert.Null(next); };
        var pistol = p.Guns[1];
        pistol.isUnlocked = false;
        // Locking the rifle once the switch is over makes the notice for the gun that becomes
        // current after the drop a true one, which the last entry of LockNotices must show.
        p.Guns[0].isUnlocked = false;

        p.Tap("Drop");
        Assert.Same(pistol, droppedGun);
        Assert.Same(p.Guns[0], p.Weapon.cGunAtt);
        Assert.Equal(2, p.Atts.weapons.Count);
        Assert.DoesNotContain(pistol.Node, p.Atts.weapons);
        Assert.Null(pistol.Node.Parent);
        Assert.True(pistol.Node.ActiveSelf);
        var body = pistol.Node.GetComponent<RigidBody>()!;
        Assert.False(body.IsKinematic);
        Assert.True(pistol.Node.GetComponent<Collider>()!.Enabled);
        Assert.True(hud.LockNotices[^1]);

        p.Settle(S.Empty);
        p.Host.StepSeconds(3f);
        Assert.InRange(pistol.Node.Position.Y, -0.05f, 0.3f); // fell and lies on the ground
        Assert.False(p.Guns[0].Node.ActiveSelf);
        Assert.Equal(0, GunsInHand(p));

        // A holstered drop takes the current gun only, even when the press's flag lives for several frames.
        p.Host.Runtime.Clock.FixedDeltaTime = 1f / 20f;
        p.Host.Step(4, (input, _) => input.Press("Drop"));
        p.Host.Step(1, (input, _) => input.Release("Drop"));
        // The list held the rifle and the shotgun, with the rifle current. One drop leaves the
        // shotgun, while a second drop from the same press would have emptied the list.
        Assert.Single(p.Atts.weapons);
        Assert.Same(p.Guns[2].Node, p.Atts.weapons[0]);
        Assert.Same(p.Guns[2], p.Weapon.cGunAtt);
    }

    [Fact]
    public void A_drop_after_a_carried_gun_was_destroyed_still_drops_the_current_gun()
    {
        var p = WeaponPlayer.Load(drawn: false, guns: RiflePistolShotgun);
        p.Weapon.NextWeaponIndex = 2;
        p.Weapon.SetWeapon(false);
        // The destroyed rifle stood before the current shotgun in the list. Once its entry is gone
        // the shotgun's place is 1 and no longer the 2 set above, so the drop must not take the
        // wrong gun or miss it.
        p.Host.Scene!.Destroy(p.Guns[0].Node);
        p.Host.Step();
        GunAtt? dropped = null;
        p.Weapon.Events.onDropWeapon += (g, _) => dropped = g;
        p.Tap("Drop");
        Assert.Same(p.Guns[2], dropped);
        // Only the pistol is left, so the destroyed rifle's entry has gone along with the dropped
        // shotgun.
        Assert.Equal(new[] { p.Guns[1].Node }, p.Atts.weapons);
        Assert.Same(p.Guns[1], p.Weapon.cGunAtt);
    }

    [Fact]
    public void Dropping_the_last_gun_leaves_no_current_gun_and_empty_hud_values()
    {
        var p = WeaponPlayer.Load();
        p.Tap("Drop");
        Assert.Empty(p.Atts.weapons);
        Assert.Null(p.Weapon.cGunAtt);
        // An index of -1 stands for having no gun, and the name and clip getters must still answer
        // in that state.
        Assert.Equal(-1, p.Weapon.NextWeaponIndex);
        Assert.Equal("", p.Weapon.GetCurrentWeaponName());
        Assert.Equal(0, p.Weapon.GetCurrentClip());
        p.Settle(S.Empty);
        // With nothing to draw, the holster button must leave the graph in Empty.
        p.Tap("Holster");
        p.Host.Step(30);
        Assert.True(p.InState(S.Empty));
    }

    [Fact]
    public void The_flashlight_button_toggles_the_rifles_light_once_per_press()
    {
        var p = WeaponPlayer.Load();
        var modifiable = p.Gun.Node.GetComponent<ModifiableGun>()!;
        var beam = modifiable.FlashLight!.childFlashlight!;
        Assert.False(beam.ActiveSelf);
        p.Host.Runtime.Clock.FixedDeltaTime = 1f / 20f;
        p.Host.Step(3, (input, _) => input.Press("Flashlight"));
        p.Host.Step(1, (input, _) => input.Release("Flashlight"));
        Assert.True(beam.ActiveSelf);
        Assert.True(modifiable.IsFlashLightOn);
        // The second toggle is made while aiming, so the button has to work in that stance too.
        p.Tap("Ready");
        p.Host.Step(30);
        Assert.True(p.Weapon.IsAimingSight);
        p.Tap("Flashlight");
        Assert.False(beam.ActiveSelf);

        // A gun without a flashlight ignores the button.
        var pistol = WeaponPlayer.Load(guns: new[] { GunKind.Pistol });
        Assert.Null(pistol.Gun.Node.GetComponent<ModifiableGun>());
        // There is no light to check here: the test passes if the tap and the two frames after it
        // throw nothing.
        pistol.Tap("Flashlight");
        pistol.Host.Step(2);
    }
}
