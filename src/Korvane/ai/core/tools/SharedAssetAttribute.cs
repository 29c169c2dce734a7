namespace Korvane.ScriptableTools;

/// <summary>
/// Marks a class, an interface or a field of a building block whose objects every agent's copy shares instead of
/// owning a copy: assets that nobody changes at run time, and per-agent services that are handed in rather than
/// cloned (a brain, a memory, a clock). Everything else a block holds is copied for each agent.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Interface | AttributeTargets.Field, Inherited = true)]
public sealed class SharedAssetAttribute : Attribute
{
}
