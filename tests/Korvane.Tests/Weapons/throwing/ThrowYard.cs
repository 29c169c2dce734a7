using Korvane.Common;
using Korvane.Content.Characters;
using Korvane.Content.Scenes;
using Korvane.Content.Weapons;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Player;
using N = Korvane.Player.ThrowAnimNames;

namespace Korvane.Tests.Weapons.Throwing;

/// <summary>
/// Records where and how fast a body first touched something: by its contact, or, for a bounce too quick for the
/// physics to keep a contact over a step, by its velocity turning upwards against gravity.
/// </summary>
internal sealed class FirstContact : Component, ICollisionListener
{
    public bool Touched;
    public Vec3 Position;
    public float Speed;
    public bool ByContact;
    private Vec3 _previous, _previousPosition;
    private bool _tracking;

    public void OnCollisionEnter(Collision collision)
    {
        if (!Touched) ByContact = true;
        Record(collision.RelativeVelocity.Length(), Node.Position);
    }

    protected override void OnFixedUpdate()
    {
        var body = Node.GetComponent<RigidBody>();
        if (body == null || body.IsKinematic) return;
        var v = body.Velocity;
        // The bounce happened during the step between the two readings: halfway is where it touched.
        if (_tracking && v.Y - _previous.Y > 1f) Record((v - _previous).Length(), (_previousPosition + Node.Position) * 0.5f);
        _previous = v;
        _previousPosition = Node.Position;
        _tracking = true;
    }

    private void Record(float speed, Vec3 position)
    {
        if (Touched) return;
        Touched = true;
        Position = position;
        Speed = speed;
    }
}

/// <summary>Sets the left swipe for one frame after the input pass, as the on-screen swipe button does.</summary>
internal sealed class SwipeOnce : Component
{
    public SetupAndUserInput? input;

    protected override void OnUpdate()
    {
        if (input != null) input.m_MenuLeftDown = true;
        Destroy(this);
    }
}

/// <summary>
/// The content's player (graph with the throw layer, the yard's grenades) on open ground, with the effects holder;
/// optionally a slope ahead, soldiers and loose crates. Scripted input throws.
/// </summary>
internal sealed class ThrowYard
{
    public required HeadlessHost Host { get; init; }
    public required SceneNode Player { get; init; }
    public required PlayerAtts Atts { get; init; }
    public required PlayerCamera Camera { get; init; }
    public ThrowCSMB Throw => Atts.ThrowSystem()!;
    public AnimGraph Graph => Player.GetComponent<AnimGraph>()!;
    public SetupAndUserInput Input => Player.GetComponent<SetupAndUserInput>()!;
    public readonly List<Exploder> Thrown = new();

    /// <summary>A slope rising away from the player, from about 4 m ahead.</summary>
    public const float SlopeDegrees = 18f;

    public static ThrowYard Load(bool slope = false, Action<Scene>? extra = null, List<ThrowableBag>? bags = null)
    {
        var host = new HeadlessHost(1f / 60f, seed: 5);
        SceneNode? player = null;
        host.Load(scene =>
        {
            var ground = scene.CreateNode("Ground");
            ground.LocalPosition = new Vec3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>(b => b.Size = new Vec3(80f, 1f, 80f));
            if (slope)
            {
                var ramp = scene.CreateNode("Slope");
                ramp.LocalPosition = new Vec3(0f, 0f, 11f);
                ramp.LocalRotation = Platform.LinearMath.KMath.Euler(-SlopeDegrees, 0f, 0f);
                ramp.AddComponent<BoxCollider>(b => b.Size = new Vec3(20f, 1f, 16f));
            }

            global::Korvane.Content.Effects.SurfaceTable.Build(scene);
            extra?.Invoke(scene);
            player = PlayerSetup.Build(scene, Vec3.Zero, 0f);
            if (bags != null) player.GetComponent<PlayerAtts>()!.throwableBag = bags;
            else PlayerThrowing.GrantYardGrenades(player);
        });
        host.Step(20);
        var atts = player!.GetComponent<PlayerAtts>()!;
        var yard = new ThrowYard
        {
            Host = host,
            Player = player,
            Atts = atts,
            Camera = host.Scene.FindNode(PlayerSetup.CameraRigName)!.GetComponent<PlayerCamera>()!,
        };
        yard.Throw.Events.SubscribeOnThrow(t => { if (t != null) yard.Thrown.Add(t); });
        return yard;
    }

    /// <summary>The on-screen left swipe: the next throwable.</summary>
    public void SwipeLeft() => Player.AddComponent<SwipeOnce>(c => c.input = Input);

    public bool InThrowState(string state) => Graph.GetCurrentStateInfo(ThrowCSMB.c_ThrowLayer).IsName(state) &&
                                             !Graph.IsInTransition(ThrowCSMB.c_ThrowLayer);

    public void StepUntil(Func<bool> condition, int maxFrames, string failure, Action<VirtualInput, int>? script = null)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) Host.Step(1, script);
        Assert.True(condition(), failure);
    }

    private static void Hold(VirtualInput input, int _) => input.SetButton("Throw", true);

    /// <summary>Holds "Throw" until the grenade is up and its path predicted for <paramref name="aimFrames"/> frames.</summary>
    public Exploder HoldAndAim(int aimFrames = 90)
    {
        Host.Step(1, (i, _) => i.Press("Throw"));
        StepUntil(() => InThrowState(N.ReadyIdle) && Throw.ThrowableInHand != null, 240, "the grenade never came up", Hold);
        Host.Step(aimFrames, Hold);
        return Throw.ThrowableInHand!;
    }

    /// <summary>Lets go of "Throw" and steps until the grenade has left the hand.</summary>
    public Exploder Release()
    {
        int before = Thrown.Count;
        Host.Step(1, (i, _) => i.Release("Throw"));
        StepUntil(() => Thrown.Count > before, 120, "the grenade was not thrown");
        return Thrown[^1];
    }

    /// <summary>Taps "Throw" and steps until a grenade has been thrown.</summary>
    public Exploder TapThrow()
    {
        int before = Thrown.Count;
        Host.Step(1, (i, _) => i.Press("Throw"));
        Host.Step(1, (i, _) => i.Release("Throw"));
        StepUntil(() => Thrown.Count > before, 300, "a tap threw nothing");
        return Thrown[^1];
    }

    /// <summary>Steps until the throw layer is back in "Empty" with no throw in progress.</summary>
    public void SettleEmpty() => StepUntil(() => InThrowState(N.Empty) && !Throw.IsThrowing, 300, "the throw did not end");

    public static ThrowableBag Bag(GrenadeKind kind, int count) => new(Grenades.Shared[kind], count, 15);

    /// <summary>A target soldier with body parts and ragdoll at <paramref name="position"/>.</summary>
    public static SceneNode Soldier(Scene scene, string name, Vec3 position)
    {
        var soldier = ShowStage.Soldier(scene, name, SoldierPalette.Enemy, position, 180f, null);
        SoldierDamage.AddTo(soldier);
        return soldier;
    }
}
