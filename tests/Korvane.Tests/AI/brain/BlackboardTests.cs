/*
 * Checks an ordered board of records that are posted, looked up by type and taken off again. New
 * records go to the end, and a single lookup answers with the newest match, counting derived
 * types. Removal by type takes only records of exactly that type, while removal by reference takes
 * one occurrence of the given object. Code that looks up through a base type therefore has to
 * remove by reference.
 */
using Korvane.AIBlackboardData;
using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;

namespace Korvane.Tests.AI;

public class BlackboardTests
{
    [Fact]
    public void The_newest_record_answers_a_lookup_and_the_oldest_is_removed_first()
    {
        var board = new AIBlackboard();
        var older = new AIBBDLookAtPosition { Position = Vec3.UnitX };
        var newer = new AIBBDLookAtPosition { Position = Vec3.UnitY };
        board.Add(older);
        board.Add(newer);

        Assert.Same(newer, board.GetBBData<AIBBDLookAtPosition>());
        board.RemoveFirstBBData<AIBBDLookAtPosition>();
        // Index 0 is the oldest record left, so newer moves there from index 1.
        Assert.Same(newer, board.GetWithIndex(0));
        Assert.Equal(1, board.Count);
    }

    [Fact]
    public void Lookups_include_derived_types_but_removals_by_type_match_the_exact_type()
    {
        var board = new AIBlackboard();
        var position = new AIBBDLookAtPosition();
        var plainLook = new AIBBDLookAt();
        var turn = new AIBBDTurnToTransform();
        board.Add(position);
        board.Add(turn);
        board.Add(plainLook);

        Assert.Same(plainLook, board.GetBBData<AIBBDLookAt>());
        // The list runs from oldest to newest, the opposite preference to the single lookup above.
        Assert.Equal([position, plainLook], board.GetAllBBDatasOfType<AIBBDLookAt>());
        Assert.True(board.ContainsData<AIBBDTurnTo>());

        board.RemoveFirstBBData<AIBBDLookAt>();
        // The first call took plainLook. This one finds no record of exactly AIBBDLookAt, so
        // position stays although it derives from that type.
        board.RemoveFirstBBData<AIBBDLookAt>();
        board.RemoveAll<AIBBDTurnTo>();

        Assert.Equal(2, board.Count);
        Assert.Same(position, board.GetBBData<AIBBDLookAt>());
        Assert.Same(turn, board.GetBBData<AIBBDTurnTo>());
    }

    [Fact]
    public void RemoveAll_takes_every_record_of_the_exact_type_and_keeps_the_order_of_the_rest()
    {
        var board = new AIBlackboard();
        var a = new AIBBDTurnTo();
        var b = new AIBBDTurnToPosition();
        var c = new AIBBDTurnTo();
        var d = new AIBBDLookAt();
        board.Add(a);
        board.Add(b);
        board.Add(c);
        board.Add(d);

        // Takes a and c from either side of b, so b and d move from indexes 1 and 3 to 0 and 1.
        board.RemoveAll<AIBBDTurnTo>();

        Assert.Equal(2, board.Count);
        Assert.Same(b, board.GetWithIndex(0));
        Assert.Same(d, board.GetWithIndex(1));
    }

    [Fact]
    public void A_record_added_twice_and_removed_once_by_reference_stays_once()
    {
        var board = new AIBlackboard();
        var record = new AIBBDSelectedCoverPosition();
        board.Add(record);
        board.Add(record);

        board.RemoveBBData(record);
        Assert.Equal(1, board.Count);
        Assert.Same(record, board.GetBBData<AIBBDSelectedCoverPosition>());

        // A new record of the same type is a different object and matches nothing; null is
        // accepted and also removes nothing.
        board.RemoveBBData(new AIBBDSelectedCoverPosition());
        board.RemoveBBData(null);
        Assert.Equal(1, board.Count);
    }

    [Fact]
    public void Nothing_found_is_none_and_the_text_form_is_the_type_name()
    {
        var board = new AIBlackboard();
        Assert.Null(board.GetBBData<AIBBDSelectedTargetEnemy>());
        Assert.False(board.ContainsData<AIBbData>());
        Assert.Empty(board.GetAllBBDatasOfType<AIBBDTurnTo>());
        // Removing from an empty board must not throw; an exception is the only way these two
        // calls can fail the test.
        board.RemoveFirstBBData<AIBBDTurnTo>();
        board.RemoveAll<AIBBDTurnTo>();

        Assert.Equal("AIBBDPatrolRoute", new AIBBDPatrolRoute().ToString());
    }

    [Fact]
    public void A_move_request_posted_as_a_position_is_found_as_a_move_but_only_removed_by_reference()
    {
        var board = new AIBlackboard();
        var request = new AIBBDMoveToPosition { Position = Vec3.One, MoveType = ET.AIMoveType.Run, ReachTolerance = 0.25f };
        board.Add(request);
        board.Add(new AIBBDAnimate { Animation = AIAnimationDict.AnimationDict.Crouch });
        board.Add(new AIBBDAnimate { Animation = AIAnimationDict.AnimationDict.Stand });

        Assert.Same(request, board.GetBBData<AIBBDMoveTo>());
        Assert.Equal(AIAnimationDict.AnimationDict.Stand, board.GetBBData<AIBBDAnimate>()!.Animation);
        // The request is an AIBBDMoveToPosition, so removal by its base type passes over it. Both
        // AIBBDAnimate records match exactly and go, which takes the count from 3 to 1.
        board.RemoveAll<AIBBDMoveTo>();
        board.RemoveAll<AIBBDAnimate>();
        Assert.Equal(1, board.Count);

        // The base-type lookup returns the request itself, and removal by reference ignores its
        // type, so this clears the board.
        board.RemoveBBData(board.GetBBData<AIBBDMoveTo>());
        Assert.Equal(0, board.Count);
    }
}
