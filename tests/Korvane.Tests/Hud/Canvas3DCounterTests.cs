/*
 * Checks what the 3D HUD shows for ammunition, throwables, the gun picture and health. Most tests
 * load a HudPlayer, change the game state or raise an event, let the digit rolls finish, and
 * compare the displayed text. Counters need that wait because digits change in the middle of a
 * roll, not when the event arrives. Tests of the roll itself read the animator's triggers before
 * the next step.
 */
using Korvane.Common;
using Korvane.Content.Weapons;
using Korvane.Platform.Diagnostics;
using Korvane.Player;
using Korvane.Player.Hud;
using S = Korvane.Player.PlayerAnimStates;

namespace Korvane.Tests.Hud;

public sealed class Canvas3DCounterTests
{
    private static AmmoTypes Ammo => AmmoTypes.Shared;

    /// <summary>
    /// Clip digits stop at 99 and total digits at 999. The reload rows assume a clip of 30: from 5
    /// with 100 carried it takes 25 and leaves 75, while with only 10 carried it ends at 15 and 0.
    /// The pickup row adds 50 to 90, and the switch row shows the pistol's 12 and its own 36.
    /// </summary>
    [Theory]
    [InlineData("draw", 7, 123, "07", "123")]
    [InlineData("draw", 30, 1000, "30", "999")]
    [InlineData("draw", 150, 90, "99", "090")]
    [InlineData("draw", 0, 0, "00", "000")]
    [InlineData("fire", 10, 90, "09", "090")]
    [InlineData("fire3", 30, 90, "27", "090")]
    [InlineData("reload", 5, 100, "30", "075")]
    [InlineData("reload", 5, 10, "15", "000")]
    [InlineData("switch", 30, 90, "12", "036")]
    [InlineData("pickup", 30, 90, "30", "140")]
    [InlineData("drop", 30, 90, "00", "000")]
    public void The_counters_follow_the_weapon_events(string action, int clip, int bag, string clipDigits, string totalDigits)
    {
        var h = HudPlayer.Load(g =>
        {
            // Raises the capacity for rows such as 150, so the clip never holds more than its
            // maximum.
            g.maxClipCapacity = Math.Max(g.maxClipCapacity, clip);
            g.currentClipCapacity = clip;
        }, new List<AmmoBag> { AmmoTypes.Bag(Ammo.Rifle, bag), AmmoTypes.Bag(Ammo.Pistol, 36) },
            action == "switch" ? new[] { GunKind.Rifle, GunKind.Pistol } : null);
        var p = h.P;
        switch (action)
        {
            case "fire": h.FireShots(1); break;
            case "fire3": h.FireShots(3); break;
            case "reload":
                p.Tap("Reload");
                // Waiting for the reload state first matters: right after the tap the gun can
                // still be idle, and settling on idle would then prove nothing.
                p.StepUntil(() => p.WeaponState() == S.ReloadWeapon, 30, "the reload did not start");
                p.Settle(S.IdleWithWeapon);
                break;
            case "switch":
                // Set before the switch, so the expected 12 can only come from the second gun.
                p.Guns[1].currentClipCapacity = 12;
                p.Tap("UpSwipe");
                // Both conditions are needed, because the current gun may change before its draw
                // animation has reached idle.
                p.StepUntil(() => p.Weapon.cGunAtt == p.Guns[1] && p.InState(S.IdleWithWeapon), 600, "no switch to the pistol");
                break;
            case "pickup":
                // What a supply crate does through the weapon system: more cartridges, then the supply event.
                p.Atts.ammoBag[0].haveCount += 50;
                p.Weapon.Events.InvokeSupplyCollect();
                break;
            case "drop":
                p.Tap("Drop");
                p.StepUntil(() => p.Weapon.cGunAtt == null, 600, "the gun was not dropped");
                break;
        }

        h.SettleRolls();
        Assert.Equal(clipDigits, h.Clip);
        Assert.Equal(totalDigits, h.Total);
    }

    [Theory]
    [InlineData(0, "00")]
    [InlineData(3, "03")]
    [InlineData(99, "99")]
    [InlineData(150, "99")]
    public void The_throwable_counter_shows_the_selected_throwables(int count, string digits)
    {
        // The source is attached after loading, so the counter has to pick it up from a HUD that
        // is already running.
        var h = HudPlayer.Load();
        var throwables = new FakeThrowables { Count = count, Name = "Frag" };
        h.Hud.Throwables = throwables;
        h.SettleRolls();
        Assert.Equal(digits, h.Throwables);

        // A throw uses one up: the exit event brings the counter down.
        throwables.Count = Math.Max(0, count - 1);
        // The count is lowered before the event, which carries no gun or number, so the HUD has to
        // read the new count from the source. From 150 the display stays at 99, and from 0 it
        // stays at 00.
        h.Hud.OnThrowableExit(null);
        h.SettleRolls();
        Assert.Equal(Canvas3D.Digits(Math.Max(0, count - 1), 2), h.Throwables);
    }

    [Fact]
    public void The_digits_start_at_zero_with_one_throwable_and_roll_to_the_state_after_start()
    {
        // Builds the HUD by hand because HudPlayer.Load takes two steps, and here the display is
        // read after one.
        var p = Weapons.WeaponPlayer.Load(drawn: false);
        var (canvas, _) = Korvane.Content.Screens.PlayerHud.Build(p.Host.Scene, new List<Platform.Scenes.SceneNode>());
        var hud = canvas.GetComponent<Canvas3D>()!;
        p.Host.Step(1);
        Assert.Equal("00", hud.ShownDigits(HudNodeNames.CurrentClip));
        Assert.Equal("000", hud.ShownDigits(HudNodeNames.TotalAmmo));
        Assert.Equal("01", hud.ShownDigits(HudNodeNames.ThrowableCount));
        // No throwable is carried: the second digit rolls, and changes only when the roll is invisible.
        Assert.True(hud.CounterAnimator(HudNodeNames.ThrowableCount)!.GetTrigger("Text1Change")
                    || ((HudCounterRoll)hud.CounterAnimator(HudNodeNames.ThrowableCount)!).IsRolling);
        p.Host.StepSeconds(0.6f);
        Assert.Equal("00", hud.ShownDigits(HudNodeNames.ThrowableCount));
    }

    [Fact]
    public void From_10_to_09_the_first_digit_rolls_and_from_09_to_08_only_the_second_and_digits_change_at_the_notification()
    {
        var h = HudPlayer.Load(g => g.currentClipCapacity = 10);
        var roll = (HudCounterRoll)h.Hud.CounterAnimator(HudNodeNames.CurrentClip)!;
        Assert.Equal("10", h.Clip);

        // From 10 to 09 both digits differ, yet only the first digit's trigger is expected. From
        // 09 to 08 the first digit stays, so only the second is triggered.
        h.P.Gun.currentClipCapacity = 9;
        h.Hud.OnFire(h.P.Gun);
        // The triggers are read before any step, since stepping lets the animator consume them.
        Assert.True(roll.GetTrigger("Text0Change"));
        Assert.False(roll.GetTrigger("Text1Change"));
        Assert.Equal("10", h.Clip); // not yet: the digits wait for the invisible moment
        h.SettleRolls();
        Assert.Equal("09", h.Clip);

        h.P.Gun.currentClipCapacity = 8;
        h.Hud.OnFire(h.P.Gun);
        // Also shows that the earlier roll used up its trigger and did not leave it set for this
        // shot.
        Assert.False(roll.GetTrigger("Text0Change"));
        Assert.True(roll.GetTrigger("Text1Change"));
        h.Host.Step(1);
        Assert.Equal("09", h.Clip);
        h.SettleRolls();
        Assert.Equal("08", h.Clip);
    }

    [Fact]
    public void Carried_counter_reading_zero_while_a_reload_still_finds_ammo_of_the_caliber()
    {
        // The loaded type's bag is empty, another type of the same caliber is carried: the reload will use it.
        var h = HudPlayer.Load(g => g.currentClipCapacity = 5,
            new List<AmmoBag> { AmmoTypes.Bag(Ammo.Rifle, 0), AmmoTypes.Bag(Ammo.RiflePiercing, 30) });
        // The total covers both rifle types, 0 + 30. The reload moves 25 into the clip of 5, which
        // leaves 30 loaded and 5 carried.
        Assert.Equal("030", h.Total);
        h.P.Tap("Reload");
        h.P.StepUntil(() => h.P.WeaponState() == S.ReloadWeapon, 30, "the reload did not start");
        h.P.Settle(S.IdleWithWeapon);
        h.SettleRolls();
        Assert.Equal("30", h.Clip);
        Assert.Equal("005", h.Total);
    }

    [Fact]
    public void A_gun_without_a_hud_picture_makes_the_weapon_picture_invisible_and_shows_its_name()
    {
        var h = HudPlayer.Load(g => g.hudSprite = null);
        var image = h.Host.Scene.FindNode(HudNodeNames.WeaponImage)!.GetComponent<Platform.UI.UiImage>()!;
        var name = h.Host.Scene.FindNode(HudNodeNames.WeaponName)!.GetComponent<Platform.UI.UiText>()!;
        // The picture is hidden through its alpha, so the image component can still be found and
        // its colour read.
        Assert.Equal(0f, image.Color.A);
        Assert.Equal(h.P.Gun.weaponName, name.Text);
        Assert.NotEqual("", name.Text);
    }

    /// <summary>
    /// The text is rounded to a whole number, 37.6 to 38, but the tint uses the unrounded share,
    /// 0.376.
    /// </summary>
    [Theory]
    [InlineData(37.6f, 100f, "38")]
    [InlineData(100f, 100f, "100")]
    [InlineData(0f, 100f, "0")]
    public void Health_shows_without_decimals_and_tints_the_backgrounds(float health, float max, string text)
    {
        var h = HudPlayer.Load();
        var hp = h.P.Player.GetComponent<Health>()!;
        hp.maxHealth = max;
        hp.health = health;
        h.Host.Step(1);
        Assert.Equal(text, h.Host.Scene.FindNode(HudNodeNames.HealthText)!.GetComponent<Platform.UI.UiText>()!.Text);
        var expected = Platform.UI.UiColor.Lerp(h.Hud.zeroColor, h.Hud.maxColor, health / max);
        Assert.Equal(expected, FirstBackgroundImage(h)!.Color);
    }

    [Fact]
    public void Health_below_zero_after_an_overkill_reads_zero_not_minus()
    {
        var h = HudPlayer.Load();
        // Writes the field directly, bypassing the damage code, to get a value below zero. Both
        // the text and the tint must treat it as 0.
        h.P.Player.GetComponent<Health>()!.health = -36f;
        h.Host.Step(1);
        Assert.Equal("0", h.Host.Scene.FindNode(HudNodeNames.HealthText)!.GetComponent<Platform.UI.UiText>()!.Text);
        Assert.Equal(Platform.UI.UiColor.Lerp(h.Hud.zeroColor, h.Hud.maxColor, 0f), FirstBackgroundImage(h)!.Color);
    }

    [Fact]
    public void A_zero_maximum_health_is_reported_once_and_tints_as_full_for_a_living_player()
    {
        // Capturing starts before the HUD loads, so no message is missed. Three steps with a
        // single match show that the error is not repeated on each frame.
        using var log = new LogCapture();
        var h = HudPlayer.Load();
        var hp = h.P.Player.GetComponent<Health>()!;
        hp.maxHealth = 0f;
        hp.health = 50f;
        h.Host.Step(3);
        Assert.Single(log.Messages, m => m.Level == LogLevel.Error && m.Text.Contains("maximum health", StringComparison.Ordinal));
        // Health divided by a maximum of 0 gives no usable share, so a player with health left is
        // expected to get the full colour, a share of 1.
        Assert.Equal(Platform.UI.UiColor.Lerp(h.Hud.zeroColor, h.Hud.maxColor, 1f), FirstBackgroundImage(h)!.Color);
    }

    /// <summary>
    /// Returns the first panel found with "Background" in its node name, or null if there is none,
    /// so renaming those nodes breaks the tint checks.
    /// </summary>
    private static Platform.UI.UiGraphic? FirstBackgroundImage(HudPlayer h)
    {
        foreach (var i in h.Hud.Node.GetComponentsInChildren<Platform.UI.UiPanel>())
            if (i.Node.Name.Contains("Background", StringComparison.Ordinal)) return i;
        return null;
    }
}
