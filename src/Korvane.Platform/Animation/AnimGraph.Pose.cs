/*
 * Turns the graph's playing states into one skeleton pose per evaluation and writes it to the
 * bones. RefreshAllWeights derives blend weights and lengths from the parameters, and EvaluatePose
 * samples with the weights stored in the slots, so a parameter change shows in the pose only after
 * a refresh. EvaluatePose starts from the bind pose and folds the layers in array order into
 * _pose, each on top of the result so far. The pose buffers are shared working memory, overwritten
 * layer by layer; what must outlast a layer's turn is copied into its LastPose.
 */
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Animation;

public sealed partial class AnimGraph
{
    [NoClone] private PoseBuffer _pose = new();
    [NoClone] private PoseBuffer _layerPose = new();
    [NoClone] private PoseBuffer _sourcePose = new();
    [NoClone] private PoseBuffer _destinationPose = new();
    [NoClone] private PoseBuffer _referencePose = new();
    [NoClone] private PoseBuffer[] _scratch = Array.Empty<PoseBuffer>();

    private void AllocatePoseBuffers(AnimGraphAsset asset)
    {
        // The array only grows: an asset with a smaller blend depth keeps the larger set of
        // buffers.
        if (_scratch.Length >= asset.BlendDepth) return;
        _scratch = new PoseBuffer[asset.BlendDepth];
        for (int i = 0; i < _scratch.Length; i++) _scratch[i] = new PoseBuffer();
    }

    /// <summary>
    /// A synced layer plays its source's states but takes the motion from its own table, indexed by
    /// the state's index. Null means the state has no motion, which callers must handle.
    /// </summary>
    private MotionNode? MotionFor(LayerPlayer layer, StateDefinition? state)
    {
        if (state == null) return null;
        return layer.SyncSource == null ? state.Motion : layer.Definition.SyncedMotions[state.Index];
    }

    /// <summary>Recomputes a slot's blend weights from the parameters, and the length they give.</summary>
    internal void RefreshWeights(LayerPlayer layer, PlaySlot slot)
    {
        var motion = MotionFor(layer, slot.State);
        if (motion == null)
        {
            // Without a motion there is no length to measure, so one second stands in and keeps
            // the length above zero.
            slot.Length = 1f;
            return;
        }

        // The weights must be filled first, because the blended length is computed from them.
        motion.ComputeWeights(FloatValues, slot.Weights);
        slot.Length = motion.Length(slot.Weights);
    }

    // Blend weights follow the parameters as the frame's callbacks left them.
    private void RefreshAllWeights()
    {
        foreach (var layer in _layers)
        {
            if (layer.SyncSource != null) layer.SyncFromSource();
            if (layer.Current.State != null) RefreshWeights(layer, layer.Current);
            if (layer.Next != null) RefreshWeights(layer, layer.Next);
        }
    }

    private float EffectiveWeight(LayerPlayer layer) => layer.Index == 0 ? 1f : layer.Weight;

    private void EvaluatePose()
    {
        var skeleton = _skeleton;
        if (skeleton == null) return;
        _pose.SetBind(skeleton);
        foreach (var layer in _layers)
        {
            float weight = EffectiveWeight(layer);
            if (weight <= 0f || layer.Current.State == null)
            {
                // Nobody sees this layer, so its last pose is stale; an interruption now blends from its state instead.
                layer.HasLastPose = false;
                continue;
            }

            // The base layer has nothing beneath it but the bind pose, so it overrides even when
            // its definition says additive.
            bool additive = layer.Definition.Blending == LayerBlending.Additive && layer.Index > 0;
            // Bones the mask keeps out are never combined, so they are not sampled either.
            SampleLayer(layer, additive, layer.Definition.Mask.Bits);
            // The copy holds the layer's own pose, before mask and weight are applied.
            layer.LastPose.CopyFrom(_layerPose);
            layer.HasLastPose = true;
            Combine(_layerPose, layer.Definition.Mask, weight, additive);
        }

        WriteBones();
    }

    private void SampleLayer(LayerPlayer layer, bool additive, uint bones)
    {
        if (layer.Next == null)
        {
            // A frozen source plays back its stored snapshot instead of sampling the current
            // slot's motion.
            if (layer.SourceFrozen) _layerPose.CopyFrom(layer.Snapshot);
            else SampleSlot(layer, layer.Current, _layerPose, additive, bones);
            return;
        }

        if (layer.SourceFrozen) _sourcePose.CopyFrom(layer.Snapshot);
        else SampleSlot(layer, layer.Current, _sourcePose, additive, bones);
        SampleSlot(layer, layer.Next, _destinationPose, additive, bones);
        _layerPose.CopyFrom(_sourcePose);
        _layerPose.BlendTowards(_destinationPose, layer.TransitionProgress, bones);
    }

    private void SampleSlot(LayerPlayer layer, PlaySlot slot, PoseBuffer output, bool additive, uint bones)
    {
        var state = slot.State!;
        var motion = MotionFor(layer, state);
        if (motion == null)
        {
            // A state without motion holds whatever the layers below made.
            if (additive) output.SetAdditiveIdentity();
            else output.CopyFrom(_pose);
            return;
        }

        // A mirrored bone is made from its partner on the other side.
        uint sampled = state.Mirror ? PoseBuffer.WithMirrorPartners(bones) : bones;
        motion.Sample(slot.Time + state.CycleOffset, _skeleton, output, _scratch, 0, slot.Weights, sampled);
        if (state.Mirror) output.Mirror();
        if (!additive) return;
        // The reference is the same motion at slot time zero, with the same weights and mirroring,
        // so the subtraction leaves only the movement since the start of the cycle.
        motion.Sample(state.CycleOffset, _skeleton, _referencePose, _scratch, 0, slot.Weights, sampled);
        if (state.Mirror) _referencePose.Mirror();
        output.SubtractReference(_referencePose, bones);
    }

    private void Combine(PoseBuffer layerPose, BoneMask mask, float weight, bool additive)
    {
        // With weight 0.25, a position X of 2 below and 6 in the layer, overriding gives 3, while
        // adding gives 2 + 6 * 0.25 = 3.5.
        for (int i = 0; i < HumanBones.Count; i++)
        {
            if (!mask.Contains(i)) continue;
            if (additive)
            {
                var delta = weight >= 1f ? layerPose.Rotations[i] : Quat.Slerp(Quat.Identity, layerPose.Rotations[i], weight);
                _pose.Rotations[i] = AnimMath.NormalizeSafe(_pose.Rotations[i] * delta);
                _pose.Positions[i] += layerPose.Positions[i] * weight;
            }
            else if (weight >= 1f)
            {
                _pose.Rotations[i] = layerPose.Rotations[i];
                _pose.Positions[i] = layerPose.Positions[i];
            }
            else
            {
                _pose.Rotations[i] = Quat.Slerp(_pose.Rotations[i], layerPose.Rotations[i], weight);
                _pose.Positions[i] = Vec3.Lerp(_pose.Positions[i], layerPose.Positions[i], weight);
            }
        }
    }

    private void WriteBones()
    {
        // Hips first: dirtying the root of the rig once makes the writes below it cheap.
        for (int i = 0; i < HumanBones.Count; i++)
        {
            var bone = _bones[i];
            // A rig may lack some of the human bones; their pose entries are computed but not
            // written.
            if (bone == null) continue;
            bone.LocalRotation = _pose.Rotations[i];
            bone.LocalPosition = _pose.Positions[i];
        }
    }
}
