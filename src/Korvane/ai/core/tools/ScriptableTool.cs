namespace Korvane.ScriptableTools;

/// <summary>
/// Base of every designer-made AI building block (sensors, systems, actions, goals). It holds nothing itself;
/// building blocks keep per-agent run-time state, so each agent works on its own copies (<see cref="Clone"/>).
/// </summary>
public abstract class ScriptableTool
{
    /// <summary>
    /// Checks the tuned values this block divides by or takes ranges of, once, just before its start hook; a bad
    /// value is logged and replaced by a safe one (see <see cref="AITuning"/>). The base checks nothing.
    /// </summary>
    public virtual void ValidateTuning()
    {
    }

    /// <summary>
    /// An agent's own copy of this block, made before the brain starts it. The copy owns all of its mutable state:
    /// tuned values, condition states, every collection and every plain object it holds are copied (deeply);
    /// subscriptions are dropped; scene nodes, components, runtime assets and whatever is marked
    /// <see cref="SharedAssetAttribute"/> are shared.
    /// </summary>
    public ScriptableTool Clone()
    {
        var copy = (ScriptableTool)MemberwiseClone();
        ScriptableToolCopier.DetachContainers(this, copy);
        return copy;
    }
}
