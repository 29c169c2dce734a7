/*
 * Covers the table that turns a surface tag into a bullet hole, an effect, a sound and a loss of
 * bullet power. HandTable builds a small table whose entries each show a lookup rule, such as an
 * alias, an alias without a target or a duplicate name, and the first tests query it through
 * GetAllNormalShot and getRandomFootStepFx. The later ones use the game's own data from
 * SurfaceTable.Build and FootstepSets.Create, and check the templates, the mark a bullet hole
 * leaves and the footstep clips.
 */
using Korvane.Common;
using Korvane.Content.Effects;
using Korvane.Content.Sounds;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Tests.Common;

public class SurfaceTableTests
{
    /// <summary>
    /// The test class is created anew for each test, so a static Lazy is what lets the tests share
    /// one set of sounds, built on first use.
    /// </summary>
    private static readonly Lazy<SurfaceSounds> Sounds = new(() => new SurfaceSounds());

    private static SceneNode Template(string name) => new(name);

    /// <summary>A table: "Default", "Metal" (one hole, one effect, one sound), "Armour" copying "Metal", "Glass" without holes.</summary>
    private static (HeadlessHost Host, Decals Table, TagProps Metal) HandTable()
    {
        // Kept in a variable and returned, because a test can add templates to its lists later and
        // the table must see them.
        var metal = new TagProps
        {
            tagName = "Metal",
            bulletPowerDecreaser = 80f,
            bulletHoles = { Template("metal hole") },
            bulletHitEffects = { Template("sparks") },
            bulletHitSounds = { Template("clang") },
            footStepFx = { Template("metal step") },
        };
        // Order matters here, as the first entry with a given name is the one that is used.
        var entries = new List<TagProps>
        {
            new() { tagName = "Default", bulletPowerDecreaser = 40f, bulletHoles = { Template("hole") }, bulletHitEffects = { Template("dust") } },
            metal,
            new() { tagName = "Armour", copyAllFromOtherTag = true, otherTagName = "Metal", footStepFx = { Template("armour step") } },
            new() { tagName = "Loop", copyAllFromOtherTag = true, otherTagName = "Armour" },
            new() { tagName = "Broken", copyAllFromOtherTag = true, otherTagName = "Missing" },
            new() { tagName = "Glass", bulletPowerDecreaser = 5f, bulletHitSounds = { Template("tinkle") } },
            new() { tagName = "Metal", bulletPowerDecreaser = 999f }, // a later duplicate never wins
        };
        Decals? table = null;
        var host = new HeadlessHost();
        host.Load(scene => table = scene.CreateNode("Effects").AddComponent<Decals>(d => d.TagList = entries));
        return (host, table!, metal);
    }

    [Theory]
    [InlineData("Default", "hole", "dust", null, 40f)]
    [InlineData("Metal", "metal hole", "sparks", "clang", 80f)]
    [InlineData("Armour", "metal hole", "sparks", "clang", 80f)] // copies Metal
    [InlineData("Loop", null, null, null, 0f)] // the alias's alias is not followed: Armour's own (empty) lists
    [InlineData("Broken", null, null, null, 0f)] // copies a tag that is not there
    [InlineData("Glass", null, null, "tinkle", 5f)]
    [InlineData("Wood", null, null, null, 0f)] // not in the table
    [InlineData(null, null, null, null, 0f)]
    public void A_bullet_hit_looks_its_surface_up_by_tag(string? tag, string? hole, string? fx, string? sound, float power)
    {
        var (_, table, _) = HandTable();

        table.GetAllNormalShot(tag, out var decal, out var effect, out var hitSound, out float pierce);

        // A missing template compares as a null name, so null in a row means that nothing was
        // found.
        Assert.Equal(hole, decal?.Name);
        Assert.Equal(fx, effect?.Name);
        Assert.Equal(sound, hitSound?.Name);
        // Metal must give 80, not the 999 of its later duplicate. A tag without an entry gives 0;
        // it does not fall back to the 40 of Default.
        Assert.Equal(power, pierce);
    }

    [Theory]
    [InlineData("Metal", "metal step")]
    [InlineData("Armour", "armour step")] // footsteps use the entry's own list
    [InlineData("Default", null)]
    [InlineData("Wood", null)]
    public void A_footstep_looks_its_own_entry_up_without_following_aliases(string tag, string? expected)
    {
        var (_, table, _) = HandTable();
        // Each list here holds at most one template, so the random pick has a fixed result.
        Assert.Equal(expected, table.getRandomFootStepFx(tag)?.Name);
    }

    [Fact]
    public void An_entry_with_an_empty_list_yields_nothing_even_after_a_lookup_that_found_one()
    {
        var (_, table, _) = HandTable();
        // This lookup finds a hole and an effect, so anything left over from it would show up in
        // the next one.
        table.GetAllNormalShot("Metal", out var first, out _, out _, out _);
        Assert.NotNull(first);

        table.GetAllNormalShot("Glass", out var second, out var fx, out _, out _);
        // Glass has only a sound, so hole and effect must come back as null and not as Metal's.
        Assert.Null(second);
        Assert.Null(fx);
    }

    [Fact]
    public void The_picks_are_spread_over_the_whole_list()
    {
        var (_, table, metal) = HandTable();
        metal.bulletHitEffects.Add(Template("sparks 2"));
        metal.bulletHitEffects.Add(Template("sparks 3"));
        var seen = new HashSet<string>();
        // With three equally likely effects, the chance of missing one in 60 draws is below one in
        // a billion, so the test does not depend on a seed.
        for (int i = 0; i < 60; i++)
        {
            table.GetAllNormalShot("Metal", out _, out var fx, out _, out _);
            seen.Add(fx!.Name);
        }

        Assert.Equal(3, seen.Count);
    }

    [Theory]
    [InlineData(SurfaceTags.Default, SurfaceTags.Default)]
    [InlineData(SurfaceTags.Concrete, SurfaceTags.Concrete)]
    [InlineData(SurfaceTags.Metal, SurfaceTags.Metal)]
    [InlineData(SurfaceTags.Wood, SurfaceTags.Wood)]
    [InlineData(SurfaceTags.Dirt, SurfaceTags.Dirt)]
    [InlineData(SurfaceTags.Flesh, SurfaceTags.Flesh)]
    [InlineData(SurfaceTags.Untagged, SurfaceTags.Default)] // untagged geometry falls back to the default surface
    public void The_game_table_gives_every_surface_a_hole_an_effect_and_a_sound(string tag, string expectedSurface)
    {
        var host = new HeadlessHost();
        SceneNode? holder = null;
        host.Load(scene => holder = SurfaceTable.Build(scene, Sounds.Value));
        var table = holder!.GetComponent<Decals>()!;
        // The holder has to be reachable through its tag and must also carry the sound registry.
        Assert.Same(holder, host.Scene.FindWithTag(EffectsHolder.Tag));
        Assert.NotNull(holder.GetComponent<AudiosBeingPlayedMGR>());

        table.GetAllNormalShot(tag, out var hole, out var fx, out var sound, out float power);

        // The template names include the surface, which reveals the entry that was used: the
        // Untagged row must lead to names with Default.
        Assert.EndsWith(expectedSurface, hole!.Name);
        Assert.EndsWith(expectedSurface, fx!.Name);
        Assert.Contains(expectedSurface, sound!.Name);
        Assert.True(power > 0f);
        Assert.NotNull(table.getRandomFootStepFx(tag));
        Assert.NotNull(fx.GetComponent<ParticleEmitter>());
        // A Destroy component on the effect lets its clones remove themselves after a hit.
        Assert.NotNull(fx.GetComponent<Destroy>());
        var clip = sound.GetComponent<SoundEmitter>()!.Clip!;
        Assert.True(clip.Peak() > 0.1f, "the impact is audible");
    }

    [Fact]
    public void A_bullet_hole_leaves_a_mark_facing_out_of_the_surface_and_its_object_goes()
    {
        var host = new HeadlessHost();
        SceneNode? holder = null;
        host.Load(scene => holder = SurfaceTable.Build(scene, Sounds.Value));
        holder!.GetComponent<Decals>()!.GetAllNormalShot(SurfaceTags.Concrete, out var hole, out _, out _, out _);
        var normal = Vec3.UnitX;
        var hit = new Vec3(3f, 1f, 0f);

        // The clone is placed 0.04 m out from the surface and turned so that its forward axis
        // points along the normal.
        var clone = host.Scene.Instantiate(hole!, hit + normal * 0.04f, Korvane.Platform.LinearMath.KMath.LookRotation(normal));

        var decals = host.Scene.GetSystem<RenderWorld>().Decals;
        var mark = Assert.Single(decals.Items.ToArray());
        // The tolerance of 0.01 m is smaller than the 0.04 m offset, so the mark must lie back on
        // the surface and not where the clone was placed.
        Assert.True(Vec3.Distance(hit, mark.Position) < 0.01f);
        // A dot product above 0.99 means the mark faces within about 8° of the surface normal.
        Assert.True(Vec3.Dot(mark.Normal, normal) > 0.99f);
        host.StepSeconds(1f);
        Assert.False(clone.IsAlive);
        // The mark belongs to the render world, so it must remain after the object that made it
        // has gone.
        Assert.Equal(1, decals.Count);
    }

    [Fact]
    public void Every_surface_has_its_own_footstep_set_on_the_characters_emitter()
    {
        // The emitter sits on a loose node, as the sets only need a reference to it.
        var emitter = new SceneNode("Feet").AddComponent<SoundEmitter>();
        var steps = FootstepSets.Create(Sounds.Value, emitter);

        foreach (var tag in SurfaceTags.All)
        {
            // Assert.Single fails for a missing tag and for a repeated one, so each surface has
            // exactly one set.
            var surface = Assert.Single(steps.surfaces, s => s.tag == tag);
            Assert.Equal(SurfaceSounds.FootstepVariations, surface.clips.Length);
            Assert.All(surface.clips, c => Assert.True(c!.Peak() > 0.1f));
            Assert.Same(emitter, surface.source);
        }

        Assert.Contains(steps.surfaces, s => s.tag == SurfaceTags.Untagged);
        // Different loudness between the first metal and dirt steps shows that the surfaces do not
        // share one clip.
        Assert.NotEqual(Sounds.Value.FootstepsOf(SurfaceTags.Metal)[0].Rms(), Sounds.Value.FootstepsOf(SurfaceTags.Dirt)[0].Rms());
    }
}
