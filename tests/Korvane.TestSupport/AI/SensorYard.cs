using Korvane.AIBlackboardData;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.Common;
using Korvane.Content.Characters;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Audio;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.ScriptableTools.Actions;
using Korvane.ScriptableTools.AISensors;
using Korvane.ScriptableTools.AISystems;
using Korvane.ScriptableTools.Goals;

namespace Korvane.TestSupport.AI;

/// <summary>
/// A flat, empty scene for the AI's senses: real soldiers of the content (their bones, body-part colliders and
/// health) as agents and targets, walls to hide behind, the effects holder with its sound registry, and sound
/// objects. The agents' brains run on the scene's clock; <see cref="Step"/> moves the scene on.
/// </summary>
public sealed class SensorYard
{
    /// <summary>The tag the yard's enemies of the agents carry.</summary>
    public const string TargetTag = "Player";

    /// <summary>The tag the yard's agents carry.</summary>
    public const string AgentTag = "Enemy";

    /// <summary>The physics layer of the agents' bodies, so their own eyes can leave them out.</summary>
    public const int AgentLayer = 10;

    /// <summary>Every layer but the agents': what the yard's eyes look at.</summary>
    public static readonly LayerMask SightMask = new(~(1 << AgentLayer));

    /// <summary>Height of an agent's eye above its feet.</summary>
    public const float EyeHeight = 1.6f;

    /// <summary>An empty yard, stepped once so the scene has started.</summary>
    public SensorYard()
    {
        Host = new HeadlessHost();
        Host.Load(scene =>
        {
            var holder = scene.CreateNode("Effects");
            holder.Tag = EffectsHolder.Tag;
            Sounds = holder.AddComponent<AudiosBeingPlayedMGR>();
        });
        Clock = new GameAgentClock(Host.Runtime.Clock);
        Host.Step();
    }

    /// <summary>The host stepping the scene.</summary>
    public HeadlessHost Host { get; }

    /// <summary>The yard's scene.</summary>
    public Scene Scene => Host.Scene;

    /// <summary>The clock of the scene, which the agents run on.</summary>
    public IAgentClock Clock { get; }

    /// <summary>The sound registry on the effects holder.</summary>
    public AudiosBeingPlayedMGR Sounds { get; private set; } = null!;

    /// <summary>The scene's physics.</summary>
    public PhysicsWorld Physics => Scene.GetSystem<PhysicsWorld>();

    /// <summary>Steps the scene <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>
    /// A soldier of the content standing at <paramref name="position"/>, turned <paramref name="yaw"/> degrees from +Z,
    /// with health and body parts; tagged <see cref="TargetTag"/> unless told otherwise.
    /// </summary>
    public SceneNode AddSoldier(string name, Vec3 position, float yaw = 0f, string tag = TargetTag)
    {
        var soldier = SoldierBuilder.Build(name, SoldierPalette.Enemy, graph: null, tag);
        SoldierDamage.AddTo(soldier);
        soldier.Position = position;
        soldier.Rotation = KMath.Euler(0f, yaw, 0f);
        Scene.Add(soldier);
        Host.Step();
        return soldier;
    }

    /// <summary>A solid box of <paramref name="size"/> centred at <paramref name="centre"/>.</summary>
    public SceneNode AddWall(Vec3 centre, Vec3 size)
    {
        var wall = Scene.CreateNode("Wall");
        wall.Position = centre;
        wall.AddComponent<BoxCollider>(b => b.Size = size);
        Host.Step();
        return wall;
    }

    /// <summary>
    /// An agent: a soldier tagged <see cref="AgentTag"/> at <paramref name="position"/>, turned <paramref name="yaw"/>,
    /// with an eye node at <see cref="EyeHeight"/> (turned as the visual sensor expects: its up axis to the soldier's
    /// front), and a brain with <paramref name="sensors"/> and <paramref name="goals"/>.
    /// </summary>
    public SensorAgent AddAgent(string name, Vec3 position, float yaw = 0f, IReadOnlyList<AISensor>? sensors = null,
        IReadOnlyList<AIGoal>? goals = null)
    {
        var node = SoldierBuilder.Build(name, SoldierPalette.Enemy, graph: null, AgentTag);
        SoldierDamage.AddTo(node);
        var eye = new SceneNode("SensorRotFixer")
        {
            LocalPosition = new Vec3(0f, EyeHeight, 0f),
            LocalRotation = AISensorVisual.EyeLocalRotation,
        };
        eye.SetParent(node, worldPositionStays: false);
        SetLayer(node, AgentLayer);
        node.Position = position;
        node.Rotation = KMath.Euler(0f, yaw, 0f);
        Scene.Add(node);
        Host.Step();
        return new SensorAgent(node, eye, Clock, sensors ?? [], goals ?? []);
    }

    /// <summary>
    /// A sound object at <paramref name="position"/> made by <paramref name="owner"/>: an emitter playing a looping
    /// clip at <paramref name="volume"/> and the component that makes it audible to the AI. It joins the registry on
    /// the next frame.
    /// </summary>
    public AudioEventMonoB AddSound(Vec3 position, SceneNode? owner, float volume = 1f)
    {
        var node = Scene.CreateNode("Sound");
        node.Position = position;
        var clip = new SoundClip("Shot", new float[4410], 44100, 1);
        node.AddComponent<SoundEmitter>(e =>
        {
            e.Clip = clip;
            e.Loop = true;
            e.Volume = volume;
            e.PlayOnCreate = true;
        });
        return node.AddComponent<AudioEventMonoB>(a => a.owner = owner);
    }

    /// <summary>The bones an eye of the yard tests on a soldier: every bone that carries a body part, and the spine.</summary>
    public static readonly HumanBone[] BodyBones =
    [
        HumanBone.Head, HumanBone.Chest, HumanBone.Spine, HumanBone.Hips, HumanBone.LeftUpperArm, HumanBone.RightUpperArm,
        HumanBone.LeftLowerArm, HumanBone.RightLowerArm, HumanBone.LeftUpperLeg, HumanBone.RightUpperLeg,
        HumanBone.LeftLowerLeg, HumanBone.RightLowerLeg,
    ];

    /// <summary>A visual sensor that sees the yard's targets, every one of <see cref="BodyBones"/> tested with weight 1.</summary>
    public static AISensorVisual Eyes()
    {
        var eyes = new AISensorVisual
        {
            fightableTags = [TargetTag],
            detectableColliderLayers = SightMask,
            humanoidBodyPartsLayers = SightMask,
        };
        foreach (var bone in BodyBones) eyes.humanoidRayChecks.Add(HumanoidRayChecks.For(bone));
        return eyes;
    }

    /// <summary>The bone node of <paramref name="soldier"/>.</summary>
    public static SceneNode Bone(SceneNode soldier, HumanBone bone) => SoldierRig.FindBone(soldier, bone)!;

    /// <summary>A body part of <paramref name="soldier"/>.</summary>
    public static ApplyDamageScript Part(SceneNode soldier, HumanBone bone) =>
        SoldierRig.FindBone(soldier, bone)!.GetComponent<ApplyDamageScript>()!;

    private static void SetLayer(SceneNode node, int layer)
    {
        node.Layer = layer;
        foreach (var child in node.Children) SetLayer(child, layer);
    }
}

/// <summary>An agent of the <see cref="SensorYard"/>: its soldier, its eye, and its brain with memory, world and blackboard.</summary>
public sealed class SensorAgent
{
    private AIGlobalEvents.OnDeadHandler? _onDead;

    internal SensorAgent(SceneNode node, SceneNode eye, IAgentClock clock, IReadOnlyList<AISensor> sensors,
        IReadOnlyList<AIGoal> goals)
    {
        Node = node;
        Eye = eye;
        Memory = new QuietMemory(clock, node);
        Brain = new AIBrain(sensors, new List<AISystem>(), new List<AIAction>(), goals, new AIBrainProps(), node, Memory,
            new List<AIState>(), World, Blackboard, ref _onDead);
    }

    /// <summary>The agent's soldier.</summary>
    public SceneNode Node { get; }

    /// <summary>The eye node.</summary>
    public SceneNode Eye { get; }

    /// <summary>The agent's memory.</summary>
    public QuietMemory Memory { get; }

    /// <summary>The agent's live world state.</summary>
    public AIWorldState World { get; } = new();

    /// <summary>The agent's blackboard.</summary>
    public AIBlackboard Blackboard { get; } = new();

    /// <summary>The agent's brain.</summary>
    public AIBrain Brain { get; }

    /// <summary>Raises the agent's death callback, as the soldier does when it dies.</summary>
    public void Die() => _onDead?.Invoke();
}
