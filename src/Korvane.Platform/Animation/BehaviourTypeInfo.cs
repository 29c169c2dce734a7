using System.Collections.Concurrent;
using System.Reflection;

namespace Korvane.Platform.Animation;

/// <summary>Which callbacks a behaviour type overrides, found once per type by reflection.</summary>
internal static class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, bool> MoveCache = new();

    /// <summary>True when the type overrides <see cref="StateBehaviour.OnStateMove"/> (and so takes root motion over).</summary>
    public static bool OverridesMove(Type type) => MoveCache.GetOrAdd(type, static t =>
    {
        var m = t.GetMethod(nameof(StateBehaviour.OnStateMove), BindingFlags.Instance | BindingFlags.Public,
            new[] { typeof(AnimGraph), typeof(AnimStateInfo), typeof(int) });
        return m != null && m.DeclaringType != typeof(StateBehaviour);
    });
}
