/*
 * Drives the HUD's throwable counter with a real thrower instead of setting its text. The HUD is
 * built inside the throw yard's own scene, and each throw or swipe is followed by some running
 * time before the digits and the name are read.
 */
using Korvane.Content.Screens;
using Korvane.Content.Weapons;
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;
using Korvane.Player.Hud;
using Korvane.Tests.Weapons.Throwing;

namespace Korvane.Tests.Hud;

public sealed class ThrowableCounterTests
{
    [Fact]
    public void The_throwable_counter_follows_real_throws_and_switches()
    {
        Canvas3D? hud = null;
        var yard = ThrowYard.Load(extra: scene => hud = PlayerHud.Build(scene, new List<SceneNode>()).Canvas3D.GetComponent<Canvas3D>(),
            bags: new List<Korvane.ThrowableBag> { ThrowYard.Bag(GrenadeKind.Frag, 3), ThrowYard.Bag(GrenadeKind.Sticky, 12) });
        yard.Host.StepSeconds(0.6f);
        var name = yard.Host.Scene.FindNode(HudNodeNames.ThrowableName)!.GetComponent<UiText>()!;
        // Counts below ten are padded to two digits: 3 reads "03", then "02" after one throw.
        Assert.Equal("03", hud!.ShownDigits(HudNodeNames.ThrowableCount));
        Assert.Equal(yard.Throw.GetThrowableName(), name.Text);

        yard.TapThrow();
        yard.SettleEmpty();
        yard.Host.StepSeconds(0.6f);
        Assert.Equal("02", hud.ShownDigits(HudNodeNames.ThrowableCount));

        yard.SwipeLeft();
        yard.Host.StepSeconds(1.5f);
        // The sticky bag keeps its own count of 12, untouched by the frag throw.
        Assert.Equal("12", hud.ShownDigits(HudNodeNames.ThrowableCount));
        Assert.Equal(yard.Throw.GetThrowableName(), name.Text);
        Assert.Contains("Sticky", name.Text, StringComparison.Ordinal);
    }
}
