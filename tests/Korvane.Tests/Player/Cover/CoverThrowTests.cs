/*
 * Throws a grenade from behind the low wall and watches the whole throw frame by frame, to show
 * that it peeks, ends the peek and leaves him in cover.
 */
using Korvane.Player;

namespace Korvane.Tests.Player.Cover;

/// <summary>Throwing a grenade from cover: the throw peeks over the wall and cover is kept after it.</summary>
public class CoverThrowTests
{
    [Fact]
    public void A_throw_from_behind_the_low_wall_peeks_over_it_and_he_stays_in_cover_after_it()
    {
        using var kit = new CoverYardKit(CoverYardKit.BesideLowWall, 0f);
        Assert.True(kit.TakeCover());
        var throwing = kit.Atts.ThrowSystem()!;
        // Counted beforehand, so that only an Exploder added by this throw ends the wait.
        int before = kit.Host.Scene.FindComponents<Exploder>().Count;
        kit.Tap("Throw");
        bool peeked = false;
        int frames = kit.Host.StepUntil(() =>
        {
            // Latched with an or, because the peek may be over by the time the wait returns.
            peeked |= kit.Cover.IsUpPeeking || kit.Cover.IsEdgePeeking;
            return kit.Host.Scene.FindComponents<Exploder>().Count > before && !throwing.IsThrowing;
        }, 400);
        Assert.True(frames >= 0, $"no grenade thrown from cover (throwing {throwing.IsThrowing})");
        Assert.True(peeked, "the throw did not peek");
        kit.Host.StepSeconds(1f);
        Assert.False(kit.Cover.IsPeeking);
        Assert.True(kit.Cover.IsInCover);
        Assert.False(kit.Camera.IsOverridenWithKey(CoverCSMB.c_overrideKey2));
    }
}
