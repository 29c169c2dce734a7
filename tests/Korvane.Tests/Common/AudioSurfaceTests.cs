/*
 * Tests how a surface picks clip indexes and plays them. The index tests call Next with seeded
 * random numbers and check whole passes, short counts and a count that changes before a pass is
 * over. The playback test runs a headless host and judges the outcome by the number of active
 * voices and logged errors.
 */
using Korvane.Common;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.LinearMath;

namespace Korvane.Tests.Common;

public class AudioSurfaceTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    public void Next_plays_every_index_once_per_pass_and_no_pass_starts_with_the_last_one(int seed)
    {
        var surface = new AudioSurface();
        var random = new GameRandom(seed);
        var picks = new List<int>();
        for (int i = 0; i < 30; i++) picks.Add(surface.Next(3, random));

        // Thirty draws of three make ten passes, and sorting each group of three shows that it
        // holds 0, 1 and 2 once each.
        for (int pass = 0; pass < 10; pass++)
            Assert.Equal(new[] { 0, 1, 2 }, picks.GetRange(pass * 3, 3).OrderBy(x => x));
        // Compares neighbours across the border of two passes, for example picks 2 and 3 for the
        // first border, so a clip is not heard twice in a row.
        for (int pass = 1; pass < 10; pass++)
            Assert.NotEqual(picks[pass * 3 - 1], picks[pass * 3]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-3)]
    public void Next_of_fewer_than_two_clips_is_always_zero(int len)
    {
        var surface = new AudioSurface();
        for (int i = 0; i < 5; i++) Assert.Equal(0, surface.Next(len));
    }

    [Fact]
    public void A_new_clip_count_starts_a_fresh_order()
    {
        var surface = new AudioSurface();
        var random = new GameRandom(5);
        surface.Next(3, random);
        var picks = new HashSet<int>();
        // The set drops order and repeats, so this checks only that the picks fit the new count.
        for (int i = 0; i < 5; i++) picks.Add(surface.Next(5, random));
        Assert.All(picks, p => Assert.InRange(p, 0, 4));
    }

    [Theory]
    [InlineData(5, 2)]
    [InlineData(4, 3)]
    [InlineData(6, 1)]
    public void Next_with_a_shorter_clip_count_mid_pass_stays_in_range(int first, int second)
    {
        var surface = new AudioSurface();
        var random = new GameRandom(11);
        // Stops one draw before the pass ends. With 5 and then 2 clips, the one index left over
        // could be as high as 4, which the shorter count must not return.
        for (int i = 0; i < first - 1; i++) surface.Next(first, random);
        for (int i = 0; i < 4; i++) Assert.InRange(surface.Next(second, random), 0, Math.Max(0, second - 1));
    }

    [Fact]
    public void Next_with_a_longer_clip_count_mid_pass_shuffles_the_new_order()
    {
        // Over many seeds, a fresh 8-clip pass started mid-way through a 2-clip pass must not come out as 1, 2, 3, ...
        int inOrder = 0;
        for (int seed = 0; seed < 50; seed++)
        {
            var surface = new AudioSurface();
            var random = new GameRandom(seed);
            surface.Next(2, random);
            var picks = new int[8];
            for (int i = 0; i < picks.Length; i++) picks[i] = surface.Next(8, random);
            // Eight draws give a full permutation, so the 2-clip pass was dropped and not
            // continued.
            Assert.Equal(Enumerable.Range(0, 8), picks.OrderBy(p => p));
            bool ascendingTail = true;
            // Starts at 2 so that the first pick is ignored: both 0, 1, ... 7 and 7, 0, 1, ... 6
            // count as in order. Only these 2 of the 40320 permutations do, so three hits in 50
            // seeds would hardly be chance.
            for (int i = 2; i < picks.Length; i++) ascendingTail &= picks[i] == picks[i - 1] + 1;
            if (ascendingTail) inOrder++;
        }

        Assert.True(inOrder < 3, $"{inOrder} of 50 passes came out in order");
    }

    [Fact]
    public void PlayRandomClip_plays_on_its_source_and_skips_empty_sets_and_missing_sources()
    {
        using var log = new LogCapture();
        var host = new HeadlessHost();
        SoundEmitter? emitter = null;
        host.Load(scene => emitter = scene.CreateNode("Feet").AddComponent<SoundEmitter>());
        host.Step();
        var clip = new SoundClip("step", new float[44100], 44100);
        // Both entries hold the same clip, so the random choice cannot affect the outcome.
        var surface = new AudioSurface { tag = "Concrete", clips = new SoundClip?[] { clip, clip }, source = emitter };

        surface.PlayRandomClip();
        Assert.Single(host.Scene.GetSystem<AudioSystem>().Voices);

        new AudioSurface { clips = Array.Empty<SoundClip?>(), source = emitter }.PlayRandomClip();
        var orphan = new AudioSurface { tag = "Metal", clips = new SoundClip?[] { clip } };
        orphan.PlayRandomClip();
        orphan.PlayRandomClip();
        Assert.Single(host.Scene.GetSystem<AudioSystem>().Voices);
        // The two calls without a source share one error, and the empty set adds none.
        Assert.Equal(1, log.Count(LogLevel.Error));

        emitter!.Node.SetActive(false); // silences what it played
        surface.PlayRandomClip();
        Assert.Empty(host.Scene.GetSystem<AudioSystem>().Voices);
    }
}
