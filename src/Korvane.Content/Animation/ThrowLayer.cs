using Korvane.Platform.Animation;
using Korvane.Player;
using N = Korvane.Player.ThrowAnimNames;

namespace Korvane.Content.Animation;

/// <summary>
/// Builds the throw layer's states into the graph's reserved layer 4: from "Empty" into the left-hand or, with
/// "MirrorThrow", the right-hand machine, each holding "PullOut" → "ToReady" → "ReadyIdle" → "Throw" (the throw system
/// knows them by their short names), back to "Empty" when the throw ends or the throwable is lost ("Throw" 0). A
/// switch while holding ("Throw" 2) takes the next one out again.
/// </summary>
public static class ThrowLayer
{
    /// <summary>The left-hand and right-hand machines.</summary>
    public const string LeftMachine = "Left Hand Throw", RightMachine = "Right Hand Throw";

    /// <summary>Crossfade into the take-out (before "IsHandOnBomb").</summary>
    public const float IntoPullOut = 0.15f;

    /// <summary>Crossfade into the throw (before "IsHandOffBomb").</summary>
    public const float IntoThrow = 0.1f;

    /// <summary>Adds the throw parameters to <paramref name="asset"/>.</summary>
    public static AnimGraphAssetBuilder Parameters(AnimGraphAssetBuilder asset) =>
        asset.Int(N.ThrowParam).Float(N.ThrowDistance).Float(N.ThrowStyle, 1f).Bool(N.MirrorThrow);

    /// <summary>Builds the states (the layer comes with "Empty", its mask and weight 0) and attaches <paramref name="system"/>.</summary>
    public static void Build(LayerBuilder layer, Func<StateBehaviour>? system)
    {
        if (system != null) layer.Behaviour(system);
        var clips = ThrowClips.Shared;
        layer.SubMachine(LeftMachine, m => Hand(m, clips.Left));
        layer.SubMachine(RightMachine, m => Hand(m, clips.Right));
        layer.Transition(N.Empty, $"{RightMachine}.{N.PullOut}", t => t.EqualTo(N.ThrowParam, 1).If(N.MirrorThrow).FixedDuration(IntoPullOut));
        layer.Transition(N.Empty, $"{LeftMachine}.{N.PullOut}", t => t.EqualTo(N.ThrowParam, 1).FixedDuration(IntoPullOut));
        layer.Transition(LeftMachine, N.Empty, t => t.FixedDuration(0.15f));
        layer.Transition(RightMachine, N.Empty, t => t.FixedDuration(0.15f));
    }

    private static void Hand(StateMachineBuilder m, ThrowClips.Side clips)
    {
        m.State(N.PullOut, s => s.Motion(clips.PullOut).Transition(N.ToReady, t => t.ExitTime(0.95f).FixedDuration(0.05f)));
        m.State(N.ToReady, s => s.Motion(clips.ToReady).Transition(N.ReadyIdle, t => t.ExitTime(0.9f).FixedDuration(0.05f)));
        m.State(N.ReadyIdle, s =>
        {
            s.Motion(clips.ReadyIdle);
            s.Transition(N.Throw, t => t.EqualTo(N.ThrowParam, -1).FixedDuration(IntoThrow));
            s.Transition(N.PullOut, t => t.EqualTo(N.ThrowParam, 2).FixedDuration(IntoPullOut));
            s.Transition(StateMachineBuilder.Exit, t => t.EqualTo(N.ThrowParam, 0).FixedDuration(0.2f));
        });
        m.State(N.Throw, s => s.Motion(clips.Throw).Transition(StateMachineBuilder.Exit, t => t.ExitTime(0.92f).FixedDuration(0.1f)));
        m.Default(N.PullOut);
    }
}
