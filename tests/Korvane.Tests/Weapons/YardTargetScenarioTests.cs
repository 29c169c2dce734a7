using Korvane.Common;
using Korvane.Content.Scenes;
using Korvane.Content.Characters;
using Korvane.Content.Weapons;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Platform.Storage;

namespace Korvane.Tests.Weapons;

/// <summary>The player's rifle in the test yard, fired at a target soldier until it falls.</summary>
public class YardTargetScenarioTests : IDisposable
{
    private readonly string _settings = Path.Combine(Path.GetTempPath(), "korvane-yard-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Rifle_shots_at_a_yard_target_kill_it_and_it_falls()
    {
        var host = new HeadlessHost();
        host.Runtime.SettingsFactory = () => new SettingsStore(_settings);
        host.Load(new TestYard());
        host.Step(10);
        var player = host.Scene.FindNode(TestYard.PlayerName)!;
        // The yard's player carries his rifle holstered: "Holster" draws it into his hand.
        var weapon = player.GetComponent<PlayerAtts>()!.WeaponSystem()!;
        host.Step(1, (input, _) => input.Press("Holster"));
        host.Step(1, (input, _) => input.Release("Holster"));
        Assert.True(host.StepUntil(() => weapon.cGunAtt != null && weapon.cGunAtt.Node.ActiveInHierarchy, 300) >= 0, "no gun drawn");
        var rifle = weapon.cGunAtt!;
        Assert.Equal(GunBlueprint.Of(GunKind.Rifle).Name, rifle.Node.Name);
        var target = host.Scene.FindNode("Enemy 2")!;
        var health = target.GetComponent<Health>()!;
        var hips = SoldierRig.FindBone(target, HumanBone.Hips)!;
        float standingHips = hips.Position.Y;
        var chest = SoldierRig.FindBone(target, HumanBone.Chest)!;
        var mask = PlayerWeaponFireStyles.BulletMask(PlayerSetup.PlayerLayer);

        int shots = 0;
        while (health.health > 0f && shots < 12)
        {
            var aim = chest.Position + Vec3.UnitY * 0.1f;
            // Straight from the gun's muzzle, past the weapon system's aim: the bullets leave the player's own layer out.
            rifle.Fire(player, null, aim, out _, out _, Quat.Identity, mask, 0f);
            shots++;
            host.Step(8);
        }

        Assert.True(health.health <= 0f, $"still {health.health} health after {shots} shots");
        Assert.InRange(shots, 2, 6); // 28 a hit against 100: four hits to the chest
        host.StepSeconds(2.5f);
        Assert.True(target.GetComponent<RagdollHandOver>()!.IsRagdoll);
        Assert.True(hips.Position.Y < standingHips - 0.5f, $"hips at {hips.Position.Y}, stood at {standingHips}");
        Assert.True(hips.Position.Y > 0f, $"the body fell through the ground: hips at {hips.Position.Y}");
        // His gun is not part of the ragdoll: it stays in his hand, above the ground.
        var gun = target.GetComponentInChildren<GunAtt>()!;
        Assert.True(gun.Node.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(gun.Node.Position.Y > 0f, $"the gun fell through the ground: at {gun.Node.Position.Y}");
    }

    public void Dispose()
    {
        if (Directory.Exists(_settings)) Directory.Delete(_settings, recursive: true);
    }
}
