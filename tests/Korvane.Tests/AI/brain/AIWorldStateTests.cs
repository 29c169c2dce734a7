/*
 * Exercises the key and value store in which world facts, conditions and effects are written. The
 * tests build small AIWorldState objects and check matching, identity, merging, copying and
 * refused writes. Matching compares the printed form of the values under the same key, while
 * IsEqual is stricter and tells separately added entries apart. Each test makes its own states, so
 * none depends on another having run.
 */
using Korvane.AIDictionary;
using Korvane.AILogic;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.Tests.AI;

public class AIWorldStateTests
{
    [Fact]
    public void Empty_conditions_match_every_state()
    {
        Assert.True(AIWorldState.ConditionsMatch(new AIWorldState(), new AIWorldState()));
        Assert.True(AIWorldState.ConditionsMatch(new AIWorldState(), AIStartWorld.Create(true)));
    }

    [Fact]
    public void Absent_key_compares_false_and_prints_empty()
    {
        var world = new AIWorldState();
        Assert.False(world.CompareKey("missing", true));
        Assert.Equal("", world.GetValue("missing"));
    }

    /// <summary>
    /// Only the text counts: a stored true prints as "True", so asking "true" fails on case, and
    /// Idle prints as its name, so asking "2" fails.
    /// </summary>
    [Theory]
    [InlineData("stored bool, asked bool", true, true, true)]
    [InlineData("stored text True, asked bool", "True", true, true)]
    [InlineData("stored bool, asked text true (case matters)", true, "true", false)]
    [InlineData("stored enum member, asked its name", ET.AIStatus.Idle, "Idle", true)]
    [InlineData("stored enum member, asked its number", ET.AIStatus.Idle, "2", false)]
    [InlineData("stored false, asked true", false, true, false)]
    public void Values_match_by_printed_form(string because, object stored, object asked, bool matches)
    {
        var world = new AIWorldState();
        world.Add("k", ToValue(stored));
        var conditions = new AIWorldState();
        conditions.Add("k", ToValue(asked));
        // Each row runs through the single-key lookup and the whole-state match, so the two must
        // keep giving the same answer.
        Assert.True(matches == world.CompareKey("k", ToValue(asked)), because);
        Assert.True(matches == AIWorldState.ConditionsMatch(conditions, world), because);
    }

    [Fact]
    public void Two_writers_storing_true_match_but_are_not_identical()
    {
        var first = new AIWorldState();
        first.Add("k", true);
        var second = new AIWorldState();
        second.Add("k", true);

        Assert.True(AIWorldState.ConditionsMatch(first, second));
        Assert.True(second.CompareKey("k", true));
        // Both states hold k as True, yet the two Add calls made separate entries; only the state
        // built by the copy constructor counts as identical.
        Assert.False(AIWorldState.IsEqual(first, second));
        Assert.True(AIWorldState.IsEqual(first, new AIWorldState(first)));
    }

    [Fact]
    public void Override_combine_adds_missing_keys_and_ignores_an_empty_overrider()
    {
        var target = new AIWorldState();
        target.Add("a", false);
        var effects = new AIWorldState();
        effects.Add("a", true);
        effects.Add("b", ET.AIDangerLevel.NoDanger);

        // Argument order matters: the first state overrides and the second is changed in place.
        AIWorldState.OverrideCombine(new AIWorldState(), target);
        Assert.Equal(1, target.Count);
        Assert.Equal("False", target.GetValue("a"));

        // Key "a" exists, so its False becomes True; "b" is absent, so it is added.
        AIWorldState.OverrideCombine(effects, target);
        Assert.Equal("True", target.GetValue("a"));
        Assert.Equal("NoDanger", target.GetValue("b"));
    }

    [Fact]
    public void Copy_changes_do_not_reach_the_source()
    {
        var source = new AIWorldState();
        source.Add("a", true);
        source.Add("b", true);
        var copy = new AIWorldState(source);

        // The three writes catch different kinds of sharing: SetKey would reach the source through
        // a shared entry, Add and RemoveKeyIfExists through a shared collection.
        copy.SetKey("a", false);
        copy.Add("c", true);
        copy.RemoveKeyIfExists("b");

        Assert.Equal(2, source.Count);
        Assert.Equal("True", source.GetValue("a"));
        Assert.True(source.ContainsKey("b"));
        Assert.False(source.HaveKey("c"));
    }

    [Fact]
    public void Adding_an_existing_key_or_setting_an_absent_one_changes_nothing_and_says_so()
    {
        // Must exist before the refused writes below, because their messages are read back from
        // it.
        using var log = new AILogLines();
        var world = new AIWorldState();
        world.Add("haveTarget", false);

        world.Add("haveTarget", true);
        world.SetKey("ghost", true);
        // A null key neither throws nor adds an entry, so Count stays at 1.
        world.Add(null!, true);

        Assert.Equal("False", world.GetValue("haveTarget"));
        Assert.False(world.ContainsKey("ghost"));
        Assert.Equal(1, world.Count);
        var lines = log.Lines;
        Assert.Contains(lines, l => l.EndsWith("You tried to add and existing key to dictionary[haveTarget, True]"));
        Assert.Contains(lines, l => l.EndsWith("You have tried to set a key that doesnt exist"));
    }

    [Fact]
    public void Set_or_add_replaces_or_adds()
    {
        var world = new AIWorldState();
        world.SetOrAddKey("a", true);
        world.SetOrAddKey("a", "Copied");
        Assert.Equal("Copied", world.GetValue("a"));
        // GetValue gives text for a bool as well, so Kind is checked to show that the stored value
        // really changed type.
        Assert.Equal(AIWorldValueKind.Text, world.conditions["a"].Kind);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Start_world_holds_the_23_keys_in_order_with_their_start_values(bool armed)
    {
        var world = AIStartWorld.Create(armed);
        string expected = "haveTarget=False haveCover=False takingBulletDamage=False targetAimingAtMe=False "
            + "haveFreeToFirePos=False haveWeapon=True haveAmmo=True isTargetCrouching=False canFireStanding=False "
            + "canFireCrouching=False weaponArmed=" + armed + " weaponLoaded=True weaponAimed=False bulletDodged=True "
            + "isNearSelectedCoverPosition=False isInCover=False isPeekingFromCover=False isCrouching=False "
            + "killTarget=False aiStatus=Unknown dangerLevel=MinDanger aiAlertness=Relaxed atFreeFirePos=False";
        // Joining the entries in their stored order makes a missing, extra, renamed or reordered
        // key fail, as well as a wrong value.
        Assert.Equal(expected, string.Join(" ", world.conditions.Select(e => e.Key + "=" + e.Value)));
        // The constant's name and its text differ, so a lookup by literal string has to use
        // "atFreeFirePos".
        Assert.Equal("atFreeFirePos", WSAction.atFreeToFirePos);
    }

    /// <summary>
    /// Attribute arguments arrive boxed as object, so the switch recovers the static type that
    /// selects the conversion to AIWorldValue. Another type throws, which makes an unsupported row
    /// fail loudly.
    /// </summary>
    private static AIWorldValue ToValue(object raw) => raw switch
    {
        bool b => b,
        string s => s,
        Enum e => e,
        _ => throw new ArgumentException("not a world value", nameof(raw)),
    };
}
