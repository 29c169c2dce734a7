/*
 * Checks the cached LocalToWorld matrix of scene nodes in two ways. One test compares it bit for
 * bit with a product built from plain System.Numerics matrices, for a root, a parent and a child.
 * The other reads poses between writes, so that some nodes are clean and others stale, and checks
 * that a later read still sees each change.
 */
using System.Numerics;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Tests.Scenes;

/// <summary>
/// The cached world pose must hold the very bits of the plain scale * rotation * translation * parent product: replays
/// and the state hash compare poses bit for bit, so a shortcut that is only "close" would break them.
/// </summary>
public class WorldPoseCacheTests
{
    /// <summary>
    /// Many rows mix 0f and -0f, which compare equal but differ in the sign bit. A shortcut that
    /// skips a multiplication or an addition can change that sign, because -0 + 0 gives +0.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float> Poses => new()
    {
        // rotation x, y, z, w; position x, y, z
        { 0f, 0f, 0f, 1f, 0f, 0f, 0f },
        { -0f, -0f, -0f, 1f, -0f, -0f, -0f },
        { -0f, 0f, -0f, 1f, -0f, 2f, -0f },
        { 0f, -0f, -0f, -1f, 1f, -0f, 2f },
        { -0f, 0.70710677f, -0f, 0.70710677f, -0f, 1.5f, -0f },
        { 0.3f, -0.1f, 0.2f, 0.9273618f, -2.75f, 0.125f, 1e-20f },
        { 0f, 0f, 1f, -0f, 1e6f, -1e-6f, 3f },
        { 0.5f, 0.5f, -0.5f, 0.5f, 0.1f, 0.2f, 0.3f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Unit_scale_world_matrix_matches_the_three_matrix_product_bit_for_bit(
        float qx, float qy, float qz, float qw, float px, float py, float pz)
    {
        var pose = new SceneNode("Root") { LocalRotation = new Quat(qx, qy, qz, qw), LocalPosition = new Vec3(px, py, pz) };
        var parent = new SceneNode("Parent")
        {
            LocalPosition = new Vec3(0.25f, -1f, 4f),
            LocalRotation = Quat.CreateFromYawPitchRoll(0.7f, -0.2f, 0.05f),
        };
        var child = new SceneNode("Child");
        child.SetParent(parent, worldPositionStays: false);
        child.LocalRotation = pose.LocalRotation;
        child.LocalPosition = pose.LocalPosition;

        // Vectors are rows here, so the leftmost matrix applies first. The scale by one stays in
        // the product because even multiplying by an identity can change the sign of a zero.
        var local = Matrix4x4.CreateScale(Vec3.One) * Matrix4x4.CreateFromQuaternion(pose.LocalRotation) *
                    Matrix4x4.CreateTranslation(pose.LocalPosition);
        var root = Matrix4x4.CreateScale(Vec3.One) * Matrix4x4.CreateFromQuaternion(parent.LocalRotation) *
                   Matrix4x4.CreateTranslation(parent.LocalPosition);

        AssertSameBits(local, pose.LocalToWorld);
        AssertSameBits(root, parent.LocalToWorld);
        AssertSameBits(local * root, child.LocalToWorld);
    }

    [Fact]
    public void Rewriting_a_bone_after_its_world_pose_was_read_refreshes_the_whole_subtree()
    {
        var hips = new SceneNode("Hips");
        var spine = new SceneNode("Spine") { LocalPosition = new Vec3(0, 1, 0) };
        var head = new SceneNode("Head") { LocalPosition = new Vec3(0, 1, 0) };
        spine.SetParent(hips, worldPositionStays: false);
        head.SetParent(spine, worldPositionStays: false);
        _ = head.Position; // everything clean

        spine.LocalRotation = Quat.CreateFromAxisAngle(Vec3.UnitZ, MathF.PI / 2);
        _ = spine.Position; // the spine clean again, the head still stale
        // The spine is clean again at this point, so moving the hips has to mark it stale once
        // more. Otherwise the head would build on the spine's old pose and land at (-1, 1, 0)
        // instead of (4, 1, 0).
        hips.LocalPosition = new Vec3(5, 0, 0);

        Assert.True(Vec3.Distance(new Vec3(4, 1, 0), head.Position) < 1e-5f, $"head at {head.Position}");
    }

    /// <summary>
    /// Compares the raw bits as integers, since == on floats would accept -0 for 0. The message
    /// prints the hex as well, so a difference in one bit can be seen.
    /// </summary>
    private static void AssertSameBits(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int r = 0; r < 4; r++)
        for (int c = 0; c < 4; c++)
        {
            int e = BitConverter.SingleToInt32Bits(expected[r, c]);
            int a = BitConverter.SingleToInt32Bits(actual[r, c]);
            Assert.True(e == a, $"entry [{r},{c}]: expected {expected[r, c]:R} ({e:X8}), got {actual[r, c]:R} ({a:X8})");
        }
    }
}
