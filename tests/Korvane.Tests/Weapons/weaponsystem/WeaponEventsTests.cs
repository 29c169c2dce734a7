/*
 * Checks the weapon event hub on its own, without a player or a scene, by subscribing handlers,
 * calling the invoke methods and looking at what was recorded. It covers the order of the aim
 * events and calls with no handler attached.
 */
using Korvane.Common;
using Korvane.Player;

namespace Korvane.Tests.Weapons;

public class WeaponEventsTests
{
    [Fact]
    public void Aim_starts_raise_their_own_event_before_the_general_aim_event()
    {
        var events = new WeaponEvents();
        var gun = new GunAtt();
        var order = new List<string>();
        events.onWeaponHipFireAim += g => order.Add("hip");
        events.onWeaponSightAim += g => order.Add("sight");
        events.onWeaponAim += g => order.Add(ReferenceEquals(g, gun) ? "aim" : "aim?");
        events.onWeaponUnAim += _ => order.Add("unaim");

        events.InvokeWeaponHipFireAim(gun);
        events.InvokeWeaponSightAim(gun);
        events.InvokeWeaponUnAim(gun);

        // Five entries come from three calls, because a hip or sight start also raises the general
        // aim event after its own. An "aim?" entry would mean that event carried a different gun.
        Assert.Equal(new[] { "hip", "aim", "sight", "aim", "unaim" }, order);
    }

    [Fact]
    public void Events_without_subscribers_are_quiet_and_unsubscribed_handlers_are_not_called()
    {
        var events = new WeaponEvents();
        int fired = 0;
        SingleGunAttParamHandler handler = _ => fired++;
        events.InvokeWeaponFire(null); // nobody listening: nothing happens
        events.onWeaponFire += handler;
        events.InvokeWeaponFire(null);
        events.onWeaponFire -= handler;
        events.InvokeWeaponFire(null);
        events.InvokeSupplyCollect();
        events.InvokeWeaponDrop(null, null);
        Assert.Equal(1, fired);
    }
}
