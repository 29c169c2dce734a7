using Korvane.Common;
using Korvane.Content.Scenes;
using Korvane.Content.Weapons;
using S = Korvane.Player.PlayerAnimStates;

namespace Korvane.Tests.Weapons.Projectiles;

/// <summary>The player's rocket launcher: fire, the rocket flies off, a reload seats a fresh one from the pouch.</summary>
public sealed class LauncherScenarioTests
{
    [Fact]
    public void The_player_fires_the_rocket_and_a_reload_seats_a_fresh_one_while_the_fired_one_flies_on()
    {
        var p = WeaponPlayer.Load(guns: new[] { GunKind.RocketLauncher },
            ammo: new List<AmmoBag> { AmmoTypes.Bag(AmmoTypes.Shared.Rocket, PlayerSetup.CarriedRockets) });
        var gun = p.Gun;
        var loaded = gun.curClipObject!.GetComponent<Projectile>()!;
        int fired = 0;
        p.Weapon.Events.onWeaponFire += _ => fired++;

        p.Host.Step(1, (i, _) => i.SetButton("Ready", true));
        p.StepUntil(() => p.InState(S.AimingWithWeapon), 120, "no aim");
        p.Host.StepSeconds(0.8f);
        p.Tap("Fire");
        Assert.Equal(1, fired);
        Assert.True(loaded.IsLaunched);
        Assert.Equal(0, gun.currentClipCapacity);
        p.Host.Step(1, (i, _) => i.SetButton("Ready", false));
        p.Tap("Reload"); // a reload ends the aim
        p.StepUntil(() => gun.currentClipCapacity == 1, 400, "the launcher was not reloaded");
        p.Settle(S.IdleWithWeapon);
        Assert.Equal(PlayerSetup.CarriedRockets - 1, p.Atts.ammoBag[0].haveCount);
        var fresh = gun.curClipObject?.GetComponent<Projectile>();
        Assert.NotNull(fresh);
        Assert.NotSame(loaded, fresh);
        Assert.False(fresh!.IsLaunched);
        Assert.Same(gun.Node, fresh.Node.Parent); // seated in the tube
        // The fired rocket was never treated as the spent clip: it flew on and went off (or is still flying).
        Assert.True(!loaded.IsAlive || loaded.HasExploded || loaded.Node.Parent == null);
    }

    [Fact]
    public void A_player_starting_with_the_launcher_carries_rockets_for_it()
    {
        var host = new Korvane.Platform.HeadlessHost(1f / 60f, seed: 2);
        Korvane.Platform.Scenes.SceneNode player = null!;
        host.Load(scene => player = PlayerSetup.Build(scene, Vec3.Zero, 0f, new[] { GunKind.RocketLauncher, GunKind.Rifle }));
        var bags = player.GetComponent<PlayerAtts>()!.ammoBag;
        Assert.Contains(bags, b => b.projectilePrefab == AmmoTypes.Shared.Rocket && b.haveCount == PlayerSetup.CarriedRockets);
    }
}
