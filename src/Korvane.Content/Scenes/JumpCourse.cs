using Korvane.Content.Effects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Scenes;

/// <summary>
/// The test yard's jump course, south-east of the walls: four lanes running north, side by side. A concrete ramp of
/// 20° and a metal ramp of 30° each lead up to a platform 1.2 m high that ends in a drop; a wooden step of 0.2 m and a
/// concrete step of 0.3 m each lie across a lane; a strip of dirt lies before the steps.
/// </summary>
public static class JumpCourse
{
    /// <summary>The course's root node.</summary>
    public const string RootName = "Jump Course";

    /// <summary>Height of the platforms at the top of the ramps, and of their drops.</summary>
    public const float PlatformHeight = 1.2f;

    /// <summary>Heights of the two steps.</summary>
    public const float LowStep = 0.2f, HighStep = 0.3f;

    /// <summary>Slopes of the two ramps, in degrees.</summary>
    public const float GentleRamp = 20f, SteepRamp = 30f;

    /// <summary>Where each lane's run-up starts (facing north, +Z): 20° ramp, 30° ramp, 0.2 m step, 0.3 m step.</summary>
    public static readonly Vec3 Ramp20Start = new(22f, 0f, -40f), Ramp30Start = new(26f, 0f, -40f),
        LowStepStart = new(30f, 0f, -40f), HighStepStart = new(34f, 0f, -40f);

    /// <summary>Where each ramp's foot and each step's edge lies along the lanes (Z).</summary>
    public const float RampFootZ = -36f, StepEdgeZ = -34f;

    /// <summary>Length of the platform at the top of each ramp; past it the ground drops by <see cref="PlatformHeight"/>.</summary>
    public const float PlatformLength = 3f;

    /// <summary>Width of a lane.</summary>
    public const float LaneWidth = 2.6f;

    /// <summary>Z of the drop at the end of a ramp's platform.</summary>
    public static float DropZ(float slopeDegrees) => RampFootZ + RampLength(slopeDegrees) + PlatformLength;

    /// <summary>Horizontal length of a ramp of <paramref name="slopeDegrees"/> up to the platform.</summary>
    public static float RampLength(float slopeDegrees) => PlatformHeight / MathF.Tan(slopeDegrees * MathF.PI / 180f);

    /// <summary>Adds the course to <paramref name="scene"/>.</summary>
    public static SceneNode Build(Scene scene)
    {
        var root = scene.CreateNode(RootName);
        RampLane(scene, root, "Ramp 20", Ramp20Start.X, GentleRamp, ShowStage.Concrete, SurfaceTags.Concrete);
        RampLane(scene, root, "Ramp 30", Ramp30Start.X, SteepRamp, ShowStage.OliveMetal, SurfaceTags.Metal);
        Block(scene, root, "Step 0.2", new Vec3(LowStepStart.X, LowStep / 2f, StepEdgeZ + 3f), new Vec3(LaneWidth, LowStep, 6f), ShowStage.Wood, SurfaceTags.Wood);
        Block(scene, root, "Step 0.3", new Vec3(HighStepStart.X, HighStep / 2f, StepEdgeZ + 3f), new Vec3(LaneWidth, HighStep, 6f), ShowStage.Concrete, SurfaceTags.Concrete);
        // A thin strip of dirt before the steps, so the footsteps change on the way.
        Block(scene, root, "Dirt Strip", new Vec3((LowStepStart.X + HighStepStart.X) / 2f, 0.01f, -38f), new Vec3(2f * LaneWidth + 1.4f, 0.02f, 3f), ShowStage.Sand, SurfaceTags.Dirt);
        return root;
    }

    private static void RampLane(Scene scene, SceneNode root, string name, float x, float slope, Rgba color, string tag)
    {
        float length = RampLength(slope);
        var size = new Vec3(LaneWidth, PlatformHeight, length);
        var mesh = new MeshBuilder().AddWedge(Vec3.Zero, size, Rgba.White).Build(name);
        var ramp = scene.CreateNode(name, root);
        ramp.Tag = tag;
        ramp.LocalPosition = new Vec3(x, PlatformHeight / 2f, RampFootZ + length / 2f);
        ramp.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Color = color; r.Pattern = SurfacePattern.Checker; r.IsStatic = true; });
        ramp.AddComponent<MeshCollider>(c => c.SetMesh(mesh.Positions.ToArray(), mesh.Indices.ToArray()));
        Block(scene, root, name + " Platform", new Vec3(x, PlatformHeight / 2f, RampFootZ + length + PlatformLength / 2f),
            new Vec3(LaneWidth, PlatformHeight, PlatformLength), color, tag);
    }

    private static void Block(Scene scene, SceneNode root, string name, Vec3 center, Vec3 size, Rgba color, string tag)
    {
        var node = ShowStage.Box(scene, root, name, center, size, color, SurfacePattern.Checker);
        node.Tag = tag;
        node.AddComponent<BoxCollider>();
    }
}
