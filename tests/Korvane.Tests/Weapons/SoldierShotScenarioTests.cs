/*
 * Fires a single rifle shot at one bone of the content's soldier and compares his remaining health
 * with 30 damage times the multiplier of the part hit. The scene is filled while it loads, two
 * frames let it settle, and only then are the damage listeners attached and the gun fired. Five
 * more frames give the bullet time to land before the health is read.
 */
using Korvane.Common;
using Korvane.Content.Effects;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Tests.Common;

namespace Korvane.Tests.Weapons;

/// <summary>A rifle shooting the soldier body of the content, in a scene with the real surface table.</summary>
public class SoldierShotScenarioTests
{
    [Theory]
    [InlineData(HumanBone.Head, 90f)]          // 30 × 3
    [InlineData(HumanBone.LeftUpperLeg, 21f)]  // 30 × 0.7
    [InlineData(HumanBone.RightLowerLeg, 15f)] // 30 × 0.5
    public void A_shot_at_a_soldiers_part_deals_the_parts_multiplied_damage_once(HumanBone bone, float expectedLoss)
    {
        var soldier = TestHumanoid.Build();
        soldier.Root.Position = new Vec3(0f, 0f, 12f);
        var host = new HeadlessHost();
        GunAtt? gun = null;
        SceneNode? shooter = null;
        host.Load(scene =>
        {
            SurfaceTable.Build(scene);
            scene.Add(soldier.Root);
            shooter = scene.CreateNode("Shooter");
            var gunNode = scene.CreateNode("Rifle");
            gunNode.Position = new Vec3(0f, 1.2f, 0f);
            gun = gunNode.AddComponent<GunAtt>(g =>
            {
                g.bulletPower = 30f; // enough to leave flesh (15) with power to spare
                g.maxClipCapacity = g.currentClipCapacity = 30;
            });
        });
        host.Step(2);
        int events = 0;
        // Listens on the whole body, not just the aimed part, so a bullet that went on to hurt a
        // second part would raise the count above one.
        foreach (var part in soldier.Body.Parts) part.onTakeDamage += (_, _, _, _, _, _, _) => events++;

        var aim = Centre(soldier.Bone(bone).GetComponent<Collider>()!);
        gun!.Fire(shooter, null, aim, out _, out _, Quat.Identity, LayerMask.Everything, 0f);
        host.Step(5);

        Assert.Equal(100f - expectedLoss, soldier.Health.health, 3);
        Assert.Equal(1, events);
    }

    private static Vec3 Centre(Collider collider)
    {
        // Aims at the middle of the collider, since a bone's node may sit at one end of it. For a
        // capsule that is the midpoint of its segment: ends at heights 1 and 1.4 give 1.2.
        switch (collider)
        {
            case BoxCollider b: return b.WorldCenter;
            case CapsuleCollider c:
                c.GetWorldSegment(out var a, out var e, out _);
                return (a + e) * 0.5f;
            default: return collider.Node.Position;
        }
    }
}
