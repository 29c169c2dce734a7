/*
 * Builds the content's gun templates and checks their wiring, their tuning against each other and
 * what happens when they fire. The wiring and role tests read the templates directly, with no
 * scene. The firing tests call Range first, which sets _host and _shooter and returns a cloned gun
 * among the targets the test adds; they then fire, and step the host where a result needs the
 * bullet to arrive. The last test loads its own host, because it needs a scene without the surface
 * table.
 */
using Korvane.Common;
using Korvane.Content.Effects;
using Korvane.Content.Sounds;
using Korvane.Content.Weapons;
using Korvane.Platform;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Platform.Storage;

namespace Korvane.Tests.Weapons;

/// <summary>The content's five guns, cloned into a range with the real surface table, firing as tuned.</summary>
public class GunTemplateTuningTests : IDisposable
{
    private readonly string _settings = Path.Combine(Path.GetTempPath(), "korvane-gun-templates-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost _host = null!;
    private SceneNode _shooter = null!;

    [Theory]
    [InlineData(GunKind.Rifle)]
    [InlineData(GunKind.Pistol)]
    [InlineData(GunKind.Shotgun)]
    [InlineData(GunKind.SniperRifle)]
    [InlineData(GunKind.RocketLauncher)]
    public void Every_gun_template_carries_a_gun_wired_to_its_own_nodes(GunKind kind)
    {
        var template = GunModels.Build(kind);
        var gun = template.Root.GetComponent<GunAtt>()!;
        Assert.Same(template.Spawn, gun.spawn);
        Assert.Same(template.Clip, gun.curClipObject);
        // Two different character names are used, and each must lead to the template's own node.
        Assert.Same(template.AimSight, gun.GetFixer("Player", WeaponFixerTypes.AimSight));
        Assert.Same(template.LeftHandle, gun.GetFixer("Enemy 2", WeaponFixerTypes.LeftHandle));
        Assert.Equal(template.Blueprint.Style, gun.gunStyle);
        Assert.Equal(template.Blueprint.Name, gun.weaponName);
        // A gun must start with a full clip, and a capacity of 0 would pass the equality alone.
        Assert.True(gun.maxClipCapacity > 0 && gun.currentClipCapacity == gun.maxClipCapacity);
        // Assert.Single fails on zero or several fire sounds and hands back the one it finds.
        var shot = Assert.Single(gun.sounds.fireSounds);
        Assert.NotNull(shot.GetComponent<AudioEventMonoB>()); // soldiers hear gunfire
        Assert.NotNull(gun.muzzleFlashPrefab);
        Assert.NotEmpty(gun.sounds.dryShots);
    }

    [Fact]
    public void The_guns_differ_as_their_roles_ask()
    {
        GunAtt Of(GunKind k) => GunModels.Build(k).Root.GetComponent<GunAtt>()!;
        var rifle = Of(GunKind.Rifle);
        var pistol = Of(GunKind.Pistol);
        var shotgun = Of(GunKind.Shotgun);
        var sniper = Of(GunKind.SniperRifle);
        var launcher = Of(GunKind.RocketLauncher);
        Assert.True(rifle.fireSpeed >= 8f);                                            // automatic
        // 1 / fireSpeed is the wait between shots while the trigger is held. At a fireSpeed of 4
        // that would be 0.25 s, so tapFireMinTimer would have to be under 0.125 s.
        Assert.True(1f / pistol.fireSpeed > 2f * pistol.tapFireMinTimer);              // taps beat holding
        Assert.True(shotgun.isShotGun && shotgun.shrapnelCount > 1);
        Assert.True(sniper.bulletPower > 2f * rifle.bulletPower && sniper.damage > 2f * rifle.damage);
        Assert.True(launcher.isFiringProjectile && launcher.firesCurClipObject);
        Assert.False(rifle.isShotGun || pistol.isShotGun || sniper.isShotGun);
    }

    [Theory]
    [InlineData(GunKind.SniperRifle, true)] // through the crate, weakened
    [InlineData(GunKind.Rifle, true)]
    [InlineData(GunKind.Pistol, false)]     // stops in the crate
    public void Bullets_go_through_a_wooden_crate_by_the_guns_power(GunKind kind, bool passes)
    {
        Health? behind = null;
        var gun = Range(kind, scene =>
        {
            // Crate at z 5 and chest at z 9 both lie on the line of fire from the gun at z 0, at
            // the same height of 1.2.
            var crate = GunYard.AddWall(scene, "Crate", SurfaceTags.Wood, new Vec3(0f, 1.2f, 5f), new Vec3(1f, 1f, 0.3f));
            behind = GunYard.AddCharacter(scene, new Vec3(0f, 0f, 9f), ("Chest", new Vec3(0f, 1.2f, 0f), new Vec3(0.4f, 0.5f, 0.3f), 1f));
            Assert.NotNull(crate);
        });
        // The tuned numbers come from the template and the surface table, so retuning either keeps the test true.
        float woodDecrease = SurfaceTable.CreateEntries(new SurfaceSounds()).First(e => e.tagName == SurfaceTags.Wood).bulletPowerDecreaser;
        // The wood takes its decrease off the bullet's power, and damage shrinks by the same
        // share. Power 50 and damage 20 against a decrease of 10 would leave 40 / 50 of the
        // damage, which is 16. A bullet with nothing left deals 0, never a negative amount.
        float left = MathF.Max(0f, gun.bulletPower - woodDecrease);
        float expectedDamage = gun.damage * left / gun.bulletPower;
        // Checks the case's own claim first, so a retuning that changes which guns pierce wood
        // fails here and not at the health check.
        Assert.Equal(passes, expectedDamage > 0f);

        gun.Fire(_shooter, null, new Vec3(0f, 1.2f, 9f), out _, out _, Quat.Identity, LayerMask.Everything, 0f);
        _host.Step(10);

        // The character starts at 100 health, so a bullet stopped by the crate must leave exactly
        // that.
        Assert.Equal(100f - expectedDamage, behind!.health, 2);
    }

    [Fact]
    public void A_rifle_shot_leaves_flash_shell_tracer_sound_hole_and_hit_effect()
    {
        SceneNode? wall = null;
        var gun = Range(GunKind.Rifle, scene =>
            wall = GunYard.AddWall(scene, "Wall", SurfaceTags.Concrete, new Vec3(0f, 1.2f, 8f), new Vec3(4f, 3f, 0.5f)));
        var decals = _host.Scene.GetSystem<RenderWorld>().Decals;
        // Counted before the shot, so the check below depends on the difference and not on how
        // many decals the scene starts with.
        int before = decals.Count;

        gun.Fire(_shooter, null, new Vec3(0f, 1.2f, 8f), out _, out _, Quat.Identity, LayerMask.Everything, 0f);
        var holder = _host.Scene.FindWithTag(EffectsHolder.Tag)!;
        // Flash, sound, shell and tracer are checked before any step because Fire itself brings
        // them out; hole, hit effect and hit sound wait for the bullet.
        Assert.NotNull(gun.Node.FindChild(GunEffects.Shared.MuzzleFlash.Name));
        var sound = gun.Node.FindChild(GunSounds.Shared.RifleShot.Name);
        Assert.Same(_shooter, sound!.GetComponent<AudioEventMonoB>()!.owner);
        Assert.NotNull(holder.FindChild(GunEffects.Shared.RifleShell.Name));
        Assert.NotNull(holder.FindChild(GunEffects.Shared.Tracer.Name));
        _host.Step(3);

        Assert.Equal(before + 1, decals.Count);                             // the hole, in the decal pool
        Assert.Contains(wall!.Children, c => c.Name.StartsWith("Hit effect", StringComparison.Ordinal));
        Assert.Contains(wall.Children, c => c.Name.StartsWith("Hit sound", StringComparison.Ordinal));
        // One round gone from a full clip of 30.
        Assert.Equal(29, gun.currentClipCapacity);
    }

    [Fact]
    public void The_shotgun_template_throws_its_pellets()
    {
        SceneNode? wall = null;
        var gun = Range(GunKind.Shotgun, scene =>
            wall = GunYard.AddWall(scene, "Barn", SurfaceTags.Wood, new Vec3(0f, 1.2f, 6f), new Vec3(8f, 6f, 0.2f)));
        int hits = 0;
        // A million health outlasts the whole blast, so no pellet is lost to a target that has
        // already died.
        wall!.AddComponent<ApplyDamageScript>(d => d.health = wall.AddComponent<Health>(h => h.health = 1e6f))
            .onTakeDamage += (_, _, _, _, _, _, _) => hits++;

        gun.Fire(_shooter, null, new Vec3(0f, 1.2f, 6f), out _, out _, Quat.Identity, LayerMask.Everything, 0f);
        _host.Step(5);

        // One damage event per pellet: the wall, 8 wide and 6 high at a distance of 6, has to
        // catch them all.
        Assert.Equal(gun.shrapnelCount, hits);
    }

    [Fact]
    public void Rocket_launcher_that_spent_its_round_and_launched_nothing_now_launches_its_rocket()
    {
        using var log = new LogCapture();
        var gun = Range(GunKind.RocketLauncher, _ => { });
        Assert.Equal(1, gun.maxClipCapacity);
        // Taken before the shot, because firing clears curClipObject and the rocket could not be
        // reached through the gun afterwards.
        var rocket = gun.curClipObject!.GetComponent<Projectile>()!;
        gun.Fire(_shooter, null, new Vec3(0f, 1.2f, 20f), out _, out _, Quat.Identity, LayerMask.Everything, 0f);
        Assert.Equal(0, gun.currentClipCapacity);
        Assert.DoesNotContain(log.Messages, m => m.Text.Contains("projectile template"));
        Assert.True(rocket.IsLaunched);
        Assert.Null(rocket.Node.Parent);   // it left the tube
        Assert.Null(gun.curClipObject);    // so a reload does not drop the flying rocket as a spent clip
    }

    [Fact]
    public void A_gun_on_show_in_a_scene_without_effects_stays_quiet()
    {
        using var log = new LogCapture();
        // The capture above starts before the host loads, so errors logged while the scene is
        // being created count too.
        var host = new HeadlessHost();
        host.Runtime.SettingsFactory = () => new SettingsStore(_settings);
        host.Load(scene => scene.Instantiate(GunModels.Build(GunKind.Rifle).Root, Vec3.Zero, Quat.Identity));
        host.Step(3);
        Assert.DoesNotContain(log.Messages, m => m.Level == LogLevel.Error);
    }

    public void Dispose()
    {
        if (Directory.Exists(_settings)) Directory.Delete(_settings, recursive: true);
    }

    private GunAtt Range(GunKind kind, Action<Scene> build)
    {
        _host = new HeadlessHost();
        _host.Runtime.SettingsFactory = () => new SettingsStore(_settings);
        GunAtt? gun = null;
        _host.Load(scene =>
        {
            SurfaceTable.Build(scene);
            // The test's targets are built inside Load, after the surface table, so variables they
            // assign are set by the time Range returns.
            build(scene);
            _shooter = scene.CreateNode("Shooter");
            var clone = scene.Instantiate(GunModels.Build(kind).Root, new Vec3(0f, 1.2f, 0f), Quat.Identity);
            gun = clone.GetComponent<GunAtt>();
        });
        _host.Step(2);
        return gun!;
    }
}
