/*
 * Checks the two systems that choose a position for the agent, one for cover and one for a free
 * line of fire. Both compare the records in memory by confidence, post their choice on the
 * blackboard and set a matching world fact; a position in use keeps its place. The helpers at the
 * end add candidates to the rig's memory, and each Run lets the manager choose again.
 */
using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIMemoryData.AIInfos;
using Korvane.ScriptableTools.AISystems;

namespace Korvane.Tests.AI;

public class AISystemPositionManagerTests
{
    [Fact]
    public void The_cover_manager_runs_every_frame_and_posts_the_best_cover_asking_for_a_replan_only_for_the_first_selection()
    {
        var manager = new AISystemCoverManager();
        var rig = new SystemRig(manager);
        Assert.Equal(0f, manager.updateInterval);
        // The weaker cover is added first, so a manager that simply took the first record would
        // fail.
        var weak = Cover(rig, 1, 0.4f);
        var strong = Cover(rig, 2, 0.9f);

        var (replan, reevaluate) = rig.Run(manager, 1f / 60f);
        Assert.True(replan);
        Assert.False(reevaluate);
        Assert.True(rig.Fact(AIWorldKeys.WSSensor.haveCover));
        var selection = rig.Blackboard.GetBBData<AIBBDSelectedCoverPosition>();
        Assert.Same(strong, selection!.CoverInfo);

        (replan, _) = rig.Run(manager, 1f / 60f);
        Assert.False(replan);
        Assert.Same(selection, rig.Blackboard.GetBBData<AIBBDSelectedCoverPosition>()); // the same choice, re-posted

        // The chosen cover drops from 0.9 to 0.1, below the other's 0.4, so the choice switches.
        // The agent already had a cover, so the switch asks for no replan.
        strong.Update(0.1f, 0.1f, false);
        (replan, _) = rig.Run(manager, 1f / 60f);
        Assert.False(replan);
        Assert.Same(weak, rig.Blackboard.GetBBData<AIBBDSelectedCoverPosition>()!.CoverInfo);
        // The old selection has to leave the blackboard when the new one is posted, or readers
        // could find either.
        Assert.Single(rig.Blackboard.GetAllBBDatasOfType<AIBBDSelectedCoverPosition>());
    }

    [Fact]
    public void The_cover_manager_never_replaces_a_cover_the_agent_uses_even_when_it_is_invalidated()
    {
        var manager = new AISystemCoverManager();
        var rig = new SystemRig(manager);
        var used = Cover(rig, 1, 0.5f);
        rig.Run(manager);
        // The user is what protects the cover: it stays chosen although it is invalid and a valid
        // one with 0.9 against its 0.5 is available.
        used.AddUser("agent");
        used.Invalidated = true;
        Cover(rig, 2, 0.9f);

        rig.Run(manager);

        Assert.Same(used, rig.Blackboard.GetBBData<AIBBDSelectedCoverPosition>()!.CoverInfo);
        Assert.True(rig.Fact(AIWorldKeys.WSSensor.haveCover));
    }

    [Fact]
    public void An_invalidated_cover_nobody_uses_is_dropped_and_without_another_the_agent_has_no_cover()
    {
        var manager = new AISystemCoverManager();
        var rig = new SystemRig(manager);
        var cover = Cover(rig, 1, 0.5f);
        rig.Run(manager);

        // The record stays in memory, so the flag alone must be enough to drop a cover without
        // users. Blackboard, current selection and fact have to be cleared together.
        cover.Invalidated = true;
        rig.Run(manager);

        Assert.Null(rig.Blackboard.GetBBData<AIBBDSelectedCoverPosition>());
        Assert.Null(manager.CurrentSelection);
        Assert.False(rig.Fact(AIWorldKeys.WSSensor.haveCover));
    }

    [Fact]
    public void A_selected_cover_forgotten_for_low_confidence_does_not_stay_selected()
    {
        var manager = new AISystemCoverManager();
        var rig = new SystemRig(manager);
        var cover = Cover(rig, 1, 0.5f);
        rig.Run(manager);

        // The finder forgets a spot whose confidence fell to nothing; nothing else is left to choose.
        cover.Update(0f, 0f, false);
        // The manager still holds its own selection after the record has left memory, so it must
        // notice the loss and not keep posting the old cover.
        rig.Memory.Remove(cover);
        rig.Run(manager);

        Assert.Null(rig.Blackboard.GetBBData<AIBBDSelectedCoverPosition>());
        Assert.False(rig.Fact(AIWorldKeys.WSSensor.haveCover));
    }

    [Fact]
    public void The_firing_position_manager_posts_the_highest_position_confidence_and_never_asks_for_a_replan()
    {
        var manager = new AISystemFreeToFirePosManager();
        var rig = new SystemRig(manager);
        Assert.Equal(0f, manager.updateInterval);
        var first = FirePos(rig, 0.7f);
        // Has the same confidence as the first one; on a tie the position added earlier wins.
        FirePos(rig, 0.7f);
        var invalid = FirePos(rig, 0.9f);
        // The invalid position still wins the comparison with 0.9, and the manager then chooses
        // nothing instead of falling back to a 0.7. It has to leave memory before the others get
        // their turn.
        invalid.Invalidated = true;

        var (replan, reevaluate) = rig.Run(manager);
        Assert.False(replan || reevaluate);
        Assert.False(rig.Fact(AIWorldKeys.WSSensor.haveFreeToFirePos)); // the best one is invalid: nothing chosen

        rig.Memory.Remove(invalid);
        rig.Run(manager);
        Assert.True(rig.Fact(AIWorldKeys.WSSensor.haveFreeToFirePos));
        Assert.Same(first, rig.Blackboard.GetBBData<AIBBDSelectedFreeToFirePos>()!.FreeToFireInfo);

        first.AddUser("agent");
        first.Invalidated = true;
        rig.Run(manager);
        Assert.Same(first, rig.Blackboard.GetBBData<AIBBDSelectedFreeToFirePos>()!.FreeToFireInfo);

        // Releasing the user ends the protection, and removing the record leaves the second 0.7 as
        // the one candidate.
        first.RemoveUser("agent");
        rig.Memory.Remove(first);
        rig.Run(manager);
        Assert.NotSame(first, rig.Blackboard.GetBBData<AIBBDSelectedFreeToFirePos>()!.FreeToFireInfo);
        Assert.Single(rig.Blackboard.GetAllBBDatasOfType<AIBBDSelectedFreeToFirePos>());
    }

    [Fact]
    public void The_firing_position_manager_writes_a_new_choice_into_its_one_record_posted_as_the_newest()
    {
        var manager = new AISystemFreeToFirePosManager();
        var rig = new SystemRig(manager);
        var first = FirePos(rig, 0.5f);
        rig.Run(manager);
        var record = manager.CurrentSelection!;
        Assert.Same(first, record.FreeToFireInfo);
        // An unrelated entry posted after the selection, so the record can be the last one again
        // only if the manager posts it anew.
        rig.Blackboard.Add(new AIBBDTargetEnemyLost(null, rig.Clock));

        var better = FirePos(rig, 0.9f);
        rig.Run(manager);
        // The same record object is refilled with the new position. Code that keeps a reference to
        // it will see the position change under it.
        Assert.Same(record, manager.CurrentSelection);
        Assert.Same(better, record.FreeToFireInfo);
        Assert.Same(record, rig.Blackboard.GetWithIndex(rig.Blackboard.Count - 1));
        Assert.Single(rig.Blackboard.GetAllBBDatasOfType<AIBBDSelectedFreeToFirePos>());

        // Dropped when its position goes, then taken again for the next choice: it carries that choice only.
        better.Invalidated = true;
        first.Invalidated = true;
        rig.Run(manager);
        Assert.Null(manager.CurrentSelection);
        Assert.Null(rig.Blackboard.GetBBData<AIBBDSelectedFreeToFirePos>());
        // Both invalid positions must go first: with 0.5 and 0.9 they would outrank the new 0.2
        // and block the choice.
        rig.Memory.Remove(better);
        rig.Memory.Remove(first);
        var last = FirePos(rig, 0.2f);
        rig.Run(manager);
        Assert.Same(last, rig.Blackboard.GetBBData<AIBBDSelectedFreeToFirePos>()!.FreeToFireInfo);
        Assert.True(rig.Fact(AIWorldKeys.WSSensor.haveFreeToFirePos));
    }

    private static AIInfoCoverPosition Cover(SystemRig rig, int number, float confidence)
    {
        // The number also sets the x position, which keeps the covers at different places.
        var cover = new AIInfoCoverPosition(rig.Clock, number, null, new Vec3(number, 0f, 0f), confidence, Vec3.UnitZ,
            confidence, false, false, 0f, false);
        rig.Memory.Add(cover);
        return cover;
    }

    /// <summary>
    /// The positions share one place, so confidence and the order of adding decide between them.
    /// </summary>
    private static AIInfoFreeToFirePos FirePos(SystemRig rig, float confidence)
    {
        var record = new AIInfoFreeToFirePos(rig.Clock, Vec3.Zero, confidence, null);
        rig.Memory.Add(record);
        return record;
    }
}
