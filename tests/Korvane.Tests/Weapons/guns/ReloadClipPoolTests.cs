/*
 * Follows a rifle's reload clip through the effect pool: taken with SpawnClip, dropped, expired
 * and handed out again as good as new. Gun must be called first, since it sets _host and returns
 * the rifle whose clip prefab is used. Drop sets a clip falling and starts its lifetime. State
 * puts the properties that have to be reset into one string, so a fresh and a reused clip can be
 * compared in one assertion.
 */
using Korvane.Common;
using Korvane.Content.Effects;
using Korvane.Content.Weapons;
using Korvane.Platform;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Platform.Storage;

namespace Korvane.Tests.Weapons;

/// <summary>A reload's new clip comes from the effect pool; a dropped clip taken again is as a fresh one.</summary>
public class ReloadClipPoolTests : IDisposable
{
    private readonly string _settings = Path.Combine(Path.GetTempPath(), "korvane-clip-pool-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost _host = null!;

    [Fact]
    public void A_dropped_clip_whose_time_is_up_comes_back_for_the_next_reload_as_a_fresh_clip()
    {
        var gun = Gun();
        var template = gun.curClipPrefab!;
        var first = gun.SpawnClip(template);
        // Taken before Drop, which changes the body, the collider and the lifetime that State
        // records.
        var fresh = State(first);

        Drop(first);
        _host.Step(10);
        Assert.True(first.GetComponent<RigidBody>()!.Velocity.Length() > 0.01f); // it fell
        _host.StepSeconds(31f); // a dropped clip lies for 30 s
        // Still alive but inactive: the clip went back to the pool and was not destroyed.
        Assert.True(first.IsAlive);
        Assert.False(first.ActiveInHierarchy);

        var second = gun.SpawnClip(template);
        Assert.Same(first, second);
        Assert.True(second.ActiveInHierarchy);
        Assert.Equal(fresh, State(second));
        // State records only whether the lifetime is enabled, not how far it has counted, so the
        // count is checked on its own.
        Assert.Equal(0f, second.GetComponent<Destroy>()!.CountToTime);

        // Held in the gun, the reused clip does not go away when a dropped clip's time would be up.
        second.SetParent(gun.Node, worldPositionStays: false);
        // Drop is what switches the lifetime on. This clip has not been dropped since it was
        // reused, so 31 s must not end it.
        _host.StepSeconds(31f);
        Assert.True(second.ActiveInHierarchy);
        Assert.Same(gun.Node, second.Parent);
    }

    [Fact]
    public void Two_clips_in_use_at_once_are_two_objects()
    {
        var gun = Gun();
        var template = gun.curClipPrefab!;
        var held = gun.SpawnClip(template);
        var next = gun.SpawnClip(template);
        // The pool must not hand out a clip that is still in use.
        Assert.NotSame(held, next);
        Drop(held);
        _host.StepSeconds(31f);
        // Only the dropped clip has expired, so the third request gets it back while the other
        // stays active.
        Assert.Same(held, gun.SpawnClip(template));
        Assert.True(next.ActiveInHierarchy);
    }

    public void Dispose()
    {
        if (Directory.Exists(_settings)) Directory.Delete(_settings, recursive: true);
    }

    // What the reload code relies on when it takes a clip.
    private static string State(SceneNode clip)
    {
        var body = clip.GetComponent<RigidBody>()!;
        var collider = clip.GetComponent<Collider>()!;
        var lifetime = clip.GetComponent<Destroy>()!;
        // Position and rotation are left out, so a difference there does not fail the comparison.
        return $"root {clip.Parent == null}, scale {clip.LocalScale}, kinematic {body.IsKinematic}, velocity {body.Velocity} {body.AngularVelocity}, " +
               $"collider {collider.Enabled} trigger {collider.IsTrigger}, lifetime {lifetime.Enabled}";
    }

    // As a reload lets the old clip fall.
    private static void Drop(SceneNode clip)
    {
        var body = clip.GetComponent<RigidBody>()!;
        // Must come before the impulse, since a kinematic body does not answer to forces.
        body.IsKinematic = false;
        body.AddForce(new Vec3(0f, 1f, 1f), ForceMode.Impulse);
        body.AngularVelocity = new Vec3(3f, 0f, 1f);
        var collider = clip.GetComponent<Collider>()!;
        collider.Enabled = true;
        collider.IsTrigger = false;
        clip.GetComponent<Destroy>()!.Enabled = true;
    }

    private GunAtt Gun()
    {
        _host = new HeadlessHost();
        _host.Runtime.SettingsFactory = () => new SettingsStore(_settings);
        GunAtt? gun = null;
        _host.Load(scene =>
        {
            SurfaceTable.Build(scene);
            // The floor is 0.5 thick and centred at -0.25, so its top lies at height 0. A clip
            // dropped from the gun at 1.2 lands on it and does not fall on for 31 s.
            GunYard.AddWall(scene, "Floor", SurfaceTags.Concrete, new Vec3(0f, -0.25f, 0f), new Vec3(20f, 0.5f, 20f));
            var clone = scene.Instantiate(GunModels.Build(GunKind.Rifle).Root, new Vec3(0f, 1.2f, 0f), Quat.Identity);
            gun = clone.GetComponent<GunAtt>();
        });
        _host.Step(2);
        return gun!;
    }
}
