using Korvane.Platform.Scenes;

namespace Korvane.Content.Scenes;

/// <summary>Keeps its node at a fixed offset from a target node (in the world's axes) and looking at a point above it.</summary>
public sealed class FollowCamera : Component
{
    /// <summary>The node followed.</summary>
    public SceneNode? Target { get; set; }

    /// <summary>The camera's offset from the target, world axes.</summary>
    public Vec3 Offset { get; set; } = new(2f, 1.6f, 3f);

    /// <summary>The height above the target's origin the camera looks at.</summary>
    public float LookHeight { get; set; } = 1.1f;

    /// <inheritdoc />
    protected override void OnStart() => Place();

    /// <inheritdoc />
    protected override void OnLateUpdate() => Place();

    private void Place()
    {
        if (Target == null || !Target.IsAlive) return;
        var focus = Target.Position + new Vec3(0f, LookHeight, 0f);
        Node.Position = Target.Position + Offset;
        Node.LookAt(focus);
    }
}
