/*
 * Sets up a weapon player with both HUD layers for the tests and drives it through shots and
 * waits. Load builds the player, then any extra scene content, then the HUD, and draws the gun
 * last. The digit properties read what is displayed, so call SettleRolls after a change before
 * comparing them.
 */
using Korvane.Common;
using Korvane.Platform;
using Korvane.Content.Screens;
using Korvane.Content.Weapons;
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;
using Korvane.Player.Hud;
using Korvane.Tests.Weapons;

namespace Korvane.Tests.Hud;

/// <summary>The weapon player with the content's HUD: the 3D HUD and the screen layer (crosshair, hit marks).</summary>
internal sealed class HudPlayer
{
    public required WeaponPlayer P { get; init; }
    public required Canvas3D Hud { get; init; }
    public required Crosshair2D Crosshair { get; init; }

    public HeadlessHost Host => P.Host;

    public static HudPlayer Load(Action<GunAtt>? tuneGun = null, List<AmmoBag>? ammo = null, GunKind[]? guns = null,
        bool drawn = true, Action<Scene>? addToScene = null)
    {
        // The gun stays undrawn here whatever the caller asked for; the draw follows once the HUD
        // exists and has been stepped, so the HUD can react to it.
        var p = WeaponPlayer.Load(tuneGun, drawn: false, guns: guns, ammo: ammo);
        addToScene?.Invoke(p.Host.Scene);
        var (canvas, _) = PlayerHud.Build(p.Host.Scene, new List<SceneNode>());
        var (_, crosshair) = PlayerHud.BuildScreen(p.Host.Scene, "Crosshair");
        p.Host.Step(2);
        var hud = new HudPlayer { P = p, Hud = canvas.GetComponent<Canvas3D>()!, Crosshair = crosshair.GetComponent<Crosshair2D>()! };
        if (drawn)
        {
            p.Draw();
            hud.SettleRolls();
        }

        return hud;
    }

    public string Clip => Hud.ShownDigits(HudNodeNames.CurrentClip)!;
    public string Total => Hud.ShownDigits(HudNodeNames.TotalAmmo)!;
    public string Throwables => Hud.ShownDigits(HudNodeNames.ThrowableCount)!;

    /// <summary>Steps until every counter's roll has finished.</summary>
    public void SettleRolls() => Host.StepSeconds(0.6f);

    /// <summary>Holds "Fire" until exactly <paramref name="shots"/> shots left the gun.</summary>
    public void FireShots(int shots)
    {
        int fired = 0;
        void Count(GunAtt? _) => fired++;
        P.Weapon.Events.onWeaponFire += Count;
        // Holding the button lets the gun set its own pace, and the 600-step limit ends the wait
        // if it cannot fire.
        Host.StepUntil(() => fired >= shots, 600, (i, _) => i.SetButton("Fire", true));
        Host.Step(1, (i, _) => i.SetButton("Fire", false));
        // The counter stays attached through the frame that releases the button, so an extra shot
        // in that frame fails the comparison below.
        P.Weapon.Events.onWeaponFire -= Count;
        Assert.Equal(shots, fired);
    }

    /// <summary>
    /// Reads the scene and not the HUD's own list, so texts that have expired but are still fading
    /// are included.
    /// </summary>
    public List<UiText> InfoTextsShown() =>
        Host.Scene.FindNode(HudNodeNames.InfoTextParentPanel)!.GetComponentsInChildren<UiText>();
}

/// <summary>A throw system stand-in: the selected throwable's count, picture and name.</summary>
internal sealed class FakeThrowables : IHudThrowables
{
    /// <summary>
    /// A plain field, so a test can change the count while the HUD holds this object.
    /// </summary>
    public int Count;
    public string Name = "";

    public int GetThrowableCount() => Count;
    public UiSprite? GetThrowableSprite() => null;
    public string GetThrowableName() => Name;
}
