using Korvane.Common;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Effects;

/// <summary>
/// The explosion effect template: a flash of orange light, a fireball of additive sparks, a slower column of grey
/// smoke, flying dirt and a scorch mark on the ground below; it removes itself once the smoke has cleared. Built once
/// and shared.
/// </summary>
public static class ExplosionEffects
{
    private static readonly Lazy<SceneNode> Built = new(Build);

    /// <summary>The grenade explosion.</summary>
    public static SceneNode Grenade => Built.Value;

    private static SceneNode Build()
    {
        var root = new SceneNode("Explosion Fx");
        root.AddComponent<Light>(l =>
        {
            l.Type = LightType.Point;
            l.Color = new Rgba(1f, 0.62f, 0.28f);
            l.Intensity = 9f;
            l.Range = 12f;
            l.CastsShadows = false;
        });
        root.AddComponent<FlashFade>(f => f.duration = 0.45f);
        root.AddComponent<ScorchMark>();

        Child(root, "Fireball", p =>
        {
            p.BurstCount = 70;
            p.LifetimeMin = 0.25f;
            p.LifetimeMax = 0.6f;
            p.SpeedMin = 3f;
            p.SpeedMax = 9f;
            p.SpreadAngle = 180f;
            p.ShapeRadius = 0.3f;
            p.Drag = 4f;
            p.StartSize = 0.9f;
            p.EndSize = 0.25f;
            p.StartColor = new Rgba(1f, 0.9f, 0.5f);
            p.EndColor = new Rgba(0.9f, 0.25f, 0.05f, 0f);
            p.Additive = true;
            p.MaxParticles = 80;
        });
        Child(root, "Smoke", p =>
        {
            p.BurstCount = 40;
            p.LifetimeMin = 1.8f;
            p.LifetimeMax = 3.2f;
            p.SpeedMin = 0.6f;
            p.SpeedMax = 2.4f;
            p.SpreadAngle = 70f;
            p.ShapeRadius = 0.6f;
            p.GravityScale = -0.12f;
            p.Drag = 0.8f;
            p.StartSize = 0.8f;
            p.EndSize = 2.6f;
            p.StartColor = new Rgba(0.28f, 0.26f, 0.24f, 0.85f);
            p.EndColor = new Rgba(0.55f, 0.54f, 0.52f, 0f);
            p.MaxParticles = 48;
        }, up: true);
        Child(root, "Dirt", p =>
        {
            p.BurstCount = 30;
            p.LifetimeMin = 0.6f;
            p.LifetimeMax = 1.2f;
            p.SpeedMin = 4f;
            p.SpeedMax = 10f;
            p.SpreadAngle = 55f;
            p.GravityScale = 1f;
            p.StartSize = 0.08f;
            p.EndSize = 0.05f;
            p.StartColor = new Rgba(0.3f, 0.25f, 0.2f);
            p.EndColor = new Rgba(0.3f, 0.25f, 0.2f, 0f);
            p.MaxParticles = 32;
        }, up: true);
        root.AddComponent<Destroy>(d => d.destroyTime = 3.6f);
        return root;
    }

    private static void Child(SceneNode root, string name, Action<ParticleEmitter> tune, bool up = false)
    {
        var node = new SceneNode(name);
        node.SetParent(root, worldPositionStays: false);
        // Emitters send their particles along the node's forward axis: the smoke and dirt go up.
        if (up) node.LocalRotation = Platform.LinearMath.KMath.Euler(-90f, 0f, 0f);
        node.AddComponent(tune);
    }
}
