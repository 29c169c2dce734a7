/*
 * Puts the player within reach of lying grenades or a supply crate and checks what the use button
 * moves into his throwable bags. A test builds its scene through ThrowYard.Load, steps the host,
 * calls Use, then compares the counts in the player's bag list with those it started from. The
 * starting bags are the yard's granted ones, unless a test passes its own list.
 */
using Korvane.Content.Scenes;
using Korvane.Content.Weapons;
using Korvane.Platform.Scenes;

namespace Korvane.Tests.Weapons.Throwing;

/// <summary>Taking grenades: lying ones with the use button, and from a supply box.</summary>
public sealed class ThrowablePickupTests
{
    private static void Use(ThrowYard yard)
    {
        // Press and release get a frame each, and the five frames after them let the pickup take
        // effect before the caller reads the counts.
        yard.Host.Step(1, (i, _) => i.Press("Use"));
        yard.Host.Step(1, (i, _) => i.Release("Use"));
        yard.Host.Step(5);
    }

    [Fact]
    public void Grenades_lying_at_his_feet_are_taken_with_the_use_button_and_gone_from_the_ground()
    {
        SceneNode lying = null!;
        var yard = ThrowYard.Load(extra: scene => lying = YardGrenadeProps.LyingGrenades(scene, null, new Vec3(0.3f, 0f, 0.6f), GrenadeKind.Frag, 2));
        var bags = yard.Atts.throwableBag;
        Assert.Equal(10, bags[0].haveCount);
        yard.Host.Step(10);
        Assert.Equal(10, bags[0].haveCount); // nothing without the button
        Use(yard);
        Assert.Equal(12, bags[0].haveCount);
        Assert.False(lying.IsAlive);
    }

    [Fact]
    public void Lying_grenades_of_a_kind_he_has_none_of_make_a_new_bag_he_can_throw_from()
    {
        // An empty list takes the place of the granted grenades, so a bag found later can only
        // come from the pickup.
        var yard = ThrowYard.Load(bags: new List<ThrowableBag>(),
            extra: scene => YardGrenadeProps.LyingGrenades(scene, null, new Vec3(0.3f, 0f, 0.6f), GrenadeKind.Sticky, 2));
        Assert.False(yard.Throw.HaveAnyThrowable());
        yard.Host.Step(10);
        Use(yard);
        var bag = Assert.Single(yard.Atts.throwableBag);
        Assert.Equal(2, bag.haveCount);
        Assert.Equal(15, bag.maxCarryCount);
        var thrown = yard.TapThrow();
        Assert.Equal("Sticky Grenade", thrown.throwableName);
        // Two were picked up and one was thrown, which leaves one.
        Assert.Equal(1, yard.Throw.GetThrowableCount());
    }

    [Fact]
    public void A_grenade_crate_fills_the_bags_to_their_limit_and_keeps_its_own_counts()
    {
        SupplyBox box = null!;
        var yard = ThrowYard.Load(extra: scene =>
        {
            box = SupplyCrate.Build(scene, null, "Grenade Crate", new Vec3(0f, 0f, 0.9f), 0f, new List<AmmoBag>()).GetComponent<SupplyBox>()!;
            box.throwableBags = new List<ThrowableBag> { ThrowYard.Bag(GrenadeKind.Frag, 8), ThrowYard.Bag(GrenadeKind.Impact, 3) };
        });
        yard.Host.Step(10);
        Use(yard);
        var bags = yard.Atts.throwableBag;
        Assert.Equal(15, bags[0].haveCount); // 10 + 8, held to the bag's 15
        Assert.Equal(7, bags[1].haveCount);  // 4 + 3
        // The player could take only 5 of the 8, yet the box still shows 8.
        Assert.Equal(8, box.throwableBags[0].haveCount);
        Assert.Equal(3, box.throwableBags[1].haveCount);
    }
}
