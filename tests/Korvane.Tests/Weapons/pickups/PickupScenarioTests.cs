/*
 * Covers what a player can take from the ground or from a supply box: cartridges from nearby guns,
 * refills on use, and whole guns up to the carry limit. Yard loads a player with an item checker
 * and a recording HUD, LayGun puts a gun in reach, and the steps that follow let the checker build
 * its offer. A press of use then acts on that offer, and the tests compare bags, carried guns, HUD
 * texts and the lists of the checker. The last test loads the real yard scene instead.
 */
using Korvane.Common;
using Korvane.Content.Scenes;
using Korvane.Content.Weapons;
using Korvane.Platform;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Player;
using S = Korvane.Player.PlayerAnimStates;

namespace Korvane.Tests.Weapons;

public sealed class PickupScenarioTests
{
    /// <summary>
    /// Bags are matched by reference to the projectile prefab, so lying guns, bags and checks must
    /// all draw on this one shared set.
    /// </summary>
    private static readonly AmmoTypes Ammo = AmmoTypes.Shared;

    // A gun lying on the ground in front of the player's feet, as a dropped one lies: collider on, body dynamic.
    private static GunAtt LayGun(WeaponPlayer p, GunKind kind, Vec3 position, int? clip = null)
    {
        var template = GunModels.Build(kind);
        var gun = GunTuning.Equip(template);
        // Null keeps the clip that Equip gave the gun, while 0 is a real value and empties it.
        if (clip is int c) gun.currentClipCapacity = c;
        var node = template.Root;
        node.LocalPosition = position;
        node.GetComponent<Collider>()!.Enabled = true;
        node.GetComponent<RigidBody>()!.IsKinematic = false;
        p.Host.Scene.Add(node);
        return gun;
    }

    private static (WeaponPlayer P, RecordingHud Hud) Yard(GunKind[]? guns = null, List<AmmoBag>? ammo = null, bool drawn = false)
    {
        var p = WeaponPlayer.Load(drawn: drawn, guns: guns, ammo: ammo, itemChecker: true);
        return (p, RecordingHud.AddTo(p));
    }

    // A press whose one-frame flag lives for several frames (several frames per physics step).
    private static void LongPress(WeaponPlayer p, string button)
    {
        // Physics steps of 1/20 s in place of 1/60 s stretch the press over several frames. Code
        // that acted on every frame with the flag set would collect repeatedly, which the callers
        // rule out by checking for a single gain. The rate is put back afterwards so that later
        // steps run as usual.
        p.Host.Runtime.Clock.FixedDeltaTime = 1f / 20f;
        p.Host.Step(4, (input, _) => input.Press(button));
        p.Host.Step(1, (input, _) => input.Release(button));
        p.Host.Runtime.Clock.FixedDeltaTime = 1f / 60f;
    }

    /// <summary>
    /// Keeps the carry order, so a gun inserted in the wrong place shows up in the comparison.
    /// </summary>
    private static string Names(WeaponPlayer p) => string.Join(",", p.Atts.weapons.Select(n => n.GetComponent<GunAtt>()!.weaponName));

    /// <summary>
    /// The amount moved is the smaller of the clip and the room in the bag. At 95 of 100 there is
    /// room for 5, so the bag ends at 100 and 30 - 5 = 25 stay in the gun. A full bag moves nothing
    /// and shows the refusal text instead. A bagCount of -1 stands for having no rifle bag.
    /// </summary>
    [Theory]
    [InlineData(95, 100, 30, 100, 25, "Collected Ammo", "Collected :5, 5.56 mm")]
    [InlineData(-1, 0, 30, 30, 0, "Collected Ammo", "Collected :30, 5.56 mm")] // no bag of the type: a new one of 100
    [InlineData(100, 100, 30, 100, 30, "Can't Collect Ammo", "Max carry capacity :5.56 mm")]
    public void A_gun_lying_nearby_gives_up_its_cartridges_as_far_as_the_bag_has_room(
        int bagCount, int bagMax, int lyingClip, int expectedBag, int expectedClip, string textId, string text)
    {
        // The pistol bag comes first and must still hold 10 at the end, which shows that only the
        // matching type is filled.
        var ammo = new List<AmmoBag> { new(Ammo.Pistol, 10, 50) };
        if (bagCount >= 0) ammo.Add(new AmmoBag(Ammo.Rifle, bagCount, bagMax));
        var (p, hud) = Yard(guns: new[] { GunKind.Pistol }, ammo: ammo);
        var lying = LayGun(p, GunKind.Rifle, new Vec3(0.2f, 0.2f, 0.7f), lyingClip);
        p.Host.Step(20);

        var bags = p.Atts.ammoBag.Where(b => b.projectilePrefab == Ammo.Rifle).ToList();
        // Exactly one rifle bag may exist: an existing one is topped up and not joined by a
        // second.
        var bag = Assert.Single(bags);
        Assert.Equal(expectedBag, bag.haveCount);
        Assert.Equal(bagCount >= 0 ? bagMax : WeaponCSMB.NewAmmoBagMaxCarryCount, bag.maxCarryCount);
        Assert.Equal(expectedClip, lying.currentClipCapacity);
        Assert.Equal(10, p.Atts.ammoBag[0].haveCount);
        // Only the start of the id is compared, because an id can carry the name of the ammunition
        // behind it.
        Assert.Contains(hud.Texts, t => t.Id.StartsWith(textId, StringComparison.Ordinal) && t.Text == text);
        Assert.DoesNotContain(lying.Node, p.Atts.weapons); // taking cartridges needs no button and takes no gun
    }

    [Fact]
    public void Use_at_a_supply_box_fills_the_bag_once_per_press_and_the_box_keeps_its_count()
    {
        var (p, hud) = Yard(ammo: new List<AmmoBag> { new(Ammo.Pistol, 20, 100) });
        var offer = new AmmoBag(Ammo.Pistol, 60, 60);
        SupplyCrate.Build(p.Host.Scene, null, "Crate", new Vec3(0f, 0f, 1.2f), 0f, new List<AmmoBag> { offer });
        var collected = 0;
        p.Weapon.Events.onSupplyCollect += () => collected++;
        p.Host.Step(10);
        Assert.NotNull(p.Items!.CAmmoBag);
        Assert.Contains(hud.Texts, t => t == ("Press use to collect ammo", 0.3f, "Press use button to collect :9 mm"));
        Assert.Equal(20, p.Atts.ammoBag[0].haveCount);

        // The bag goes 20, 80, 100: the first press adds the full 60, the second only the 20 that
        // still fit, and the third is refused. The offer still reads 60 after the first press, so
        // the box is not drained.
        LongPress(p, "Use");
        Assert.Equal(80, p.Atts.ammoBag[0].haveCount);
        Assert.Equal(60, offer.haveCount);
        Assert.Equal(1, collected);
        Assert.Contains(hud.Texts, t => t == ("Collected Ammo9 mm", 2.5f, "Collected :60, 9 mm"));

        p.Tap("Use");
        Assert.Equal(100, p.Atts.ammoBag[0].haveCount);
        // Earlier hints have to go from the record, or the check that a full bag gets none would
        // find them.
        hud.Texts.Clear();
        p.Tap("Use");
        Assert.Equal(100, p.Atts.ammoBag[0].haveCount);
        Assert.Contains(hud.Texts, t => t == ("Can't Collect Ammo", 0.5f, "Max carry capacity :9 mm"));
        Assert.DoesNotContain(hud.Texts, t => t.Id == "Press use to collect ammo"); // a full bag gets no hint
    }

    [Fact]
    public void At_the_carry_limit_use_shows_the_limit_text_and_takes_nothing()
    {
        var (p, hud) = Yard(guns: new[] { GunKind.Rifle, GunKind.Pistol });
        Assert.Equal(2, p.Atts.maxWeaponCarryCount);
        var lying = LayGun(p, GunKind.Shotgun, new Vec3(0f, 0.2f, 0.7f));
        p.Host.Step(10);
        // The gun is still offered at the limit; the refusal comes only with the press.
        Assert.Same(lying.Node, p.Items!.BestPickable);

        p.Tap("Use");
        Assert.Contains(hud.Texts, t => t == ("Max carry count reached", 2f, "You can't carry more weapon, drop your weapon to collect :Shotgun"));
        Assert.DoesNotContain(hud.Texts, t => t.Id.StartsWith("Collecting Weapon", StringComparison.Ordinal));
        Assert.Equal("Rifle,Pistol", Names(p));
        Assert.True(lying.Node.ActiveSelf);
        Assert.True(lying.Node.GetComponent<Collider>()!.Enabled);
    }

    /// <summary>
    /// The new gun is inserted at the current index plus one. With the rifle current at 0 the
    /// shotgun lands at 1, before the pistol; with the pistol current at 1 it lands at 2, the end.
    /// </summary>
    [Theory]
    [InlineData(0, true, "Rifle,Shotgun,Pistol")]
    [InlineData(1, false, "Rifle,Pistol,Shotgun")]
    public void A_picked_up_gun_goes_right_after_the_current_one_holstered_and_one_press_takes_one_gun(int current, bool drawn, string order)
    {
        var (p, hud) = Yard(guns: new[] { GunKind.Rifle, GunKind.Pistol }, drawn: drawn);
        // Four places leave room for both lying guns, so if the long press takes only one, the
        // limit is not the reason.
        p.Atts.maxWeaponCarryCount = 4;
        if (!drawn)
        {
            // SetWeapon is not told which gun to use, so the index has to be stored before the
            // call.
            p.Weapon.NextWeaponIndex = current;
            p.Weapon.SetWeapon(false);
        }

        // Remembered as an object, since inserting a gun can shift positions in the list but must
        // not change which gun is current.
        var currentGun = p.Weapon.cGunAtt;
        var shotgun = LayGun(p, GunKind.Shotgun, new Vec3(0f, 0.2f, 0.8f));
        var sniper = LayGun(p, GunKind.SniperRifle, new Vec3(1.1f, 0.2f, 0.2f));
        p.Host.Step(10);
        var best = p.Items!.BestPickable;
        Assert.Same(shotgun.Node, best); // the one nearest the camera's line of sight
        Assert.Contains(hud.Texts, t => t == ("Collecting Weapon" + best!.Name, 0.15f, "Press use button to collect :Shotgun"));
        GunAtt? collected = null;
        p.Weapon.Events.onWeaponCollect += g => collected = g;

        LongPress(p, "Use");
        Assert.Equal(order, Names(p));
        Assert.Same(shotgun, collected);
        Assert.Same(currentGun, p.Weapon.cGunAtt);
        Assert.False(shotgun.Node.ActiveSelf);
        Assert.False(shotgun.Node.GetComponent<Collider>()!.Enabled);
        Assert.True(shotgun.Node.GetComponent<RigidBody>()!.IsKinematic);
        Assert.DoesNotContain(shotgun.Node, p.Items.collectableWeapons);
        Assert.True(sniper.Node.ActiveSelf);
        Assert.Contains(sniper.Node, p.Items.collectableWeapons);
        Assert.True(p.InState(drawn ? S.IdleWithWeapon : S.Empty));
        // One check for both rows: the current gun is in the right hand exactly when the player
        // started with it drawn.
        Assert.Equal(drawn, currentGun!.Node.Parent == p.Weapon.RightHandHold);
    }

    [Fact]
    public void A_dropped_gun_can_be_picked_up_again_and_drawn()
    {
        var (p, _) = Yard(drawn: true);
        var rifle = p.Gun;
        p.Tap("Drop");
        Assert.Empty(p.Atts.weapons);
        p.Settle(S.Empty);
        // Two seconds let the dropped gun come to rest within reach, be noticed again and give up
        // its cartridges.
        p.Host.StepSeconds(2f);
        Assert.Contains(rifle.Node, p.Items!.collectableWeapons);
        // Its cartridges went into a new bag while it lay there.
        Assert.Equal(0, rifle.currentClipCapacity);
        Assert.Equal(30, Assert.Single(p.Atts.ammoBag).haveCount);

        p.Tap("Use");
        // The rifle comes back as the same object, and with no other gun carried it becomes the
        // current one.
        Assert.Same(rifle.Node, Assert.Single(p.Atts.weapons));
        Assert.Same(rifle, p.Weapon.cGunAtt);
        Assert.Empty(p.Items.collectableWeapons);
        Assert.Null(p.Items.BestPickable);

        p.Draw();
        Assert.Same(p.Weapon.RightHandHold, rifle.Node.Parent);
        Assert.True(rifle.Node.ActiveSelf);
        // The collider stays off in the hand, although the drawn gun is active again.
        Assert.False(rifle.Node.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void A_stale_or_missing_offer_takes_nothing()
    {
        // One carried gun is below the limit of two, so a press that takes nothing cannot be
        // explained by the limit.
        var (p, _) = Yard(guns: new[] { GunKind.Rifle });
        var a = LayGun(p, GunKind.Pistol, new Vec3(0f, 0.4f, 0.7f));
        var b = LayGun(p, GunKind.Shotgun, new Vec3(1f, 0.4f, 0.3f));

        // The frame the guns arrive nothing has been offered yet: the press finds no gun and must not fail.
        p.Host.Step(1, (input, _) => input.Press("Use"));
        p.Host.Step(1, (input, _) => input.Release("Use"));
        Assert.Single(p.Atts.weapons);
        p.Host.Step(3);
        // Either gun may be the one offered, so the test reads which it is and derives the other
        // from it later.
        var offered = p.Items!.BestPickable!;
        Assert.NotNull(offered);

        // The offered gun is thrown far along the camera's line of sight, so it stays the best of the last offer but
        // leaves the volume in the step before the press is read.
        var camera = p.CameraRig.FindChild("Main Camera")!;
        offered.Position = camera.Position + camera.Forward * 6f;
        p.Host.Step(1, (input, _) => input.Press("Use"));
        p.Host.Step(1, (input, _) => input.Release("Use"));
        Assert.DoesNotContain(offered, p.Atts.weapons);
        Assert.DoesNotContain(offered, p.Items.collectableWeapons);

        // A gun destroyed while lying inside is forgotten.
        var other = offered == a.Node ? b.Node : a.Node;
        p.Host.Scene.Destroy(other);
        p.Host.Step(3);
        Assert.Empty(p.Items.collectableWeapons);
        p.Tap("Use");
        Assert.Single(p.Atts.weapons);
    }

    [Fact]
    public void The_volume_does_not_turn_into_a_solid_ball_round_the_dead_player()
    {
        var (p, _) = Yard();
        var sphere = p.Items!.Node.GetComponent<SphereCollider>()!;
        p.Host.Step(2);
        // Checked while the player is alive first, since the condition after death would also hold
        // for a volume that had never entered the world.
        Assert.True(sphere.IsInWorld && sphere.IsTrigger);
        p.Atts.InvokePlayerDead();
        p.Host.Step(2);
        // Death may either remove the sphere from the world or leave it there as a trigger; only a
        // solid sphere in the world fails.
        Assert.True(!sphere.IsInWorld || sphere.IsTrigger);
    }

    [Fact]
    public void The_yards_player_refills_at_the_yards_supply_box()
    {
        var host = new HeadlessHost();
        host.Load(new TestYard());
        host.Step(5);
        var player = host.Scene.FindNode(TestYard.PlayerName)!;
        var items = player.FindChild(PlayerSetup.ItemCheckerName)!.GetComponent<ItemsAround>()!;
        var bags = player.GetComponent<PlayerAtts>()!.ammoBag;
        Assert.True(items.IsActiveAndEnabled);
        Assert.Null(items.CAmmoBag); // out of reach at the start

        // Placed one unit from the box, then stepped, because the checker has to find the box
        // before use can act on it.
        player.Position = TestYard.SupplyBoxPosition + new Vec3(0f, 0f, -1f);
        host.Step(5);
        Assert.Same(host.Scene.FindNode(TestYard.SupplyBoxName)!.GetComponent<SupplyBox>(), items.CAmmoBag);
        host.Step(1, (input, _) => input.Press("Use"));
        host.Step(1, (input, _) => input.Release("Use"));
        // Each sum is the carried count plus what the box adds: 90 + 120 = 210 rifle and 36 + 60 =
        // 96 pistol rounds from a single press. The piercing rounds stay at 30.
        Assert.Equal(90 + 120, bags.Single(b => b.projectilePrefab == Ammo.Rifle).haveCount);
        Assert.Equal(36 + 60, bags.Single(b => b.projectilePrefab == Ammo.Pistol).haveCount);
        Assert.Equal(30, bags.Single(b => b.projectilePrefab == Ammo.RiflePiercing).haveCount);
    }
}
