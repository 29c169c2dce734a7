using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Effects;

/// <summary>
/// A bullet hole: when its object appears (facing out of the surface, a few centimetres off it) it leaves a mark in the
/// scene's decal pool, which keeps and fades it (each time the object is enabled: a pooled hole marks every shot); the object itself is only the messenger and removes itself soon after.
/// </summary>
public sealed class BulletHoleDecal : Component
{
    /// <summary>How far in front of the surface the hit handling places the hole's object.</summary>
    public float surfaceOffset = 0.04f;

    /// <summary>The mark's side in metres.</summary>
    public float size = 0.09f;

    /// <summary>The mark's colour.</summary>
    public Rgba color = new(0.08f, 0.07f, 0.06f, 0.85f);

    /// <summary>Seconds the mark stays before it fades.</summary>
    public float lifetime = 25f;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        var normal = Node.Forward;
        // A little in front of the surface, so the mark does not fight with it for depth.
        var point = Node.Position - normal * (surfaceOffset - 0.003f);
        Scene!.GetSystem<RenderWorld>().Decals.Place(point, normal, size, color, lifetime, Random.Range(0f, 360f));
    }
}
