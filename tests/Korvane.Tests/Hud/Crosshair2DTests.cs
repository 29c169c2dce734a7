/*
 * Checks the layout, spread and visibility of the 2D crosshair. Layout tests compare the piece
 * positions with the ring radius; spread tests fire through the player or call the crosshair's
 * handlers directly. The visibility tests follow the ring through aiming, un-aiming and
 * holstering, where IsShown, IsActive and the list of pieces must agree.
 */
using Korvane.Platform.UI;
using Korvane.Player.Hud;
using S = Korvane.Player.PlayerAnimStates;

namespace Korvane.Tests.Hud;

public sealed class Crosshair2DTests
{
    [Theory]
    [InlineData(4, new[] { 0, 90, 180, 270 })]
    [InlineData(5, new[] { 0, 72, 144, 216, 288 })]
    [InlineData(7, new[] { 0, 51, 102, 154, 205, 257, 308 })]
    public void The_pieces_sit_round_the_ring_at_whole_degree_angles(int count, int[] angles)
    {
        var h = HudPlayer.Load(g =>
        {
            g.crosshair2D = UiSprite.Solid("own", 2, 8, UiColor.White);
            g.crosshairCount = count;
        });
        Assert.Equal(count, h.Crosshair.Images.Count);
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(angles[i], h.Crosshair.Images[i].Rotation);
            var at = h.Crosshair.Images[i].RectTransform.AnchoredPosition;
            float rad = angles[i] * MathF.PI / 180f;
            // Angle 0 lies at (0, radius) and 90 at (-radius, 0). The position is computed from
            // the cut angle, so it agrees with the piece's rotation.
            Assert.Equal(-MathF.Sin(rad) * h.Crosshair.RingRadius, at.X, 3);
            Assert.Equal(MathF.Cos(rad) * h.Crosshair.RingRadius, at.Y, 3);
        }
    }

    [Fact]
    public void A_gun_without_its_own_picture_uses_the_default_with_the_default_count()
    {
        var h = HudPlayer.Load(g => g.crosshair2D = null);
        Assert.Equal(h.Crosshair.defaultCrosshairCount, h.Crosshair.Images.Count);
        Assert.All(h.Crosshair.Images, i => Assert.Same(h.Crosshair.defaultCrosshair2D, i.Sprite));
    }

    [Fact]
    public void A_single_piece_sits_at_the_start_space_above_the_centre_and_never_spreads()
    {
        var h = HudPlayer.Load(g =>
        {
            g.crosshair2D = UiSprite.Solid("dot", 4, 4, UiColor.White);
            g.crosshairCount = 1;
        });
        var piece = Assert.Single(h.Crosshair.Images);
        Assert.Equal(new Vec2(0f, h.Crosshair.crosshairStartSpace), piece.RectTransform.AnchoredPosition);
        h.P.Tap("Ready");
        h.Host.StepSeconds(1f);
        h.FireShots(3);
        // Aiming and firing both had their chance to widen the ring, so a zero here means one
        // piece is exempt from spread.
        Assert.Equal(0f, h.Crosshair.AdditionalFireSpace);
        Assert.Equal(new Vec2(0f, h.Crosshair.crosshairStartSpace), piece.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void Three_shots_of_spread_ten_add_six_to_the_ring_radius()
    {
        var h = HudPlayer.Load(g => g.spreadAmount = 10f);
        h.Crosshair.spaceMultiplierPerShot = 0.2f;
        h.Crosshair.OnWeaponAim(h.P.Gun);
        float before = h.Crosshair.RingRadius;
        // Each shot adds 10 × 0.2 = 2, so three add 6. No frame is stepped between the calls,
        // which keeps the ring from closing and spoiling the sum.
        for (int i = 0; i < 3; i++) h.Crosshair.OnWeaponFire(h.P.Gun);
        Assert.Equal(before + 6f, h.Crosshair.RingRadius, 4);
    }

    [Fact]
    public void The_ring_widens_with_real_shots_fades_in_while_aimed_and_closes_again()
    {
        var h = HudPlayer.Load(g => g.maxClipCapacity = g.currentClipCapacity = 60);
        Assert.False(h.Crosshair.IsShown);
        h.P.Tap("Ready");
        h.P.StepUntil(() => h.P.Weapon.IsAiming, 120, "no aim");
        h.Host.StepSeconds(0.6f);
        Assert.True(h.Crosshair.IsShown);
        Assert.InRange(h.Crosshair.FadeAlpha, 0.9f, 1f);
        float closed = h.Crosshair.RingRadius;

        h.FireShots(5);
        float widened = h.Crosshair.AdditionalFireSpace;
        Assert.True(widened > 0f, "the shots did not widen the ring");
        // Piece 0 sits at angle 0, so its Y equals the ring radius and can be compared with the
        // closed radius.
        Assert.True(h.Crosshair.Images[0].RectTransform.AnchoredPosition.Y > closed);

        h.Host.StepSeconds(3f);
        // The limit is relative to the widened space, because the ring only has to be nearly
        // closed after three seconds.
        Assert.True(h.Crosshair.AdditionalFireSpace < widened * 0.1f, $"still {h.Crosshair.AdditionalFireSpace} of {widened}");

        // Un-aiming fades the ring out and then stops it.
        h.P.Tap("Ready");
        h.P.StepUntil(() => !h.P.Weapon.IsAiming, 120, "still aiming");
        h.Host.StepSeconds(1.5f);
        Assert.False(h.Crosshair.IsShown);
        Assert.False(h.Crosshair.IsActive);
    }

    [Fact]
    public void A_holster_event_while_aimed_removes_the_ring_at_once()
    {
        // The weapon system itself un-aims before it holsters; the crosshair must not rely on that.
        var h = HudPlayer.Load();
        h.P.Tap("Ready");
        h.P.StepUntil(() => h.P.Weapon.IsAiming, 120, "no aim");
        h.Host.StepSeconds(0.5f);
        Assert.True(h.Crosshair.IsShown);
        h.P.Weapon.Events.InvokeWeaponHolster(h.P.Gun);
        // Checked without a step in between, so the event handler itself has to clear the ring; a
        // fade over later frames would fail.
        Assert.Empty(h.Crosshair.Images);
        Assert.False(h.Crosshair.IsShown);
        Assert.False(h.Crosshair.IsActive);
    }
}
