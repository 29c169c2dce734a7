/*
 * Times reads and writes of poses on one fixed bone tree. Setup builds the tree parents first and
 * keeps the bones that the solve pass touches in fields. Each call advances the time, rewrites
 * every local rotation, then mixes reads with writes, so the turns added by one solve pass are
 * overwritten at the start of the next call.
 */
using BenchmarkDotNet.Attributes;
using Korvane.Platform.Scenes;

namespace Korvane.Benchmarks.Runtime;

/// <summary>
/// The scene graph's world-pose cache under the animation's access pattern: every bone of a 20-node humanoid tree is
/// written, then an IK-like pass alternates reads of world poses with writes of bones above them, so each write dirties
/// a clean subtree and each read recomputes a chain.
/// </summary>
[MemoryDiagnoser]
public class WorldPoseBenchmark
{
    private readonly SceneNode[] _bones = new SceneNode[20];
    private SceneNode _hips = null!, _spine = null!, _chest = null!, _head = null!, _leftHand = null!, _rightHand = null!;
    private SceneNode _leftFoot = null!, _rightFoot = null!;
    private float _time;

    [GlobalSetup]
    public void Setup()
    {
        int n = 0;
        SceneNode Add(string name, SceneNode? parent, float y)
        {
            var node = new SceneNode(name) { LocalPosition = new Vec3(0.05f, y, 0.01f) };
            if (parent != null) node.SetParent(parent, worldPositionStays: false);
            // The captured counter fills the array in creation order. Six trunk bones, two arms of
            // four and two legs of three make exactly 20; one more would overrun the array, one
            // fewer would leave a null for the benchmark loop.
            _bones[n++] = node;
            return node;
        }

        _hips = Add("Hips", null, 1f);
        _spine = Add("Spine", _hips, 0.1f);
        _chest = Add("Chest", _spine, 0.15f);
        var upper = Add("UpperChest", _chest, 0.15f);
        var neck = Add("Neck", upper, 0.15f);
        _head = Add("Head", neck, 0.1f);
        SceneNode Arm(string side)
        {
            var shoulder = Add(side + "Shoulder", upper, 0.1f);
            var upperArm = Add(side + "UpperArm", shoulder, 0.15f);
            var lowerArm = Add(side + "LowerArm", upperArm, 0.28f);
            return Add(side + "Hand", lowerArm, 0.25f);
        }

        SceneNode Leg(string side)
        {
            var upperLeg = Add(side + "UpperLeg", _hips, -0.1f);
            var lowerLeg = Add(side + "LowerLeg", upperLeg, -0.45f);
            return Add(side + "Foot", lowerLeg, -0.45f);
        }

        _leftHand = Arm("Left");
        _rightHand = Arm("Right");
        _leftFoot = Leg("Left");
        _rightFoot = Leg("Right");
    }

    [Benchmark]
    public Vec3 WriteBonesThenSolve()
    {
        _time += 1f / 60f;
        for (int i = 0; i < _bones.Length; i++)
            _bones[i].LocalRotation = Quat.CreateFromYawPitchRoll(0.01f * i + _time, 0.02f * _time, 0.001f * i);

        // These first reads follow writes to all bones, so no pose from the previous call can be
        // reused.
        var sum = _leftHand.Position + _rightHand.Position + _leftFoot.Position + _rightFoot.Position + _head.Position;
        var q = Quat.CreateFromAxisAngle(Vec3.UnitY, 0.1f * MathF.Sin(_time));
        // The spine is above the head and both arms but not the legs, so the next head read must
        // see this turn.
        _spine.LocalRotation = q * _spine.LocalRotation;
        sum += _head.Position;
        _chest.LocalRotation = q * _chest.LocalRotation;
        sum += _head.Position + _leftHand.Position;
        // The hips are the root, so this write affects the feet and hand read next.
        _hips.Rotation = q * _hips.Rotation;
        sum += _leftFoot.Position + _rightFoot.Position + _rightHand.Position;
        // Returning the sum keeps the reads from being optimised away.
        return sum;
    }
}
