using Korvane.Platform.Scenes;

namespace Korvane.Content.Scenes;

/// <summary>
/// Walks a box-built figure round a circle and swings its limbs (a stand-in for animated characters in the render
/// benchmark). Limb nodes are found by name once, at start.
/// </summary>
public sealed class BoxWalker : Component
{
    private SceneNode? _leftArm, _rightArm, _leftLeg, _rightLeg, _torso;
    private float _angle;

    /// <summary>The centre of the walk.</summary>
    public Vec3 Center { get; set; }

    /// <summary>The radius of the walk in metres.</summary>
    public float Radius { get; set; } = 4f;

    /// <summary>Walking speed in metres per second.</summary>
    public float Speed { get; set; } = 1.4f;

    /// <summary>Where on the circle it starts, in radians.</summary>
    public float Phase { get; set; }

    /// <inheritdoc />
    protected override void OnStart()
    {
        _leftArm = Node.FindDescendant(BoxSoldier.LeftArm);
        _rightArm = Node.FindDescendant(BoxSoldier.RightArm);
        _leftLeg = Node.FindDescendant(BoxSoldier.LeftLeg);
        _rightLeg = Node.FindDescendant(BoxSoldier.RightLeg);
        _torso = Node.FindDescendant(BoxSoldier.Torso);
        _angle = Phase;
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        float r = MathF.Max(0.5f, Radius);
        _angle += Speed / r * dt;
        Node.Position = Center + new Vec3(MathF.Sin(_angle) * r, 0f, MathF.Cos(_angle) * r);
        // Walking clockwise seen from above: the heading is the circle's tangent.
        var heading = new Vec3(MathF.Cos(_angle), 0f, -MathF.Sin(_angle));
        Node.LookAt(Node.Position + heading);

        // Two steps per stride metre-and-a-half: the swing follows distance, so feet and speed agree.
        float cycle = _angle * r / 1.5f * MathF.PI;
        float swing = MathF.Sin(cycle) * 0.6f;
        SetPitch(_leftLeg, swing);
        SetPitch(_rightLeg, -swing);
        SetPitch(_leftArm, -swing * 0.8f);
        SetPitch(_rightArm, swing * 0.8f);
        if (_torso != null) _torso.LocalPosition = new Vec3(0f, BoxSoldier.TorsoHeight + MathF.Abs(MathF.Cos(cycle)) * 0.03f, 0f);
    }

    private static void SetPitch(SceneNode? node, float radians)
    {
        if (node != null) node.LocalRotation = Quat.CreateFromAxisAngle(Vec3.UnitX, radians);
    }
}
