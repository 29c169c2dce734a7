using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Effects;

/// <summary>
/// A scorch mark: when its object appears it looks straight down for the ground within reach and leaves a dark mark
/// there in the scene's decal pool, which keeps and fades it.
/// </summary>
public sealed class ScorchMark : Component
{
    /// <summary>How far below the object the ground may be.</summary>
    public float reach = 1.5f;

    /// <summary>The mark's side in metres.</summary>
    public float size = 2.2f;

    /// <summary>The mark's colour.</summary>
    public Rgba color = new(0.06f, 0.05f, 0.045f, 0.8f);

    /// <summary>Seconds the mark stays before it fades.</summary>
    public float lifetime = 40f;

    /// <inheritdoc />
    protected override void OnStart()
    {
        var scene = Scene!;
        var from = Node.Position + Vec3.UnitY * 0.3f;
        if (!scene.GetSystem<PhysicsWorld>().Raycast(from, -Vec3.UnitY, out var hit, reach + 0.3f, PhysicsWorld.DefaultRaycastLayers,
                QueryTriggerInteraction.Ignore))
            return;
        scene.GetSystem<RenderWorld>().Decals.Place(hit.Point + hit.Normal * 0.004f, hit.Normal, size, color, lifetime, Random.Range(0f, 360f));
    }
}
