using BenchmarkDotNet.Attributes;
using Korvane.Content.Characters;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Scenes;
using Korvane.Shooter;

namespace Korvane.Benchmarks.Animation;

/// <summary>
/// The enemy soldier's own graph (his rig, his asset with its four layers and behaviours) ticked as in a fight: gun
/// drawn and aimed, walking in a slow circle with the blend parameters moving every frame, the weapon and left-arm
/// layers at full weight, the legs-turn layer switched on for a second in every four, and both hands and the look-at
/// driven by IK. Only the graphs are in the scene and the soldier has no brain, so his behaviours find no gun and fire
/// nothing: the figure is the animation runtime's cost per soldier-frame (divide by <see cref="Soldiers"/>).
/// </summary>
[MemoryDiagnoser]
public class SoldierGraphBenchmark
{
    private const float FrameTime = 1f / 60f;

    private static readonly int VelX = AnimGraph.StringToHash(ShooterAnimParams.VelX);
    private static readonly int VelY = AnimGraph.StringToHash(ShooterAnimParams.VelY);
    private static readonly int Speed = AnimGraph.StringToHash(ShooterAnimParams.Speed);
    private static readonly int LegsAngle = AnimGraph.StringToHash(ShooterAnimParams.LegsAngle);
    private static readonly int LegTurn = AnimGraph.StringToHash(ShooterAnimParams.LegTurn);
    private static readonly int WeaponPull = AnimGraph.StringToHash(ShooterAnimParams.WeaponPull);
    private static readonly int Aim = AnimGraph.StringToHash(ShooterAnimParams.Aim);

    private readonly List<AnimGraph> _graphs = new();
    private HeadlessHost _host = null!;
    private int _frame;

    /// <summary>How many soldiers' graphs one operation ticks.</summary>
    [Params(1, 25)]
    public int Soldiers { get; set; }

    /// <summary>Builds the soldiers and plays three seconds, so the gun is drawn and aimed and every cache is warm.</summary>
    [GlobalSetup]
    public void Setup()
    {
        var host = _host = new HeadlessHost(FrameTime);
        host.Load(scene =>
        {
            for (int i = 0; i < Soldiers; i++)
            {
                var soldier = SoldierBuilder.Build($"Soldier {i}", SoldierPalette.Enemy, EnemySoldier.SharedGraph);
                soldier.LocalPosition = new Vec3(i * 2f, 0f, 0f);
                soldier.AddComponent<HandsAndLook>();
                scene.Add(soldier);
                var graph = soldier.GetComponent<AnimGraph>()!;
                graph.SetInteger(WeaponPull, 1);
                graph.SetBool(Aim, true);
                graph.SetLayerWeight(ShooterAnimLayers.Weapon, 1f);
                graph.SetLayerWeight(ShooterAnimLayers.LeftArm, 1f);
                _graphs.Add(graph);
            }
        }, "Soldier Graphs");
        for (int i = 0; i < 180; i++) Frame();
    }

    /// <summary>One frame: every graph gets new damped parameters, then the runtime frame (its animation pass) runs.</summary>
    [Benchmark]
    public void Frame()
    {
        _frame++;
        float t = _frame * FrameTime;
        for (int i = 0; i < _graphs.Count; i++)
        {
            var g = _graphs[i];
            float phase = t * 0.5f + i;
            g.SetFloat(VelX, 0.6f * MathF.Sin(phase), 0.2f, FrameTime);
            g.SetFloat(VelY, 0.8f * MathF.Cos(phase * 0.7f), 0.2f, FrameTime);
            g.SetFloat(Speed, 1f, 0.2f, FrameTime);
            g.SetFloat(LegsAngle, 60f * MathF.Sin(phase * 1.3f), 0.2f, FrameTime);
            bool turning = (_frame + i * 13) % 240 < 60;
            g.SetBool(LegTurn, turning);
            g.SetLayerWeight(ShooterAnimLayers.LegsTurn, turning ? 1f : 0f);
        }

        _host.Runtime.Tick(FrameTime);
    }

    /// <summary>
    /// A hash of every bone's local and world pose, bit for bit: two builds that animate alike give the same hash.
    /// </summary>
    public ulong PoseHash()
    {
        ulong hash = 14695981039346656037ul;
        void Mix(float v)
        {
            hash ^= (uint)BitConverter.SingleToInt32Bits(v);
            hash *= 1099511628211ul;
        }

        foreach (var g in _graphs)
        {
            for (int b = 0; b < HumanBones.Count; b++)
            {
                var bone = g.GetBoneTransform((HumanBone)b);
                if (bone == null) continue;
                var lr = bone.LocalRotation;
                var lp = bone.LocalPosition;
                var wp = bone.Position;
                Mix(lr.X); Mix(lr.Y); Mix(lr.Z); Mix(lr.W);
                Mix(lp.X); Mix(lp.Y); Mix(lp.Z);
                Mix(wp.X); Mix(wp.Y); Mix(wp.Z);
            }

            var root = g.Node.Position;
            Mix(root.X); Mix(root.Y); Mix(root.Z);
        }

        return hash;
    }

    /// <summary>
    /// Holds a gun as the soldier's weapon behaviour does: both hands on points before the chest, head on a target;
    /// and takes the clip events the soldier's shooter component would (doing nothing with them).
    /// </summary>
    private sealed class HandsAndLook : Component, IAnimatorIKListener
    {
        private AnimGraph? _graph;

        public void IsHandOnGun() { }

        public void IsHandAwayFromGun() { }

        public void NewClipInLeftHand() { }

        public void NewClipOffLeftHand() { }

        public void ReloadDone() { }

        public void OnAnimatorIK(int layerIndex)
        {
            if (layerIndex != ShooterAnimLayers.Weapon) return;
            var g = _graph ??= Node.GetComponent<AnimGraph>()!;
            var p = Node.Position;
            var f = Node.Forward;
            g.SetIKPosition(IKGoal.RightHand, p + f * 0.35f + new Vec3(0.1f, 1.3f, 0f));
            g.SetIKPositionWeight(IKGoal.RightHand, 1f);
            g.SetIKRotationWeight(IKGoal.RightHand, 1f);
            g.SetIKPosition(IKGoal.LeftHand, p + f * 0.6f + new Vec3(-0.05f, 1.35f, 0f));
            g.SetIKPositionWeight(IKGoal.LeftHand, 1f);
            g.SetIKRotationWeight(IKGoal.LeftHand, 1f);
            g.SetLookAtPosition(p + f * 10f + new Vec3(2f, 1.6f, 0f));
            g.SetLookAtWeight(1f, 0.5f, 1f, 0f, 0.5f);
        }
    }
}
