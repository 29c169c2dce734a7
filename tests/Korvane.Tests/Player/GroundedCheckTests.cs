using Korvane.Platform.Physics;
using Korvane.Player;

namespace Korvane.Tests.Player;

/// <summary>The grounding check on the small rig, held without gravity at chosen heights over flat ground.</summary>
public sealed class GroundedCheckTests
{
    private static (Korvane.Platform.HeadlessHost Host, PlayerRig Rig) HeldRig()
    {
        var (host, rig) = PlayerRig.Load();
        rig.Player.GetComponent<RigidBody>()!.UseGravity = false;
        return (host, rig);
    }

    private static bool GroundedAt(Korvane.Platform.HeadlessHost host, PlayerRig rig, float height)
    {
        var body = rig.Player.GetComponent<RigidBody>()!;
        body.Position = new Vec3(0f, height, 0f);
        body.Velocity = Vec3.Zero;
        host.Step(2);
        Assert.InRange(rig.Player.Position.Y, height - 0.01f, height + 0.01f);
        return rig.Atts.SmbGroundedCheck!.Manager.IsGrounded;
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.7f, true)] // ground 0.91 m under the body point still counts while he walks
    [InlineData(1.2f, false)]
    public void Walking_the_ground_counts_within_a_metre_under_the_rays(float height, bool grounded)
    {
        var (host, rig) = HeldRig();
        Assert.Equal(grounded, GroundedAt(host, rig, height));
    }

    [Fact]
    public void After_a_take_off_he_lands_only_once_back_near_the_ground()
    {
        var (host, rig) = HeldRig();
        var check = rig.Atts.SmbGroundedCheck!;
        Assert.True(GroundedAt(host, rig, 0f));
        check.PauseSet = true; // what the locomotion does as the jump starts
        check.PauseSet = false;
        Assert.True(GroundedAt(host, rig, 0f)); // still on his feet before the push
        Assert.False(GroundedAt(host, rig, 0.4f));
        Assert.False(GroundedAt(host, rig, 0.7f));
        Assert.False(GroundedAt(host, rig, 0.2f)); // on the way down, not yet
        Assert.True(GroundedAt(host, rig, 0.05f));
        Assert.False(check.Manager.IsAirborne);
        Assert.True(GroundedAt(host, rig, 0.7f)); // walking again: the long reach is back
        Assert.True(rig.Graph.GetBool(PlayerAnimParams.Grounded));
    }

    [Fact]
    public void Off_an_edge_he_lands_only_once_back_near_the_ground()
    {
        var (host, rig) = HeldRig();
        Assert.True(GroundedAt(host, rig, 0f));
        Assert.False(GroundedAt(host, rig, 1.5f));
        Assert.True(rig.Atts.SmbGroundedCheck!.Manager.IsAirborne);
        Assert.False(GroundedAt(host, rig, 0.6f));
        Assert.True(GroundedAt(host, rig, 0.1f));
    }
}
