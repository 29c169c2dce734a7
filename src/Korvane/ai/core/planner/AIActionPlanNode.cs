using Korvane.ScriptableTools.Actions;

namespace Korvane.AILogic;

/// <summary>A node of a plan search tree: the action that led here, the cost from the root and the node before.</summary>
public sealed class AIActionPlanNode
{
    /// <summary>Makes a root: cost 0, no parent, no action.</summary>
    public AIActionPlanNode()
    {
    }

    /// <summary>Makes the node reached from <paramref name="parent"/> by <paramref name="action"/> at total <paramref name="cost"/>.</summary>
    public AIActionPlanNode(float cost, AIActionPlanNode? parent, AIAction? action)
    {
        this.cost = cost;
        this.parent = parent;
        upperAction = action;
    }

    /// <summary>The action whose application produced this node; none for the root.</summary>
    public AIAction? upperAction;

    /// <summary>Sum of the costs of the actions from the root to this node.</summary>
    public float cost;

    /// <summary>The node this one was expanded from; none for the root.</summary>
    public AIActionPlanNode? parent;
}
