using Korvane.Platform.Animation;
using Korvane.Player;
using C = Korvane.Player.CoverAnimNames;

namespace Korvane.Content.Animation;

/// <summary>
/// The cover layer of the player's graph (layer 1, whole body): from "Empty" into "ToCover" on "Cover" 1, then
/// "CoverLocomotion" (idles and slides blended by "CrouchStand", "CoverSide" and "Speed"), the side switches
/// "SideSwitchFromRight"/"SideSwitchFromLeft" (tag "SwitchSide") on "CoverSideSwitch", the peeks through "ToPeek"
/// into "EdgePeekRight"/"EdgePeekLeft" (tag "Peek") on "Peek" or "UpPeek" (tag "UpPeek") on "UpPeek", the run to a
/// camera cover "MovingToCameraCover" on "Cover" 2, and "LeaveCover" back to "Empty" on "Cover" −1.
/// </summary>
public static class CoverLayerBuilder
{
    /// <summary>The edge-peek states and the up-peek state.</summary>
    public const string EdgePeekRight = "EdgePeekRight", EdgePeekLeft = "EdgePeekLeft", UpPeek = "UpPeek";

    /// <summary>The state that plays the move off the wall before "Empty".</summary>
    public const string LeaveCover = "LeaveCover";

    private static readonly Lazy<Clips> SharedClips = new(() => new Clips());

    /// <summary>Declares the cover parameters on the graph.</summary>
    public static void DeclareParameters(AnimGraphAssetBuilder b) =>
        b.Int(C.Cover).Float(C.CoverSide, 1f).Float(C.CrouchStand).Trigger(C.CoverSideSwitch)
            .Bool(C.Peek).Bool(C.UpPeek).Trigger(C.ToPeek);

    /// <summary>Every cover clip (baked on first use).</summary>
    public static IReadOnlyList<AnimationClip> AllClips => SharedClips.Value.All;

    /// <summary>Builds the layer's states (the layer comes with "Empty" as its default) with <paramref name="behaviour"/> on the whole layer.</summary>
    public static void Build(LayerBuilder layer, Func<StateBehaviour>? behaviour)
    {
        var c = SharedClips.Value;
        if (behaviour != null) layer.Behaviour(behaviour);

        layer.State(C.ToCoverState, s => s.Motion(ByCrouch("Enter", c.EnterCrouch, c.EnterStand)));
        layer.State(C.CoverLocomotionState, s => s.Motion(c.Locomotion));
        layer.State(C.SideSwitchFromRightState, s => s.Motion(ByCrouch("Switch From Right", c.SwitchCrouch[1], c.SwitchStand[1])).Tag(C.SwitchSideTag));
        layer.State(C.SideSwitchFromLeftState, s => s.Motion(ByCrouch("Switch From Left", c.SwitchCrouch[0], c.SwitchStand[0])).Tag(C.SwitchSideTag));
        layer.State(C.ToPeekState, s => s.Motion(c.Idles));
        layer.State(EdgePeekRight, s => s.Motion(ByCrouch("Edge Peek Right", c.EdgeCrouch[1], c.EdgeStand[1])).Tag(C.PeekTag));
        layer.State(EdgePeekLeft, s => s.Motion(ByCrouch("Edge Peek Left", c.EdgeCrouch[0], c.EdgeStand[0])).Tag(C.PeekTag));
        layer.State(UpPeek, s => s.Motion(new BlendTree1D("Up Peek by side", C.CoverSide).Add(c.Up[0], -1f).Add(c.Up[1], 1f)).Tag(C.UpPeekTag));
        // The run itself plays on the base layer; this state holds what the layers below make.
        layer.State(C.MovingToCameraCoverState);
        layer.State(LeaveCover, s => s.Motion(ByCrouch("Leave", c.LeaveCrouch, c.LeaveStand)));

        layer.Transition(C.EmptyState, C.ToCoverState, t => t.EqualTo(C.Cover, 1).FixedDuration(0.2f));
        layer.Transition(C.ToCoverState, C.CoverLocomotionState, t => t.ExitTime(0.9f).FixedDuration(0.15f));
        layer.Transition(C.CoverLocomotionState, LeaveCover, t => t.EqualTo(C.Cover, -1).FixedDuration(0.15f));
        layer.Transition(C.CoverLocomotionState, C.MovingToCameraCoverState, t => t.EqualTo(C.Cover, 2).FixedDuration(0.2f));
        layer.Transition(C.CoverLocomotionState, C.SideSwitchFromRightState, t => t.If(C.CoverSideSwitch).Greater(C.CoverSide, 0f).FixedDuration(0.1f));
        layer.Transition(C.CoverLocomotionState, C.SideSwitchFromLeftState, t => t.If(C.CoverSideSwitch).Less(C.CoverSide, 0f).FixedDuration(0.1f));
        layer.Transition(C.SideSwitchFromRightState, C.CoverLocomotionState, t => t.ExitTime(0.85f).FixedDuration(0.15f));
        layer.Transition(C.SideSwitchFromLeftState, C.CoverLocomotionState, t => t.ExitTime(0.85f).FixedDuration(0.15f));
        layer.Transition(C.CoverLocomotionState, C.ToPeekState, t => t.If(C.Peek).FixedDuration(0.1f));
        layer.Transition(C.CoverLocomotionState, C.ToPeekState, t => t.If(C.UpPeek).FixedDuration(0.1f));
        layer.Transition(C.ToPeekState, EdgePeekRight, t => t.If(C.Peek).Greater(C.CoverSide, 0f).FixedDuration(0.2f));
        layer.Transition(C.ToPeekState, EdgePeekLeft, t => t.If(C.Peek).Less(C.CoverSide, 0f).FixedDuration(0.2f));
        layer.Transition(C.ToPeekState, UpPeek, t => t.If(C.UpPeek).FixedDuration(0.25f));
        layer.Transition(C.ToPeekState, C.CoverLocomotionState, t => t.IfNot(C.Peek).IfNot(C.UpPeek).FixedDuration(0.15f));
        layer.Transition(EdgePeekRight, C.CoverLocomotionState, t => t.IfNot(C.Peek).FixedDuration(0.2f));
        layer.Transition(EdgePeekLeft, C.CoverLocomotionState, t => t.IfNot(C.Peek).FixedDuration(0.2f));
        layer.Transition(UpPeek, C.CoverLocomotionState, t => t.IfNot(C.UpPeek).FixedDuration(0.25f));
        layer.Transition(C.MovingToCameraCoverState, C.ToCoverState, t => t.EqualTo(C.Cover, 1).FixedDuration(0.2f));
        layer.Transition(C.MovingToCameraCoverState, C.EmptyState, t => t.EqualTo(C.Cover, -1).FixedDuration(0.2f));
        layer.Transition(LeaveCover, C.EmptyState, t => t.ExitTime(0.85f).FixedDuration(0.15f));
    }

    private static BlendTree1D ByCrouch(string name, AnimationClip crouched, AnimationClip standing) =>
        new BlendTree1D($"Cover {name} by height", C.CrouchStand).Add(crouched, 0f).Add(standing, 1f);

    private sealed class Clips
    {
        public readonly List<AnimationClip> All = new();
        public readonly AnimationClip EnterCrouch, EnterStand, LeaveCrouch, LeaveStand;
        public readonly AnimationClip[] SwitchCrouch = new AnimationClip[2], SwitchStand = new AnimationClip[2];
        public readonly AnimationClip[] EdgeCrouch = new AnimationClip[2], EdgeStand = new AnimationClip[2], Up = new AnimationClip[2];
        public readonly BlendTree1D Locomotion, Idles;

        public Clips()
        {
            var soldier = SoldierClips.Shared;
            EnterCrouch = Keep(CoverClips.Enter(true));
            EnterStand = Keep(CoverClips.Enter(false));
            LeaveCrouch = Keep(CoverClips.Leave(true));
            LeaveStand = Keep(CoverClips.Leave(false));
            var crouchIdle = new AnimationClip[2];
            var standIdle = new AnimationClip[2];
            for (int i = 0; i < 2; i++)
            {
                float side = i == 0 ? -1f : 1f;
                crouchIdle[i] = Keep(CoverClips.Idle(true, side));
                standIdle[i] = Keep(CoverClips.Idle(false, side));
                SwitchCrouch[i] = Keep(CoverClips.SwitchSide(true, side));
                SwitchStand[i] = Keep(CoverClips.SwitchSide(false, side));
                EdgeCrouch[i] = Keep(CoverClips.EdgePeek(true, side));
                EdgeStand[i] = Keep(CoverClips.EdgePeek(false, side));
                Up[i] = Keep(CoverClips.UpPeek(side));
            }

            // Idles and slides on ("CoverSide", "Speed"), crouched and standing sets blended by "CrouchStand".
            BlendTree2D Set(bool crouched, AnimationClip[] idle) =>
                new BlendTree2D($"Cover {(crouched ? "Crouch" : "Stand")} Locomotion", C.CoverSide, PlayerAnimParams.Speed)
                    .Add(idle[0], -1f, 0f).Add(idle[1], 1f, 0f)
                    .Add(CoverClips.SlideClip(soldier, crouched, -1f), -1f, 1f).Add(CoverClips.SlideClip(soldier, crouched, 1f), 1f, 1f);
            Locomotion = new BlendTree1D("Cover Locomotion", C.CrouchStand).Add(Set(true, crouchIdle), 0f).Add(Set(false, standIdle), 1f);
            Idles = new BlendTree1D("Cover Idles", C.CrouchStand)
                .Add(new BlendTree1D("Cover Crouch Idles", C.CoverSide).Add(crouchIdle[0], -1f).Add(crouchIdle[1], 1f), 0f)
                .Add(new BlendTree1D("Cover Stand Idles", C.CoverSide).Add(standIdle[0], -1f).Add(standIdle[1], 1f), 1f);
        }

        private AnimationClip Keep(AnimationClip clip)
        {
            All.Add(clip);
            return clip;
        }
    }
}
