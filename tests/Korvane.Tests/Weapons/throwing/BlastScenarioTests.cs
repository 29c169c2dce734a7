/*
 * Sets off frag grenades at chosen spots in a ThrowYard and checks what they do to soldiers, to
 * the player's camera and to loose props. Each test instantiates the shared frag itself and calls
 * Explode directly, so neither a throw nor a fuse decides where and when it goes off. Results are
 * read after further steps, since ragdolls, shake and pushed bodies need frames to develop.
 */
using Korvane.Common;
using Korvane.Content.Weapons;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Tests.Weapons.Throwing;

/// <summary>Blasts among soldiers and near the player's camera.</summary>
public sealed class BlastScenarioTests
{
    [Fact]
    public void A_soldier_in_range_dies_and_ragdolls_and_one_out_of_range_is_unhurt()
    {
        SceneNode near = null!, far = null!;
        var yard = ThrowYard.Load(extra: scene =>
        {
            near = ThrowYard.Soldier(scene, "Near", new Vec3(0f, 0f, 10f));
            far = ThrowYard.Soldier(scene, "Far", new Vec3(8f, 0f, 10f));
        });
        yard.Host.Step(10);
        // The bomb lies 1 m from the near soldier and 7 m from the far one.
        var bomb = yard.Host.Scene.Instantiate(Grenades.Shared[GrenadeKind.Frag].Node, new Vec3(1f, 0.06f, 10f), Quat.Identity);
        bomb.GetComponent<Exploder>()!.Explode(null, true);
        yard.Host.StepSeconds(0.5f);

        Assert.True(near.GetComponent<Health>()!.health <= 0f, $"near health {near.GetComponent<Health>()!.health}");
        Assert.True(near.GetComponent<RagdollHandOver>()!.IsRagdoll);
        Assert.Equal(100f, far.GetComponent<Health>()!.health);
        Assert.False(far.GetComponent<RagdollHandOver>()!.IsRagdoll);
    }

    [Fact]
    public void A_blast_near_the_player_shakes_his_camera_less_with_distance()
    {
        // Loads a new yard for each distance, so one blast's shake cannot carry over into the
        // next. It keeps the largest of ten frames, because a single frame could catch the shake
        // at a low point.
        float Shake(float distance)
        {
            var yard = ThrowYard.Load();
            var bomb = yard.Host.Scene.Instantiate(Grenades.Shared[GrenadeKind.Frag].Node, new Vec3(0f, 0.06f, distance), Quat.Identity);
            yard.Host.Step();
            bomb.GetComponent<Exploder>()!.Explode(null, true);
            float peak = 0f;
            for (int i = 0; i < 10; i++)
            {
                yard.Host.Step();
                peak = MathF.Max(peak, yard.Camera.CamPosShake.Length());
            }

            return peak;
        }

        float close = Shake(3f), farther = Shake(14f), outOfReach = Shake(25f);
        Assert.True(close > 0.05f, $"close shake {close}");
        Assert.True(farther > 0f && farther < close, $"shakes {close} and {farther}");
        // Exactly zero is expected, which asks for a cut-off and not just an ever weaker shake.
        Assert.Equal(0f, outOfReach);
    }

    [Fact]
    public void Loose_crates_of_the_yard_are_blown_away_from_the_blast()
    {
        var crates = new List<RigidBody>();
        var yard = ThrowYard.Load(extra: scene =>
        {
            foreach (var node in global::Korvane.Content.Scenes.YardGrenadeProps.BuildLoose(scene, null, new Vec3(0f, 0f, 12f)))
                crates.Add(node.GetComponent<RigidBody>()!);
        });
        // Lets the props come to rest first, so that later movement can be put down to the blast.
        yard.Host.StepSeconds(1f);
        var centre = new Vec3(0f, 0.06f, 12f);
        var before = crates.ConvertAll(c => c.Node.Position);
        yard.Host.Scene.Instantiate(Grenades.Shared[GrenadeKind.Frag].Node, centre, Quat.Identity).GetComponent<Exploder>()!.Explode(null, true);
        yard.Host.StepSeconds(0.6f);
        int pushed = 0;
        for (int i = 0; i < crates.Count; i++)
        {
            var away = (before[i] - centre) with { Y = 0f };
            if (away.Length() > 5f) continue;
            var moved = (crates[i].Node.Position - before[i]) with { Y = 0f };
            Assert.True(Vec3.Dot(moved, Vec3.Normalize(away)) > 0.5f, $"{crates[i].Node.Name} moved {moved}");
            pushed++;
        }

        // Without this count the loop could skip every prop and pass with nothing checked.
        Assert.True(pushed >= 3, $"only {pushed} props in range");
    }
}
