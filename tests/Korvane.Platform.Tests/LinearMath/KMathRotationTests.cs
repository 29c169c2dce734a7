/*
 * Pins the rotation conventions of KMath: angles in degrees, z forward, x right and y up, with
 * roll applied first, then pitch, then yaw. Most tests rotate a known vector and compare the
 * result, or compare two rotations through MathAssert, since different angles or quaternions can
 * describe the same turn. The rest cover input with no clear answer, such as zero, NaN, opposite
 * or straight-up directions. Code that builds or reads rotations relies on these signs and this
 * order.
 */
using Korvane.Platform.LinearMath;

namespace Korvane.Platform.Tests.LinearMath;

public class KMathRotationTests
{
    [Fact]
    public void Yaw_of_90_turns_forward_into_right()
    {
        MathAssert.Near(Vec3.UnitX, KMath.Rotate(KMath.Euler(0f, 90f, 0f), Vec3.UnitZ));
        // The same turn built from an axis and an angle, so both ways of making a yaw must agree
        // on its direction.
        MathAssert.Near(Vec3.UnitX, KMath.Rotate(KMath.AngleAxis(90f, Vec3.UnitY), Vec3.UnitZ));
    }

    [Fact]
    public void Positive_pitch_looks_down()
    {
        Vec3 forward = KMath.Rotate(KMath.Euler(30f, 0f, 0f), Vec3.UnitZ);

        // Pitching by 30 degrees gives y = −sin 30 = −0.5 and z = cos 30, about 0.866.
        MathAssert.Near(new Vec3(0f, -0.5f, MathF.Sqrt(3f) / 2f), forward);
    }

    [Fact]
    public void Positive_roll_turns_right_into_up()
    {
        MathAssert.Near(Vec3.UnitY, KMath.Rotate(KMath.Euler(0f, 0f, 90f), Vec3.UnitX));
    }

    [Theory]
    [InlineData(20f, 30f, 40f)]
    [InlineData(-60f, 135f, -10f)]
    [InlineData(80f, -170f, 90f)]
    public void Euler_applies_roll_then_pitch_then_yaw(float pitch, float yaw, float roll)
    {
        Quat euler = KMath.Euler(pitch, yaw, roll);
        // Has three different components and lies on no axis, so a wrong order or sign cannot
        // cancel out.
        var probe = new Vec3(0.3f, -0.7f, 1.1f);

        // The innermost call acts first, so this reads from the inside out: roll, pitch, yaw.
        Vec3 stepByStep = KMath.Rotate(KMath.AngleAxis(yaw, Vec3.UnitY),
            KMath.Rotate(KMath.AngleAxis(pitch, Vec3.UnitX),
                KMath.Rotate(KMath.AngleAxis(roll, Vec3.UnitZ), probe)));

        MathAssert.Near(stepByStep, KMath.Rotate(euler, probe));
    }

    [Theory]
    [InlineData(20f, 30f, 40f)]
    [InlineData(-60f, 135f, -10f)]
    public void Euler_agrees_with_System_Numerics_yaw_pitch_roll_in_radians(float pitch, float yaw, float roll)
    {
        // Pinned so code that reaches for CreateFromYawPitchRoll knows it gets the same rotation (arguments in radians,
        // yaw first).
        Quat numerics = Quat.CreateFromYawPitchRoll(yaw * KMath.Deg2Rad, pitch * KMath.Deg2Rad, roll * KMath.Deg2Rad);

        MathAssert.SameRotation(KMath.Euler(pitch, yaw, roll), numerics);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-45f, 200f, -120f)]
    [InlineData(89f, 359f, 1f)]
    [InlineData(-89f, -90f, 179f)]
    public void EulerAngles_reads_back_the_angles_it_was_built_from(float pitch, float yaw, float roll)
    {
        // Pitch stays within ±89 degrees in these cases, where the three angles can be recovered
        // one by one.
        Vec3 angles = KMath.EulerAngles(KMath.Euler(pitch, yaw, roll));

        // Compared as angles and not as plain numbers, because the result is wrapped: −45 comes
        // back as 315.
        MathAssert.SameAngle(pitch, angles.X);
        MathAssert.SameAngle(yaw, angles.Y);
        MathAssert.SameAngle(roll, angles.Z);
    }

    [Fact]
    public void EulerAngles_wraps_into_0_to_360()
    {
        Vec3 angles = KMath.EulerAngles(KMath.Euler(-30f, -90f, -10f));

        // Adding 360 to each negative angle gives 330, 270 and 350.
        MathAssert.Near(new Vec3(330f, 270f, 350f), angles, 0.01f);
    }

    [Theory]
    [InlineData(90f, 30f, 0f)]
    [InlineData(-90f, 0f, 45f)]
    [InlineData(89.99f, 10f, 20f)]
    public void EulerAngles_rebuilds_the_rotation_when_looking_straight_up_or_down(float pitch, float yaw, float roll)
    {
        Quat rotation = KMath.Euler(pitch, yaw, roll);

        // Looking straight up or down, yaw and roll turn about the same line, so many pairs
        // describe one pose. The test therefore asks for the same rotation and not the same
        // angles, with a wider tolerance for the precision lost near the pole.
        MathAssert.SameRotation(rotation, KMath.Euler(KMath.EulerAngles(rotation)), 0.1f);
    }

    [Fact]
    public void EulerAngles_round_trips_arbitrary_rotations()
    {
        var random = new GameRandom(7);
        for (int i = 0; i < 500; i++)
        {
            // Random axes and angles up to a full turn either way reach poses that hand-picked
            // angles would miss; the fixed seed keeps them repeatable.
            Quat rotation = KMath.AngleAxis(random.Range(-360f, 360f), random.OnUnitSphere);
            Vec3 angles = KMath.EulerAngles(rotation);

            Assert.InRange(angles.X, 0f, 359.99999f);
            Assert.InRange(angles.Y, 0f, 359.99999f);
            Assert.InRange(angles.Z, 0f, 359.99999f);
            MathAssert.SameRotation(rotation, KMath.Euler(angles), 0.05f);
        }
    }

    [Fact]
    public void LookRotation_of_a_zero_direction_is_the_identity()
    {
        // A direction without a length gives nothing to look at, and NaN is treated the same way,
        // so neither can spread into the rotation.
        Assert.Equal(Quat.Identity, KMath.LookRotation(Vec3.Zero));
        Assert.Equal(Quat.Identity, KMath.LookRotation(new Vec3(float.NaN, 0f, 1f)));
    }

    /// <summary>
    /// The cases along y and almost along y matter most: there the direction is parallel, or nearly
    /// so, to the usual up vector, and a cross product with it vanishes or is very small.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(-3f, 2f, 5f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -4f, 0f)]
    [InlineData(0.0001f, 1f, 0f)]
    public void LookRotation_points_forward_along_the_direction(float x, float y, float z)
    {
        var direction = new Vec3(x, y, z);

        Quat rotation = KMath.LookRotation(direction);

        MathAssert.Near(Vec3.Normalize(direction), KMath.Rotate(rotation, Vec3.UnitZ));
        // The result must stay a unit quaternion, even for directions of other lengths and near
        // the pole.
        Assert.InRange(rotation.Length(), 0.9999f, 1.0001f);
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-3f, 2f, 5f)]
    [InlineData(2f, -6f, -1f)]
    public void LookRotation_keeps_the_right_axis_level_and_the_up_axis_upward(float x, float y, float z)
    {
        Quat rotation = KMath.LookRotation(new Vec3(x, y, z), Vec3.UnitY);

        // A right axis with no height means that looking somewhere adds no roll.
        Assert.Equal(0f, KMath.Rotate(rotation, Vec3.UnitX).Y, 4);
        // Rules out the upside-down answer, which would have a level right axis too.
        Assert.True(KMath.Rotate(rotation, Vec3.UnitY).Y > 0f);
    }

    [Fact]
    public void LookRotation_to_the_right_is_a_yaw_of_90()
    {
        MathAssert.SameRotation(KMath.Euler(0f, 90f, 0f), KMath.LookRotation(Vec3.UnitX));
    }

    /// <summary>
    /// Two cases point in exactly opposite directions, where the cross product is zero and a
    /// turning axis has to be chosen. The last has equal directions of different lengths, where no
    /// turn is needed.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(1f, 2f, 3f, -2f, 0.5f, 1f)]
    [InlineData(0f, 1f, 0f, 0f, -1f, 0f)]
    [InlineData(1f, 1f, 0f, -1f, -1f, 0f)]
    [InlineData(0f, 0f, 5f, 0f, 0f, 2f)]
    public void FromToRotation_turns_one_direction_onto_the_other(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        var from = new Vec3(fx, fy, fz);
        var to = new Vec3(tx, ty, tz);

        // Both sides are normalised because a rotation changes direction and not length.
        Vec3 turned = KMath.Rotate(KMath.FromToRotation(from, to), Vec3.Normalize(from));

        MathAssert.Near(Vec3.Normalize(to), turned);
    }

    [Fact]
    public void FromToRotation_of_opposite_forward_directions_turns_about_up()
    {
        Quat halfTurn = KMath.FromToRotation(Vec3.UnitZ, -Vec3.UnitZ);

        // A half turn about up leaves the up vector where it was; about the right axis it would
        // turn it over.
        MathAssert.Near(Vec3.UnitY, KMath.Rotate(halfTurn, Vec3.UnitY));
        // A zero vector has no direction to turn from, so the result is no rotation.
        Assert.Equal(Quat.Identity, KMath.FromToRotation(Vec3.Zero, Vec3.UnitX));
    }

    [Fact]
    public void AngleAxis_with_a_zero_axis_is_the_identity()
    {
        Assert.Equal(Quat.Identity, KMath.AngleAxis(45f, Vec3.Zero));
    }

    [Fact]
    public void Angle_between_rotations_ignores_the_sign_of_the_quaternion()
    {
        Quat turned = KMath.Euler(0f, 30f, 0f);

        Assert.Equal(30f, KMath.Angle(Quat.Identity, turned), 3);
        // A quaternion and its negation describe the same rotation, so the angle between them must
        // be 0.
        Assert.Equal(0f, KMath.Angle(turned, Quat.Negate(turned)), 3);
        Assert.Equal(180f, KMath.Angle(Quat.Identity, KMath.Euler(0f, 180f, 0f)), 3);
    }

    [Fact]
    public void RotateTowards_turns_by_the_step_and_lands_on_the_target()
    {
        Quat target = KMath.Euler(0f, 90f, 0f);

        // 10 of the 90 degrees are taken, which leaves 80 for the next call.
        Quat stepped = KMath.RotateTowards(Quat.Identity, target, 10f);
        // A step of 500 is far more than the remaining 80 and must stop at the target without
        // overshooting.
        Quat landed = KMath.RotateTowards(stepped, target, 500f);

        MathAssert.SameRotation(KMath.Euler(0f, 10f, 0f), stepped);
        // Compared exactly, not within a tolerance, so that callers can test for arrival with
        // plain equality.
        Assert.Equal(target, landed);
    }

    [Fact]
    public void Slerp_clamps_its_factor()
    {
        Quat a = KMath.Euler(0f, 0f, 0f);
        Quat b = KMath.Euler(0f, 90f, 0f);

        // A factor of 2 is clamped to 1 and gives b; −1 is clamped to 0 and gives a.
        MathAssert.SameRotation(b, KMath.Slerp(a, b, 2f));
        MathAssert.SameRotation(a, KMath.Slerp(a, b, -1f));
        MathAssert.SameRotation(KMath.Euler(0f, 45f, 0f), KMath.Slerp(a, b, 0.5f));
        // The unclamped form carries on past the end: 1.5 × 90 = 135 degrees.
        MathAssert.SameRotation(KMath.Euler(0f, 135f, 0f), KMath.SlerpUnclamped(a, b, 1.5f));
    }
}
