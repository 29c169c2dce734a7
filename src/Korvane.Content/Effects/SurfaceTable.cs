using Korvane.Common;
using Korvane.Content.Sounds;
using Korvane.Platform.Audio;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Effects;

/// <summary>
/// Builds the effects holder of a level: the node tagged "EnvFx" with the surface table (<see cref="Decals"/>) and the
/// sound registry (<see cref="AudiosBeingPlayedMGR"/>), and the templates the table hands out: bullet holes, hit
/// effects, impact sounds and footstep dust for each surface. Untagged geometry is sent to the "Default" surface.
/// </summary>
public static class SurfaceTable
{
    /// <summary>The name of the effects holder node.</summary>
    public const string HolderName = "Effects";

    private sealed record Look(float PowerDecrease, Rgba HoleColor, float HoleSize, Rgba Spark, Rgba Dust, float Speed, int Burst, float Gravity);

    private static readonly Dictionary<string, Look> Looks = new()
    {
        [SurfaceTags.Default] = new(40f, new Rgba(0.1f, 0.09f, 0.08f, 0.85f), 0.08f, new Rgba(0.75f, 0.72f, 0.66f), new Rgba(0.6f, 0.58f, 0.54f, 0.6f), 3f, 10, 0.6f),
        [SurfaceTags.Concrete] = new(60f, new Rgba(0.12f, 0.11f, 0.1f, 0.9f), 0.09f, new Rgba(0.8f, 0.78f, 0.72f), new Rgba(0.66f, 0.64f, 0.6f, 0.65f), 3.5f, 12, 0.6f),
        [SurfaceTags.Metal] = new(80f, new Rgba(0.16f, 0.16f, 0.17f, 0.95f), 0.06f, new Rgba(1f, 0.8f, 0.35f), new Rgba(0.5f, 0.5f, 0.5f, 0.35f), 6f, 14, 1f),
        [SurfaceTags.Wood] = new(25f, new Rgba(0.2f, 0.13f, 0.07f, 0.9f), 0.08f, new Rgba(0.72f, 0.55f, 0.32f), new Rgba(0.6f, 0.48f, 0.3f, 0.6f), 2.5f, 10, 1f),
        [SurfaceTags.Dirt] = new(50f, new Rgba(0.16f, 0.12f, 0.08f, 0.8f), 0.12f, new Rgba(0.5f, 0.4f, 0.28f), new Rgba(0.55f, 0.45f, 0.32f, 0.7f), 2.5f, 14, 1.2f),
        [SurfaceTags.Flesh] = new(15f, new Rgba(0.35f, 0.02f, 0.02f, 0.9f), 0.05f, new Rgba(0.55f, 0.03f, 0.03f), new Rgba(0.45f, 0.02f, 0.02f, 0.7f), 1.8f, 12, 1.5f),
    };

    /// <summary>
    /// Adds the effects holder to <paramref name="scene"/> and returns it; its templates are built once here from
    /// <paramref name="sounds"/> (the shared set when not given).
    /// </summary>
    public static SceneNode Build(Scene scene, SurfaceSounds? sounds = null)
    {
        sounds ??= SurfaceSounds.Shared;
        var holder = scene.CreateNode(HolderName);
        holder.Tag = EffectsHolder.Tag;
        holder.AddComponent<AudiosBeingPlayedMGR>();
        holder.AddComponent<Decals>(d => d.TagList = CreateEntries(sounds));
        return holder;
    }

    /// <summary>The surface entries: one per surface of <see cref="SurfaceTags.All"/>, then "Untagged" sent to "Default".</summary>
    public static List<TagProps> CreateEntries(SurfaceSounds sounds)
    {
        var list = new List<TagProps>();
        foreach (var tag in SurfaceTags.All)
        {
            var look = Looks[tag];
            var entry = new TagProps { tagName = tag, bulletPowerDecreaser = look.PowerDecrease };
            entry.bulletHoles.Add(Hole(tag, look));
            entry.bulletHitEffects.Add(HitEffect(tag, look));
            foreach (var clip in sounds.ImpactsOf(tag)) entry.bulletHitSounds.Add(OneShotSound($"Hit sound {tag}", clip));
            entry.footStepFx.Add(FootstepDust(tag, look));
            list.Add(entry);
        }

        // Untagged geometry: bullets behave as on the default surface; footsteps on it leave the default dust too.
        list.Add(new TagProps
        {
            tagName = SurfaceTags.Untagged,
            copyAllFromOtherTag = true,
            otherTagName = SurfaceTags.Default,
            footStepFx = { FootstepDust(SurfaceTags.Default, Looks[SurfaceTags.Default]) },
        });
        return list;
    }

    /// <summary>A sound object that plays <paramref name="clip"/> once where it is made and removes itself after it.</summary>
    public static SceneNode OneShotSound(string name, SoundClip clip, float volume = 1f)
    {
        var node = new SceneNode(name);
        node.AddComponent<SoundEmitter>(e =>
        {
            e.Clip = clip;
            e.Volume = volume;
            e.PlayOnCreate = true;
            e.SpatialBlend = 1f;
            e.MinDistance = 2f;
            e.MaxDistance = 60f;
        });
        node.AddComponent<Destroy>(d => d.destroyTime = clip.Length + 0.1f);
        return node;
    }

    private static SceneNode Hole(string tag, Look look)
    {
        var node = new SceneNode($"Bullet hole {tag}");
        node.AddComponent<BulletHoleDecal>(h =>
        {
            h.color = look.HoleColor;
            h.size = look.HoleSize;
        });
        node.AddComponent<Destroy>(d => d.destroyTime = 0.2f);
        return node;
    }

    private static SceneNode HitEffect(string tag, Look look)
    {
        var node = new SceneNode($"Hit effect {tag}");
        node.AddComponent<ParticleEmitter>(e =>
        {
            e.BurstCount = look.Burst;
            e.EmissionRate = 0f;
            e.Duration = 0.05f;
            e.LifetimeMin = 0.25f;
            e.LifetimeMax = 0.6f;
            e.SpeedMin = look.Speed * 0.5f;
            e.SpeedMax = look.Speed;
            e.SpreadAngle = 35f;
            e.GravityScale = look.Gravity;
            e.Drag = 1.5f;
            e.StartSize = 0.04f;
            e.EndSize = 0.12f;
            e.StartColor = look.Spark;
            e.EndColor = look.Dust.WithAlpha(0f);
            e.Additive = tag == SurfaceTags.Metal;
            e.MaxParticles = 32;
        });
        node.AddComponent<Destroy>(d => d.destroyTime = 1.2f);
        return node;
    }

    private static SceneNode FootstepDust(string tag, Look look)
    {
        var node = new SceneNode($"Footstep dust {tag}");
        node.AddComponent<ParticleEmitter>(e =>
        {
            e.BurstCount = 5;
            e.EmissionRate = 0f;
            e.Duration = 0.05f;
            e.LifetimeMin = 0.4f;
            e.LifetimeMax = 0.8f;
            e.SpeedMin = 0.2f;
            e.SpeedMax = 0.5f;
            e.SpreadAngle = 70f;
            e.Drag = 2f;
            e.StartSize = 0.06f;
            e.EndSize = 0.2f;
            e.StartColor = look.Dust;
            e.EndColor = look.Dust.WithAlpha(0f);
            e.MaxParticles = 8;
        });
        node.AddComponent<Destroy>(d => d.destroyTime = 1f);
        return node;
    }
}
