/*
 * Exercises LayersWithDefValue, a store in which keyed layers compete and the winner supplies the
 * current value, and then the trigger sets that are looked up by name. The theory runs small
 * scripts of override, release and modify steps against a new store and compares the winner and
 * the number of log lines. The lowest priority number wins, the latest layer wins a tie, and the
 * Default layer shows only when no other is left. Misuse is logged and skipped rather than thrown,
 * so log lines are counted as part of the result.
 */
using System.Globalization;
using Korvane.Platform.Diagnostics;

namespace Korvane.Tests.Player;

public sealed class LayersWithDefValueTests
{
    /// <summary>
    /// Carries a label apart from the key, so a modified value can be told from the one the layer
    /// was added with.
    /// </summary>
    private sealed class Box(string label)
    {
        public string Label { get; } = label;
    }

    // Each step: "+key prio" overrides (value = key), "-key" releases, "~key value" modifies; after the steps the
    // winner's key and value label and the number of log lines are checked.
    [Theory]
    [InlineData("", "Default", "Default", 0)]
    [InlineData("+A 1, +B 1", "B", "B", 0)]
    [InlineData("+A 1, +B 1, -B", "A", "A", 0)]
    [InlineData("+A 1, +B 1, -B, -A", "Default", "Default", 0)]
    [InlineData("+A 1, +B -1, +C 1", "B", "B", 0)]
    [InlineData("+A 1, +B -1, +C 1, -B", "C", "C", 0)]
    [InlineData("+A 1, +A -5", "A", "A", 1)]
    [InlineData("+A 1, +B 0, +A -5, -B", "A", "A", 1)]
    [InlineData("+A 1, +B 0, ~A changed", "B", "B", 0)]
    [InlineData("+A 1, +B 0, ~A changed, -B", "A", "changed", 0)]
    [InlineData("+OnAir -10, +Cover 1, ~Cover later", "OnAir", "OnAir", 0)]
    [InlineData("+OnAir -10, +Cover 1, ~Cover later, -OnAir", "Cover", "later", 0)]
    [InlineData("-Default", "Default", "Default", 1)]
    [InlineData("+A 1, -Default", "A", "A", 1)]
    [InlineData("+A 1, -Default, -A", "Default", "Default", 1)]
    [InlineData("-Missing", "Default", "Default", 1)]
    [InlineData("~Missing x", "Default", "Default", 1)]
    [InlineData("+A -32768, +B 32767", "A", "A", 0)]
    [InlineData("+B 32767", "B", "B", 0)]
    public void Store_follows_the_strongest_latest_layer(string script, string winnerKey, string winnerValue, int logLines)
    {
        using var log = new LogCapture();
        var store = new LayersWithDefValue<Box>(new Box("Default"), "Test");
        // An empty script gives no steps, which leaves the untouched store to be checked.
        foreach (var raw in script.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // The first character is the operation and the rest splits into key and argument: "+A
            // -5" gives '+', "A" and "-5".
            var parts = raw[1..].Split(' ');
            switch (raw[0])
            {
                case '+': store.Override(parts[0], short.Parse(parts[1], CultureInfo.InvariantCulture), new Box(parts[0])); break;
                case '-': store.Release(parts[0]); break;
                // Modify changes a layer in place without raising it. In "+A 1, +B 0, ~A changed,
                // -B", B wins on 0 against 1 until it is released, and only then does A show with
                // the value "changed".
                case '~': store.Modify(parts[0], new Box(parts[1])); break;
            }
        }

        Assert.Equal(winnerKey, store.LastId);
        Assert.Equal(winnerValue, store.LastValue.Label);
        Assert.Equal(logLines, log.Messages.Count);
        // The Default key must still be present whatever the script did, including the rows that
        // try to release it.
        Assert.True(store.IsOverridenWithKey("Default"));
    }

    [Fact]
    public void Misuse_writes_the_documented_lines()
    {
        using var log = new LogCapture();
        var store = new LayersWithDefValue<Box>(new Box("d"), "Test");
        // Of the seven calls that follow, this one and the release of A are valid and write
        // nothing; the other five write one line each, in call order.
        store.Override("A", 1, new Box("a"));
        store.Override("A", 1, new Box("again"));
        store.Release("Nope");
        store.Modify("Nope", new Box("x"));
        store.Release("Default");
        store.Release("A");
        // Repeated now that A is gone: the default is refused both under another layer and when it
        // stands alone.
        store.Release("Default");

        Assert.Contains("Key already exists (skipping Add):A LayersWithDefValue<Box>", log.Messages[0].Text);
        Assert.Contains("Key does not exists (skipping remove):Nope LayersWithDefValue<Box>", log.Messages[1].Text);
        Assert.Contains("Key does not exists (skipping modify):Nope LayersWithDefValue<Box>", log.Messages[2].Text);
        Assert.Equal("You have tried to remove constant key, this is not allowed", log.Messages[3].Text);
        Assert.Equal("You have tried to remove constant key, this is not allowed", log.Messages[4].Text);
        Assert.Equal(5, log.Messages.Count);
        Assert.Equal("Default", store.LastId);
    }

    [Fact]
    public void Trigger_sets_fill_every_name_in_order()
    {
        // Arguments are matched to names by position: only the third is true, and it must come out
        // as "Free Look".
        var loco = new Korvane.Player.Triggers.LocomotionSystemTriggers(false, false, true, false, false);
        Assert.True(loco.GetTrigger("Free Look"));
        Assert.False(loco.GetTrigger("Walk-Run"));
        Assert.False(loco.GetTrigger("Jump"));
        var weapon = new Korvane.Player.Triggers.WeaponSystemTriggers(true, true, true, false, true, true, true, false, false);
        Assert.False(weapon.GetTrigger("Aim Weapon"));
        Assert.False(weapon.GetTrigger("Flash light"));
        Assert.True(weapon.GetTrigger("Collect Weapon"));
        // Without arguments the set has its triggers on, while the single false in the next check
        // turns them off. Going through Names catches a name that was left unfilled.
        Assert.All(new Korvane.Player.Triggers.CoverSystemTriggers().Names, n => Assert.True(new Korvane.Player.Triggers.CoverSystemTriggers().GetTrigger(n)));
        Assert.All(new Korvane.Player.Triggers.ThrowSystemTriggers(false).Names, n => Assert.False(new Korvane.Player.Triggers.ThrowSystemTriggers(false).GetTrigger(n)));
        Assert.Equal(new[] { "Pull Out", "Indicator Press", "Switch Throwable" }, new Korvane.Player.Triggers.ThrowSystemTriggers().Names);
    }
}
