/*
 * Tests guns built from exchangeable parts: the totals the parts give, how shots change with them,
 * fitting and removing, and the lists of parts a player knows. Host makes a seeded host, Rifle
 * clones the factory rifle into it, and TestGun builds a bare gun with only the parts asked for.
 * After a part is added or destroyed, a test starts ManageNextFrame and steps the host before it
 * reads the new totals; Swap does this in one call. All and Fitted then find the results in the
 * scene or on the gun.
 */
using Korvane.Common;
using Korvane.Content.Weapons;
using Korvane.Platform;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Player;

namespace Korvane.Tests.Weapons.Parts;

/// <summary>A gun with parts on its own: what the fitted parts add up to, how it fires with them, and fitting parts.</summary>
public sealed class ModifiableGunTests
{
    /// <summary>
    /// Walks each root depth first and goes into the children even where the node itself does not
    /// match. Destroyed nodes are left out, but inactive ones are included.
    /// </summary>
    internal static List<SceneNode> All(Scene scene, Func<SceneNode, bool> match)
    {
        var found = new List<SceneNode>();
        void Walk(SceneNode n)
        {
            if (n.IsAlive && match(n)) found.Add(n);
            foreach (var c in n.Children) Walk(c);
        }

        foreach (var root in scene.Roots) Walk(root);
        return found;
    }

    private static HeadlessHost Host()
    {
        // The fixed step and seed make the random spread the same on every run.
        var host = new HeadlessHost(1f / 60f, seed: 21);
        host.Load(scene => global::Korvane.Content.Effects.SurfaceTable.Build(scene));
        host.Step();
        return host;
    }

    private static ModifiableGun Rifle(HeadlessHost host, Action<SceneNode>? refit = null)
    {
        var template = GunModels.Build(GunKind.Rifle).Root;
        // Changes are made to the template before it is cloned, so the gun comes into the scene
        // with the altered parts already in place.
        refit?.Invoke(template);
        var node = host.Scene.Instantiate(template, new Vec3(0f, 1f, 0f), Quat.Identity);
        return node.GetComponent<ModifiableGun>()!;
    }

    /// <summary>
    /// Takes off one part, fits another and lets the gun take stock again. A null remove fits the
    /// new part without taking anything off.
    /// </summary>
    private static void Swap(HeadlessHost host, ModifiableGun gun, SceneNode? remove, SceneNode add)
    {
        if (remove != null) host.Scene.Destroy(remove);
        // CreateClonePart gives null for a part that no holder lists, so a wrong template stops
        // the test here.
        Assert.NotNull(gun.CreateClonePart(add));
        // The refit runs as a sequence during the step below, so the gun's totals are not to be
        // read before it.
        gun.StartSequence(gun.ManageNextFrame());
        host.Step();
    }

    private static SceneNode? Fitted(ModifiableGun gun, SceneNode template)
    {
        // Fitted parts are clones, so they are matched by the template they came from. The clone's
        // node is returned, or null when the part is not on the gun.
        foreach (var part in gun.FittedParts)
            if (part.partPrefab == template) return part.Node;
        return null;
    }

    [Fact]
    public void The_factory_rifle_has_the_red_dot_and_the_brake_and_each_sight_sets_its_own_spread_decrease()
    {
        var host = Host();
        var parts = RifleParts.Shared;
        var gun = Rifle(host);
        Assert.NotNull(Fitted(gun, parts.RedDot));
        Assert.NotNull(Fitted(gun, parts.MuzzleBrake));
        Assert.Equal(0.05f, gun.SpreadDecreaser, 4);
        Assert.Equal(0.03f, gun.BarrelSpreadDecreaser, 4);

        Swap(host, gun, Fitted(gun, parts.RedDot), parts.Scope);
        Assert.Null(Fitted(gun, parts.RedDot));
        Assert.NotNull(Fitted(gun, parts.Scope));
        // The scope's 0.12 replaces the red dot's 0.05; had the old sight still counted, the sum
        // would be 0.17.
        Assert.Equal(0.12f, gun.SpreadDecreaser, 4);
    }

    [Fact]
    public void The_suppressor_changes_the_shot_sound_damage_power_and_sideways_kick_and_flashes_small()
    {
        var host = Host();
        var parts = RifleParts.Shared;
        var gun = Rifle(host);
        Swap(host, gun, Fitted(gun, parts.MuzzleBrake), parts.Suppressor);
        // Expected values are read from the suppressor's template, so retuning it does not break
        // the test.
        var barrel = parts.Suppressor.GetComponent<GPBarrel>()!;
        Assert.Equal(barrel.fireSounds, gun.FireSounds!);
        Assert.Equal(barrel.damageIncrease, gun.DamageIncreaser);
        Assert.Equal(barrel.bulletPowerIncrease, gun.PowerIncreaser);
        Assert.Equal(barrel.spreadDecrease, gun.BarrelSpreadDecreaser);

        gun.Fire(null, null, new Vec3(0f, 1f, 30f), out _, out _, Quat.Identity, LayerMask.Everything, 0f);
        Assert.Single(All(host.Scene, n => n.Name.StartsWith(PartSounds.Shared.SuppressedShot.Name, StringComparison.Ordinal)));
        // The suppressed sound must take the place of the plain rifle shot, not play along with
        // it. All searches the whole scene, so the parent of the sound does not matter.
        Assert.Empty(All(host.Scene, n => n.Name.StartsWith(GunSounds.Shared.RifleShot.Name, StringComparison.Ordinal)));
        Assert.Single(All(host.Scene, n => n.Name.StartsWith(GunEffects.Shared.SmallMuzzleFlash.Name, StringComparison.Ordinal)));
        Assert.Empty(All(host.Scene, n => n.Name == GunEffects.Shared.MuzzleFlash.Name));
    }

    // A bare test gun: spread 4, no parts of its own, fired at a far point so the kick is all that moves the target.
    private static (ModifiableGun Gun, SceneNode Target) TestGun(HeadlessHost host, float barrelSpread, float sightSpread)
    {
        var node = host.Scene.CreateNode("Test Gun");
        var spawn = new SceneNode("spawn") { LocalPosition = new Vec3(0f, 0f, 0.5f) };
        spawn.SetParent(node, false);
        // A spread of 0 means no such part at all, not a part that decreases by 0.
        if (barrelSpread != 0f)
        {
            var barrel = new SceneNode("Barrel");
            barrel.AddComponent<GunPart>();
            barrel.AddComponent<GPBarrel>(b => b.spreadDecrease = barrelSpread);
            barrel.SetParent(node, false);
        }

        if (sightSpread != 0f)
        {
            var sight = new SceneNode("Sight");
            sight.AddComponent<GunPart>();
            sight.AddComponent<GPSight>(s => s.spreadDecrease = sightSpread);
            sight.SetParent(node, false);
        }

        node.AddComponent<GunAtt>(g =>
        {
            g.spreadAmount = 4f;
            g.spawn = spawn;
            // Enough rounds for the 400 shots of the spread test without a reload.
            g.maxClipCapacity = g.currentClipCapacity = 1000;
        });
        // Added last, because it counts the child parts as it is created and works on the GunAtt
        // beside it.
        var gun = node.AddComponent<ModifiableGun>();
        var target = host.Scene.CreateNode("Target");
        return (gun, target);
    }

    /// <summary>
    /// Sideways the kick reaches half of the remaining spread; vertically it runs from -0.15 to 0.5
    /// of it. With spread 4 that is 2 sideways and -0.6 to 2 vertically. A sight of 1 leaves 3,
    /// giving 1.5 and -0.45 to 1.5. A barrel of 1 gives 1.5 sideways only.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1.5f, -0.6f, 2f)]    // a barrel narrows only the sideways kick
    [InlineData(0f, 1f, 1.5f, -0.45f, 1.5f)] // a sight narrows both
    [InlineData(0f, 0f, 2f, -0.6f, 2f)]
    public void The_spread_kick_is_narrowed_as_the_parts_say(float barrel, float sight, float horizontalBound, float verticalMin, float verticalMax)
    {
        var host = Host();
        var (gun, target) = TestGun(host, barrel, sight);
        // Each extreme starts at the opposite end, so the first shot sets all four.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < 400; i++)
        {
            // Each shot moves the target by its kick, so it goes back to zero first and the
            // position read below is that of one shot alone.
            target.LocalPosition = Vec3.Zero;
            gun.Fire(null, target, new Vec3(0f, 0f, 50f), out _, out _, Quat.Identity, LayerMask.Everything, 0f);
            var k = target.LocalPosition;
            minX = MathF.Min(minX, k.X); maxX = MathF.Max(maxX, k.X);
            minY = MathF.Min(minY, k.Y); maxY = MathF.Max(maxY, k.Y);
        }

        // The extremes must stay within the bound and also come close to it, so a kick that is too
        // small fails as well. For a bound of 2 the lowest X must lie between -2 and -1.8.
        Assert.InRange(minX, -horizontalBound, -horizontalBound * 0.9f);
        Assert.InRange(maxX, horizontalBound * 0.9f, horizontalBound);
        // The limit is negative, so 0.8 of it is the upper end: -0.6 allows -0.6 to -0.48.
        Assert.InRange(minY, verticalMin, verticalMin * 0.8f);
        Assert.InRange(maxY, verticalMax * 0.9f, verticalMax);
    }

    [Fact]
    public void A_gun_with_parts_flashes_only_from_a_fitted_barrel()
    {
        var host = Host();
        var gun = Rifle(host, t =>
        {
            // The factory brake taken off the template: a bare muzzle.
            foreach (var child in t.Children.ToList())
                if (child.GetComponent<GPBarrel>() != null) child.SetParent(null, false);
        });
        Assert.NotNull(gun.Gun!.muzzleFlashPrefab); // the gun's own flash, which soldiers' plain shots use
        gun.Fire(null, null, new Vec3(0f, 1f, 30f), out _, out _, Quat.Identity, LayerMask.Everything, 0f);
        Assert.Empty(All(host.Scene, n => n.Name.Contains("Muzzle Flash Fx", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_refit_fills_a_clip_part_to_its_capacity_and_a_grip_keeps_or_overrides_the_left_hand_poses()
    {
        var host = Host();
        var node = host.Scene.CreateNode("Gun");
        var clip = new SceneNode("Clip Part");
        clip.AddComponent<GunPart>();
        clip.AddComponent<GPClip>(c => c.clipCapacity = 40);
        // Starts as a free body, so the check below proves that the refit made it kinematic.
        clip.AddComponent<RigidBody>(b => b.IsKinematic = false);
        clip.SetParent(node, false);
        var grip = new SceneNode("Grip Part");
        grip.AddComponent<GunPart>();
        grip.AddComponent<GPGrip>(g =>
        {
            g.overrideLeftHandAnimNoOnIdle = -1;
            g.overrideLeftHandAnimNoOnAim = 3;
            g.spreadDecrease = 0.2f;
        });
        grip.SetParent(node, false);
        var gunAtt = node.AddComponent<GunAtt>(g =>
        {
            // The gun's own capacity of 30 and the 5 rounds left must both give way to the clip
            // part's 40.
            g.maxClipCapacity = 30;
            g.currentClipCapacity = 5;
            g.leftHandAnimNoOnIdle = 2;
            g.leftHandAnimNoOnAim = 1;
        });
        var gun = node.AddComponent<ModifiableGun>();

        Assert.Equal(40, gunAtt.maxClipCapacity);
        Assert.Equal(40, gunAtt.currentClipCapacity); // full after the refit, without touching any bag
        Assert.Same(clip, gunAtt.curClipObject);
        Assert.True(clip.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Equal(2, gunAtt.leftHandAnimNoOnIdle); // -1 keeps the gun's own
        Assert.Equal(3, gunAtt.leftHandAnimNoOnAim);
        Assert.Equal(0.2f, gun.SpreadDecreaser, 4);

        gunAtt.currentClipCapacity = 7;
        // Calling ManageParts directly refits at once, with no step, and fills the clip again from
        // 7 to 40.
        gun.ManageParts();
        Assert.Equal(40, gunAtt.currentClipCapacity);

        // With the grip gone the gun's own poses come back.
        host.Scene.Destroy(grip);
        gun.StartSequence(gun.ManageNextFrame());
        host.Step();
        // The grip had overwritten this with 3, so the gun must have kept its own 1 to go back to.
        Assert.Equal(1, gunAtt.leftHandAnimNoOnAim);
        Assert.Equal(0f, gun.SpreadDecreaser);
    }

    [Fact]
    public void Fitting_a_part_no_holder_lists_logs_an_error_and_fits_nothing()
    {
        using var log = new LogCapture();
        var host = Host();
        var gun = Rifle(host);
        // Counted first, so that a clone left hanging on the gun after the failure would show.
        int before = gun.Node.Children.Count;
        var stranger = new SceneNode("Stranger Part");
        stranger.AddComponent<GunPart>();
        Assert.Null(gun.CreateClonePart(stranger));
        Assert.Equal(before, gun.Node.Children.Count);
        Assert.Contains(log.Messages, m => m.Level == LogLevel.Error && m.Text.Contains("Error"));
    }

    [Fact]
    public void A_fitted_clone_takes_its_entrys_pose_and_names_its_template()
    {
        var host = Host();
        var parts = RifleParts.Shared;
        var gun = Rifle(host);
        var clone = gun.CreateClonePart(parts.Launcher)!;
        Assert.Same(gun.Node, clone.Parent);
        Assert.Equal(RifleParts.UnderBarrelSeat, clone.LocalPosition);
        Assert.Same(parts.Launcher, clone.GetComponent<GunPart>()!.partPrefab);
        // The seat position is found on the template's GunPart too, not only on the clone.
        Assert.Equal(RifleParts.UnderBarrelSeat, parts.Launcher.GetComponent<GunPart>()!.cloneLocalPos);
        gun.StartSequence(gun.ManageNextFrame());
        host.Step();
        // After the refit the gun must point at the clone's component, not at the one on the
        // shared template.
        Assert.Same(clone.GetComponent<GPSecondaryFire>(), gun.SecFireGp);
        Assert.Equal(clone.GetComponent<GPSecondaryFire>()!.fireSpeed, gun.SecFireSpeed);
    }

    [Fact]
    public void Parts_are_learned_once_and_the_known_list_of_a_holder_follows_the_learned_order()
    {
        var host = Host();
        var parts = RifleParts.Shared;
        var gun = Rifle(host);
        var atts = new SceneNode("Hub").AddComponent<PlayerAtts>();
        // The scope is learned before the gun's own parts, which puts it first in the order
        // checked below.
        atts.learnedGunPartPrefabs.Add(parts.Scope.GetComponent<GunPart>()!);
        WeaponCSMB.LearnGunParts(atts, gun);
        WeaponCSMB.LearnGunParts(atts, gun);
        Assert.Equal(3, atts.learnedGunPartPrefabs.Count); // the scope, then the red dot and the brake, once each

        var sights = WeaponCSMB.GetKnownPartPrefabsForWeaponIndex(gun, 0, atts.learnedGunPartPrefabs);
        // The brake has been learned too, but holder 0 does not list it, so only the two sights
        // remain.
        Assert.Equal(new[] { parts.Scope, parts.RedDot }, sights.Select(p => p.Node));
        // An index with no holder gives an empty list and does not throw.
        Assert.Empty(WeaponCSMB.GetKnownPartPrefabsForWeaponIndex(gun, 7, atts.learnedGunPartPrefabs));
        // The fitted part is a clone while the known list holds templates, so the lookup goes
        // through partPrefab. The red dot stands second, at index 1; a part not in the list gives
        // -1.
        Assert.Equal(1, WeaponCSMB.GetActiveIndexInKnownParts(sights, WeaponCSMB.GetActiveChildGunPart(gun, 0)!.partPrefab!.GetComponent<GunPart>()));
        Assert.Equal(-1, WeaponCSMB.GetActiveIndexInKnownParts(sights, parts.Launcher.GetComponent<GunPart>()));
        Assert.Null(WeaponCSMB.GetActiveChildGunPart(gun, 2)); // nothing under the barrel

        // A part listed under two entries of one holder is listed twice.
        gun.partHolders[0].compatibleParts.Add(new CompatiblePart("Rifle") { prefab = parts.Scope });
        // Scope, red dot and the scope again: duplicates are kept.
        Assert.Equal(3, WeaponCSMB.GetKnownPartPrefabsForWeaponIndex(gun, 0, atts.learnedGunPartPrefabs).Count);
    }

    [Fact]
    public void A_hit_scan_secondary_part_casts_its_pellets_with_its_own_damage_and_its_ammunitions_extra()
    {
        var host = Host();
        var target = host.Scene.CreateNode("Target");
        target.LocalPosition = new Vec3(0f, 1f, 6f);
        // 1000 health is far more than the blast deals, so the damage can be read off as the loss.
        var health = target.AddComponent<Health>(h => h.health = h.maxHealth = 1000f);
        var damage = target.AddComponent<ApplyDamageScript>(d => d.health = health);
        target.AddComponent<BoxCollider>(b => b.Size = new Vec3(2f, 2f, 0.2f));
        float taken = 0f;
        int hits = 0;
        damage.onTakeDamage += (_, _, d, _, _, _, _) => { taken += d; hits++; };
        var shell = new Korvane.Platform.Scenes.SceneNode("Shell Type");
        var type = shell.AddComponent<ProjectileBase>();
        // The ammunition's 2 is added to the part's own damage of 10 for each pellet.
        shell.AddComponent<RaycastBullet>(b => b.damage = 2f);

        var gun = Rifle(host, t =>
        {
            var part = new Korvane.Platform.Scenes.SceneNode("Under-barrel Shotgun") { LocalPosition = new Vec3(0f, 0.04f, 0.3f) };
            part.AddComponent<GunPart>();
            part.AddComponent<GPSecondaryFire>(s =>
            {
                s.isShotGun = true;
                s.shrapnelCount = 4;
                s.maxshrapnelSpread = 1f;
                s.damage = 10f;
                s.bulletPower = 100f;
                s.currentProjectilePrefab = type;
                s.maxClipCapacity = s.currentClipCapacity = 3;
                // At this speed the 6 units to the target take 0.0006 s, well within one step of
                // 1/60 s.
                s.bulletSpeed = 10000f;
            });
            // Attached straight to the template, so no holder entry is needed as it would be with
            // CreateClonePart.
            part.SetParent(t, false);
        });
        host.Step();
        gun.SecFire(null, null, new Vec3(0f, 1.04f, 6f), out var bob, out _, Quat.Identity, LayerMask.Everything);
        host.Step(10);
        // One pull spends one round, 3 to 2, though it casts four pellets.
        Assert.Equal(2, gun.SecFireGp!.currentClipCapacity);
        Assert.Equal(4, hits);
        // Four pellets at 10 + 2 each take 48 health.
        Assert.Equal(4 * 12f, 1000f - health.health, 1);
        Assert.Equal(new Vec2(6f, 6f), bob);
        Assert.Equal(gun.Gun!.maxClipCapacity, gun.Gun.currentClipCapacity); // the main clip is not spent
    }
}
