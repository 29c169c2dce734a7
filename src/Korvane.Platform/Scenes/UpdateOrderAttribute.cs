namespace Korvane.Platform.Scenes;

/// <summary>
/// Places a component type earlier (smaller numbers) or later in the update, fixed-update and late-update passes.
/// Components without the attribute have order 0; ties run in the order the components first came alive (hierarchy order for a built scene).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class UpdateOrderAttribute : Attribute
{
    /// <summary>Creates the attribute with the given order.</summary>
    public UpdateOrderAttribute(int order) => Order = order;

    /// <summary>The pass order: smaller runs first.</summary>
    public int Order { get; }
}
