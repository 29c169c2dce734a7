/*
 * Checks the HUD pictures of guns and ammunition by reading their pixels. For each gun kind it
 * measures the opaque area and its bounding box, which catches blank, solid, cropped or tiny
 * renderings without a stored reference picture.
 */
using Korvane.Content.Weapons;

namespace Korvane.Tests.Hud;

public sealed class GunPictureTests
{
    [Theory]
    [InlineData(GunKind.Rifle)]
    [InlineData(GunKind.Pistol)]
    [InlineData(GunKind.Shotgun)]
    [InlineData(GunKind.SniperRifle)]
    [InlineData(GunKind.RocketLauncher)]
    public void Each_gun_gets_one_picture_rendered_from_its_model_and_kept(GunKind kind)
    {
        var first = GunTuning.Equip(GunModels.Build(kind));
        var second = GunTuning.Equip(GunModels.Build(kind));
        var picture = first.hudSprite!;
        // Two separately built guns must share one sprite object, so the picture is kept per kind
        // and not rendered for each gun.
        Assert.Same(picture, second.hudSprite);

        // The model fills the picture's width or height (it keeps its proportions) inside a clear border, and it is
        // neither a blank nor a solid block.
        int covered = 0, left = picture.Width, right = -1, top = picture.Height, bottom = -1;
        for (int y = 0; y < picture.Height; y++)
        for (int x = 0; x < picture.Width; x++)
        {
            // Pixels take four bytes, the fourth being alpha: in a picture 10 wide, x 2 and y 1
            // read byte 51.
            if (picture.Pixels[(y * picture.Width + x) * 4 + 3] < 128) continue;
            covered++;
            left = Math.Min(left, x);
            right = Math.Max(right, x);
            top = Math.Min(top, y);
            bottom = Math.Max(bottom, y);
        }

        Assert.InRange(covered, picture.Width * picture.Height / 20, picture.Width * picture.Height * 3 / 4);
        Assert.True(left >= 1 && top >= 1 && right <= picture.Width - 2 && bottom <= picture.Height - 2, "no clear border");
        Assert.True(right - left >= picture.Width * 3 / 4 || bottom - top >= picture.Height * 3 / 4,
            $"the model covers only {left}-{right} × {top}-{bottom}");
        Assert.Equal(0, picture.Pixels[3]); // the corner stays clear
    }

    [Fact]
    public void Every_ammunition_type_has_a_picture()
    {
        var ammo = AmmoTypes.Shared;
        foreach (var type in new[] { ammo.Rifle, ammo.RiflePiercing, ammo.Pistol, ammo.Shotgun, ammo.Sniper, ammo.Rocket })
            Assert.NotNull(type.hudSprite);
        // Compares the contents, so two sprites with identical pixels would fail.
        Assert.NotEqual(ammo.Rifle.hudSprite!.Pixels, ammo.RiflePiercing.hudSprite!.Pixels);
    }
}
