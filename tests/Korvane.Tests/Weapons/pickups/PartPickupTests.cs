/*
 * Lays a rifle within reach of a player who carries a holstered pistol, then checks what passes to
 * the player: the gun, the knowledge of its parts, or nothing. The item checker has to notice the
 * lying gun first, so steps are run between laying it and pressing use. Taking a gun needs that
 * press, while cartridges are collected just by standing near, which is why the test of a gun
 * without an ammunition type presses nothing.
 */
using Korvane.Common;
using Korvane.Content.Weapons;
using Korvane.Platform.Physics;
using Korvane.Player;

namespace Korvane.Tests.Weapons;

/// <summary>Pick-ups and the parts of guns with parts; lying guns without an ammunition type.</summary>
public sealed class PartPickupTests
{
    /// <summary>
    /// Refitting happens before the rifle joins the scene, so it is first seen with its final
    /// parts. The collider is switched on and the body made dynamic so that it lies in the world as
    /// a physical object.
    /// </summary>
    private static GunAtt LayRifle(WeaponPlayer p, Vec3 position, Action<GunTemplate>? refit = null)
    {
        var template = GunModels.Build(GunKind.Rifle);
        refit?.Invoke(template);
        var gun = template.Root.GetComponent<GunAtt>()!;
        template.Root.LocalPosition = position;
        template.Root.GetComponent<Collider>()!.Enabled = true;
        template.Root.GetComponent<RigidBody>()!.IsKinematic = false;
        p.Host.Scene.Add(template.Root);
        return gun;
    }

    [Fact]
    public void Picking_up_a_rifle_with_a_magnified_sight_teaches_the_sight()
    {
        var parts = RifleParts.Shared;
        var p = WeaponPlayer.Load(drawn: false, guns: new[] { GunKind.Pistol }, itemChecker: true);
        var scope = parts.Scope.GetComponent<GunPart>()!;
        // Without this check the later one would prove nothing, since the scope might have been
        // known from the start.
        Assert.DoesNotContain(scope, p.Atts.learnedGunPartPrefabs);
        var lying = LayRifle(p, new Vec3(0f, 0.2f, 0.7f), t =>
        {
            // The children are copied to a list because detaching one changes the collection being
            // walked.
            foreach (var child in t.Root.Children.ToList())
                if (child.GetComponent<GunPart>()?.partPrefab == parts.RedDot) child.SetParent(null, false);
            RifleParts.Mount(t.Root, sight: parts.Scope, factory: false);
        });
        p.Host.Step(10);
        Assert.Same(lying.Node, p.Items!.BestPickable);
        p.Tap("Use");
        p.Host.Step();
        Assert.Contains(lying.Node, p.Atts.weapons);
        Assert.Contains(scope, p.Atts.learnedGunPartPrefabs);
        // The sight must be learned exactly once; a duplicate would make it appear twice among the
        // known parts.
        Assert.Single(p.Atts.learnedGunPartPrefabs, x => x == scope);
        // The red dot was taken off this rifle beforehand, so parts are learned from what the gun
        // actually carries, not from its kind.
        Assert.DoesNotContain(parts.RedDot.GetComponent<GunPart>()!, p.Atts.learnedGunPartPrefabs);
    }

    [Fact]
    public void Below_the_carry_limit_a_picked_up_gun_is_taken()
    {
        var p = WeaponPlayer.Load(drawn: false, guns: new[] { GunKind.Pistol }, itemChecker: true);
        var lying = LayRifle(p, new Vec3(0f, 0.2f, 0.7f));
        p.Host.Step(10);
        p.Tap("Use");
        p.Host.Step();
        Assert.Equal(2, p.Atts.weapons.Count);
        Assert.False(lying.Node.ActiveSelf);
    }

    [Fact]
    public void Collecting_from_a_lying_gun_with_no_ammunition_type_made_an_empty_bag_it_now_skips_the_gun()
    {
        // Starting with one pistol bag makes an unwanted bag visible as a second entry.
        var p = WeaponPlayer.Load(drawn: false, guns: new[] { GunKind.Pistol }, itemChecker: true,
            ammo: new List<AmmoBag> { AmmoTypes.Bag(AmmoTypes.Shared.Pistol, 10) });
        var lying = LayRifle(p, new Vec3(0f, 0.2f, 0.7f));
        lying.currentProjectilePrefab = null;
        // The clip is full on purpose: there are cartridges to take and only the missing type
        // stops it.
        lying.currentClipCapacity = 30;
        p.Host.Step(20);
        Assert.Single(p.Atts.ammoBag);
        Assert.Equal(30, lying.currentClipCapacity);
        // Asks the collecting method directly as well: a null type yields 0 taken and adds no bag,
        // whatever amount is offered.
        Assert.Equal(0, p.Weapon.CollectAmmo(null, 30));
        Assert.Single(p.Atts.ammoBag);
    }
}
