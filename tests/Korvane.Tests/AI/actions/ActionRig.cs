/*
 * Sets up one agent and hands its parts to the tests, which play the role of the game loop. The
 * constructor makes the clock, node, memory, world and blackboard, lets the post callback fill
 * them, and builds the brain last. The Select, Post, Give and Sense methods may also be called
 * later to replace or add data; the objects they return are the ones the agent holds, so a test
 * changes the agent's situation by changing them. FramesUntilFinished runs the clock, while
 * Requests and Move read back what actions have posted.
 */
using Korvane.AIBlackboardData;
using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.AIMemoryData.AIInfos;
using Korvane.Common;
using Korvane.Platform.Scenes;
using Korvane.ScriptableTools.Actions;
using Korvane.ScriptableTools.AISensors;
using Korvane.ScriptableTools.AISystems;
using Korvane.ScriptableTools.Goals;

namespace Korvane.Tests.AI;

/// <summary>
/// One agent for driving actions by hand: a brain on a node at the origin with a hand-moved clock, the start world,
/// and, when asked, the selections the finders and systems would post (a cover, a firing position, a patrol route,
/// a lost-enemy prediction, a target, a gun). The brain starts the given actions, as it does in the game.
/// </summary>
internal sealed class ActionRig
{
    public ActionRig(IReadOnlyList<AIAction> actions, Action<ActionRig>? post = null, IReadOnlyList<AIGoal>? goals = null,
        bool weaponArmed = true, List<AIState>? states = null)
    {
        Clock = new ManualAgentClock(10f, 0.1f);
        Node = new SceneNode("Agent");
        Memory = new TestMemory(Clock, node: Node);
        World = AIStartWorld.Create(weaponArmed);
        Blackboard = new AIBlackboard();
        // Runs before the brain exists, so the actions find the selections when they are started;
        // for the same reason a callback must not use Brain, which is still null here.
        post?.Invoke(this);
        // The brain takes this handler by ref, which needs a variable; the rig does not keep it.
        AIGlobalEvents.OnDeadHandler? onDead = null;
        Brain = new AIBrain(new List<AISensor>(), new List<AISystem>(), actions, goals ?? new List<AIGoal>(), new AIBrainProps(), Node,
            Memory, states ?? new List<AIState>(), World, Blackboard, ref onDead);
    }

    public ManualAgentClock Clock { get; }

    public SceneNode Node { get; }

    public TestMemory Memory { get; }

    public AIWorldState World { get; }

    public AIBlackboard Blackboard { get; }

    public AIBrain Brain { get; }

    /// <summary>
    /// Holds the cover selected last and is null until then. Removing the selection from the
    /// blackboard does not clear it, so tests can still inspect the object; the same goes for the
    /// other selections kept below.
    /// </summary>
    public AIInfoCoverPosition? Cover { get; private set; }

    public AIInfoFreeToFirePos? FirePosition { get; private set; }

    public AIInfoLostEnemyPredictPoint? Prediction { get; private set; }

    public GunAtt? Gun { get; private set; }

    public AIInfoInnerDangerLevel? Danger { get; private set; }

    /// <summary>An action of type <typeparamref name="T"/> alone on an agent with every selection posted.</summary>
    public static (ActionRig Rig, T Action) With<T>(Action<T>? tune = null) where T : AIAction, new()
    {
        var action = new T();
        // Tuning comes before the rig, so the brain starts the action with its final field values.
        tune?.Invoke(action);
        var rig = new ActionRig(new List<AIAction> { action }, r => r.PostEverything());
        return (rig, action);
    }

    public void PostEverything()
    {
        // The cover, firing position, route points and prediction all lie at different places, so
        // the position of a move request tells which one it came from. The route has two points
        // because a patrol is not planned with fewer. A gun and a sense of danger are left to the
        // test.
        SelectCover(new Vec3(4f, 0f, 3f));
        SelectFirePosition(new Vec3(-2f, 0f, 6f));
        PostRoute(new Vec3(0f, 0f, 5f), new Vec3(5f, 0f, 5f));
        PostPrediction(new Vec3(0f, 0f, 3f));
        SelectTarget(new Vec3(0f, 0f, 12.5f));
    }

    public AIInfoCoverPosition SelectCover(Vec3 at)
    {
        Cover = new AIInfoCoverPosition(Clock, 7, null, at, 0.9f, -Vec3.UnitZ, 0.9f, false, false, 1f, false);
        // Memory and blackboard share one object, so setting Invalidated on it is seen through
        // both.
        Memory.Add(Cover);
        Blackboard.Add(new AIBBDSelectedCoverPosition { CoverInfo = Cover });
        return Cover;
    }

    public AIInfoFreeToFirePos SelectFirePosition(Vec3 at)
    {
        FirePosition = new AIInfoFreeToFirePos(Clock, at, 0.8f, null);
        Memory.Add(FirePosition);
        Blackboard.Add(new AIBBDSelectedFreeToFirePos { FreeToFireInfo = FirePosition });
        return FirePosition;
    }

    public PatrolRoute PostRoute(params Vec3[] points)
    {
        var route = new PatrolRoute();
        route.patrolPoints.AddRange(points);
        Blackboard.Add(new AIBBDPatrolRoute { PatrolRoute = route });
        return route;
    }

    public AIInfoLostEnemyPredictPoint PostPrediction(params Vec3[] points)
    {
        var monos = new List<PointDataMono>();
        // Numbers follow the order of the arguments, so a test can pick out a point by its place.
        for (int i = 0; i < points.Length; i++)
            monos.Add(new PointDataMono { pointDataNo = i, pointData = new PointData(i, points[i], null) });
        Prediction = new AIInfoLostEnemyPredictPoint(Clock, monos, null);
        Memory.Add(Prediction);
        Blackboard.Add(new AIBBDSelectedLostEnemyPredict { PredictPointsInfo = Prediction });
        return Prediction;
    }

    public AIInfoAlive SelectTarget(Vec3 at)
    {
        var target = new AIInfoAlive(Clock, "Enemy", null, at, 1f, new FakeHealth(), 1f);
        Memory.Add(target);
        Blackboard.Add(new AIBBDSelectedTargetEnemy { InfoAliveMem = target });
        return target;
    }

    public GunAtt GiveGun(int roundsInClip)
    {
        Gun = new GunAtt { maxClipCapacity = 30, currentClipCapacity = roundsInClip };
        // Goes on the blackboard only; the capacity of 30 leaves the number of rounds as the part
        // that tests vary.
        Blackboard.Add(new AIBBDSelectedWeapon { GunAtt = Gun });
        return Gun;
    }

    public AIInfoInnerDangerLevel SenseDanger(ET.AIDangerLevel level, float confidence)
    {
        // The agent has a single danger record: the first call adds it to memory and later ones
        // update it in place. Going from MaxDanger to NoDanger therefore leaves no old record
        // behind.
        if (Danger is null)
        {
            Danger = new AIInfoInnerDangerLevel(Clock);
            Memory.Add(Danger);
        }

        Danger.Update(level, confidence);
        return Danger;
    }

    /// <summary>Activates as the brain does, then updates frame by frame until the action says it finished.</summary>
    public int FramesUntilFinished(AIAction action, int maxFrames = 1000)
    {
        action.Activate(Brain);
        for (int frame = 1; frame <= maxFrames; frame++)
        {
            // Time moves before the update, so frame n is checked n * 0.1 s after activation and
            // the earliest answer is 1. The finish handler is not called, so requests of the
            // action may remain afterwards.
            Clock.Advance(0.1f);
            action.OnUpdate(Brain);
            if (action.HasFinished(Brain)) return frame;
        }

        return -1;
    }

    /// <summary>The requests on the blackboard, as "Animate:Fire" and "Move:Walk@0.3" texts, oldest first.</summary>
    public List<string> Requests()
    {
        var texts = new List<string>();
        // Selections share the blackboard with requests; they match no case below and are passed
        // over.
        for (int i = 0; i < Blackboard.Count; i++)
        {
            switch (Blackboard.GetWithIndex(i))
            {
                case AIBBDAnimate animate:
                    texts.Add("Animate:" + animate.Animation);
                    break;
                case AIBBDMoveToPosition move:
                    // The tolerance is cut to two decimals, as in 0.15 or 0.3. The suffix appears
                    // when either root motion flag is off, so a plain text also states that both
                    // are on.
                    texts.Add($"Move:{move.MoveType}@{move.ReachTolerance:0.##}{(move.RMTurn && move.RMMove ? "" : " no root motion")}");
                    break;
            }
        }

        return texts;
    }

    /// <summary>
    /// Looked up anew at each read, so it reflects the latest activation and is null once the
    /// request has been taken back.
    /// </summary>
    public AIBBDMoveToPosition? Move => Blackboard.GetBBData<AIBBDMoveToPosition>();
}
