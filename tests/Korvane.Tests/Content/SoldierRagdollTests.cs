/*
 * Builds a soldier with the full damage setup, stands it on a ground plane in a headless host and
 * kills it with one chest hit. The bodies must be kinematic before the hit, RagdollHandOver must
 * report the ragdoll right after it, and 240 further frames let the parts settle while the widest
 * joint gap is recorded. The final checks then read position and speed of every body.
 */
using Korvane.Common;
using Korvane.Content.Animation;
using Korvane.Content.Characters;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Physics;
using Korvane.Tests.Common;

namespace Korvane.Tests.Content;

public class SoldierRagdollTests
{
    [Fact]
    public void The_real_soldier_shot_in_the_chest_falls_as_one_piece_and_comes_to_rest_on_the_ground()
    {
        var soldier = SoldierBuilder.Build("Enemy", SoldierPalette.Enemy, PlayerGraphBuilder.Build());
        var body = SoldierDamage.AddTo(soldier);
        var host = new HeadlessHost();
        host.Load(scene =>
        {
            TestHumanoid.Ground(scene);
            scene.Add(soldier);
        });
        host.StepSeconds(0.5f);
        Assert.All(body.Bodies, rb => Assert.True(rb.IsKinematic));

        var chest = SoldierRig.FindBone(soldier, HumanBone.Chest)!;
        // Falls back to the second damage part when the chest bone carries no ApplyDamageScript of
        // its own.
        var part = chest.GetComponent<ApplyDamageScript>() ?? body.Parts[1];
        host.Step(1, (_, _) => part.ApplyDamage(500f, Vec3.UnitZ, chest.Position, 600f, DamageType.BulletToBody));
        Assert.True(soldier.GetComponent<RagdollHandOver>()!.IsRagdoll);

        float widestGap = 0f;
        host.Step(240, (_, _) =>
        {
            // Taken over all frames, because a joint that opens during the fall and closes again
            // would pass a check made only at the end.
            foreach (var j in body.Joints) widestGap = MathF.Max(widestGap, j.AnchorError);
        });

        Assert.True(widestGap < 0.05f, $"a joint opened by {widestGap:F3} m");
        foreach (var rb in body.Bodies)
        {
            Assert.True(KMathFinite(rb.WorldCenterOfMass), "a part flew off to infinity");
            Assert.InRange(rb.WorldCenterOfMass.Y, -0.05f, 0.6f); // lying on the ground, not through it
            Assert.True(rb.Velocity.Length() < 0.5f, $"{rb.Node.Name} still moves at {rb.Velocity.Length():F2} m/s");
        }
    }

    private static bool KMathFinite(Vec3 v) => Korvane.Platform.LinearMath.KMath.IsFinite(v);
}
