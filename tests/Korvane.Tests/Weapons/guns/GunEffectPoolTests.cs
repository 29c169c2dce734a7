/*
 * Fires a rifle at a concrete wall in a headless scene and checks that a second shot gets the
 * first shot's scene nodes back from the effect pool, reset and active. Range has to run first in
 * a test: it creates the host, wall and shooter that the other helpers read from fields, and
 * returns the gun. Fire then sends one shot at the wall, and the host is stepped so that the
 * bullet arrives and, later, the effects expire. FindOnWall sees active children only, so an
 * effect that is back in the pool reads as absent.
 */
using Korvane.Common;
using Korvane.Content.Effects;
using Korvane.Content.Sounds;
using Korvane.Content.Weapons;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Platform.Storage;

namespace Korvane.Tests.Weapons;

/// <summary>The gunfire effects come back from the scene's pool: the same objects, showing and sounding every shot.</summary>
public class GunEffectPoolTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so tests running side by side do not share
    /// stored settings.
    /// </summary>
    private readonly string _settings = Path.Combine(Path.GetTempPath(), "korvane-effect-pool-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost _host = null!;
    private SceneNode _shooter = null!;
    private SceneNode _wall = null!;

    [Fact]
    public void A_second_rifle_shot_reuses_the_first_shots_effects_and_still_shows_and_sounds()
    {
        var gun = Range();
        var pool = _host.Scene.GetSystem<EffectPool>();
        var holder = _host.Scene.FindWithTag(EffectsHolder.Tag)!;
        var registry = EffectsHolder.FindAudioRegistry(_host.Scene, this)!;
        var decals = _host.Scene.GetSystem<RenderWorld>().Decals;

        Fire(gun);
        // Flash and sound hang under the gun, shell and tracer under the effects holder. All four
        // must exist as soon as Fire returns, before any step.
        var flash = gun.Node.FindChild(GunEffects.Shared.MuzzleFlash.Name)!;
        var sound = gun.Node.FindChild(GunSounds.Shared.RifleShot.Name)!;
        var shell = holder.FindChild(GunEffects.Shared.RifleShell.Name)!;
        var tracer = holder.FindChild(GunEffects.Shared.Tracer.Name)!;
        _host.Step(3);
        // The wall's effects are looked up after the steps, which give the bullet time to arrive.
        var hitEffect = FindOnWall("Hit effect")!;
        var hitSound = FindOnWall("Hit sound")!;
        // Baselines for the second shot: it must create nothing new in the pool, yet add one
        // decal.
        int created = pool.Created;
        int decalsAfterFirst = decals.Count;

        _host.StepSeconds(4f); // every effect of the shot has lived its time
        foreach (var node in new[] { flash, sound, shell, tracer, hitEffect, hitSound })
        {
            // Alive but inactive means returned to the pool: a destroyed node fails the first
            // check, one still on show fails the second.
            Assert.True(node.IsAlive, node.Name);
            Assert.False(node.ActiveInHierarchy, node.Name);
        }

        // A returned sound must also leave the registry's list, or it would stay listed as playing
        // while silent.
        Assert.DoesNotContain(sound.GetComponent<AudioEventMonoB>()!, registry.audiosBeingPlayed);
        Assert.Null(FindOnWall("Hit effect"));

        Fire(gun);
        Assert.Same(flash, gun.Node.FindChild(GunEffects.Shared.MuzzleFlash.Name));
        Assert.Same(sound, gun.Node.FindChild(GunSounds.Shared.RifleShot.Name));
        Assert.Same(shell, holder.FindChild(GunEffects.Shared.RifleShell.Name));
        Assert.Same(tracer, holder.FindChild(GunEffects.Shared.Tracer.Name));
        foreach (var node in new[] { flash, sound, shell, tracer }) Assert.True(node.ActiveInHierarchy, node.Name);
        Assert.True(flash.GetComponent<ParticleEmitter>()!.IsPlaying);
        Assert.True(sound.GetComponent<SoundEmitter>()!.IsPlaying);
        Assert.Same(_shooter, sound.GetComponent<AudioEventMonoB>()!.owner);
        // The lifetime must start again from 0; time carried over from the first shot would
        // shorten the second sound's life.
        Assert.Equal(0f, sound.GetComponent<Destroy>()!.CountToTime);
        Assert.True(shell.GetComponent<RigidBody>()!.Velocity.Length() > 0.1f); // ejected again

        _host.Step(3);
        Assert.Contains(sound.GetComponent<AudioEventMonoB>()!, registry.audiosBeingPlayed); // heard again
        Assert.Same(hitEffect, FindOnWall("Hit effect"));
        Assert.Same(hitSound, FindOnWall("Hit sound"));
        Assert.True(hitSound.GetComponent<SoundEmitter>()!.IsPlaying);
        Assert.Equal(decalsAfterFirst + 1, decals.Count); // the reused hole marks the wall again
        Assert.Equal(created, pool.Created);
        // Six reused nodes are followed here, and the bullet hole is reused too, so the check is a
        // lower bound.
        Assert.True(pool.Reused >= 6, $"reused {pool.Reused}");
    }

    [Fact]
    public void A_tracer_returned_early_is_not_taken_back_by_the_first_shots_late_removal()
    {
        // The first shot's tracer is queued for removal when its bullet arrives; a tracer reused by a later shot in
        // between must keep flying for that later shot.
        var gun = Range();
        var service = _host.Scene.GetSystem<DelayedHitService>();
        var holder = _host.Scene.FindWithTag(EffectsHolder.Tag)!;
        Fire(gun);
        var tracer = holder.FindChild(GunEffects.Shared.Tracer.Name)!;
        // This removal falls due in 0.5 s, but the tracer is released by hand at once and taken by
        // the second shot, so the removal is out of date when its time comes.
        service.DelayedDestroy(0.5f, tracer);
        Assert.True(PooledEffect.TryRelease(tracer));
        Fire(gun);
        Assert.Same(tracer, holder.FindChild(GunEffects.Shared.Tracer.Name));

        // 0.55 s is just past the 0.5 s removal, so a tracer still active shows that the old
        // request was ignored.
        _host.StepSeconds(0.55f);
        Assert.True(tracer.ActiveInHierarchy);
    }

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and a test may end before one has been
        // created.
        if (Directory.Exists(_settings)) Directory.Delete(_settings, recursive: true);
    }

    private void Fire(GunAtt gun) =>
        gun.Fire(_shooter, null, new Vec3(0f, 1.2f, 8f), out _, out _, Quat.Identity, LayerMask.Everything, 0f);

    /// <summary>
    /// Returns the first active child whose name starts with the prefix, or null when there is
    /// none.
    /// </summary>
    private SceneNode? FindOnWall(string prefix)
    {
        foreach (var c in _wall.Children)
            if (c.ActiveInHierarchy && c.Name.StartsWith(prefix, StringComparison.Ordinal)) return c;
        return null;
    }

    private GunAtt Range()
    {
        _host = new HeadlessHost();
        // Set before Load, because a gun reads its stored ownership while the scene is being
        // created.
        _host.Runtime.SettingsFactory = () => new SettingsStore(_settings);
        GunAtt? gun = null;
        _host.Load(scene =>
        {
            SurfaceTable.Build(scene);
            _wall = GunYard.AddWall(scene, "Wall", SurfaceTags.Concrete, new Vec3(0f, 1.2f, 8f), new Vec3(4f, 3f, 0.5f));
            _shooter = scene.CreateNode("Shooter");
            var clone = scene.Instantiate(GunModels.Build(GunKind.Rifle).Root, new Vec3(0f, 1.2f, 0f), Quat.Identity);
            gun = clone.GetComponent<GunAtt>();
        });
        _host.Step(2);
        return gun!;
    }
}
