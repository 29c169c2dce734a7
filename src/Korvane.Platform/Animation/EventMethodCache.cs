using System.Collections.Concurrent;
using System.Reflection;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Animation;

/// <summary>
/// Finds, once per component type, method name and argument kind, the public void method an animation event calls,
/// and binds it to a typed delegate, so that calling it later neither reflects nor allocates.
/// </summary>
internal static class EventMethodCache
{
    private static readonly ConcurrentDictionary<(Type, string, ClipEventArgument), EventMethod?> Cache = new();

    /// <summary>The method <paramref name="name"/> on <paramref name="type"/> for an event with this argument, or null.</summary>
    public static EventMethod? Get(Type type, string name, ClipEventArgument argument) =>
        Cache.GetOrAdd((type, name, argument), static key => Bind(key.Item1, key.Item2, key.Item3));

    private static EventMethod? Bind(Type type, string name, ClipEventArgument argument)
    {
        var wanted = argument switch
        {
            ClipEventArgument.Float => typeof(float),
            ClipEventArgument.Int => typeof(int),
            ClipEventArgument.String => typeof(string),
            _ => null,
        };

        MethodInfo? typed = null, bare = null;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
            var p = m.GetParameters();
            if (p.Length == 0) bare ??= m;
            else if (p.Length == 1 && wanted != null && p[0].ParameterType == wanted) typed ??= m;
        }

        // An event with an argument prefers the method taking it; any event can call the method taking none.
        if (typed != null) return Make(nameof(BindTyped), type, typed, wanted!);
        if (bare != null) return Make(nameof(BindBare), type, bare, null);
        return null;
    }

    private static EventMethod Make(string binder, Type type, MethodInfo method, Type? argument)
    {
        var generic = typeof(EventMethodCache).GetMethod(binder, BindingFlags.NonPublic | BindingFlags.Static)!;
        var closed = argument == null ? generic.MakeGenericMethod(type) : generic.MakeGenericMethod(type, argument);
        return (EventMethod)closed.Invoke(null, new object[] { method })!;
    }

    private static EventMethod BindBare<T>(MethodInfo method) where T : Component
    {
        var call = method.CreateDelegate<Action<T>>();
        return new EventMethod(c => call((T)c), null, null, null);
    }

    private static EventMethod BindTyped<T, TArg>(MethodInfo method) where T : Component
    {
        var call = method.CreateDelegate<Action<T, TArg>>();
        if (typeof(TArg) == typeof(float))
            return new EventMethod(null, (c, f) => ((Action<T, float>)(object)call)((T)c, f), null, null);
        if (typeof(TArg) == typeof(int))
            return new EventMethod(null, null, (c, i) => ((Action<T, int>)(object)call)((T)c, i), null);
        return new EventMethod(null, null, null, (c, s) => ((Action<T, string?>)(object)call)((T)c, s));
    }
}

/// <summary>A bound animation-event method.</summary>
internal sealed class EventMethod
{
    private readonly Action<Component>? _bare;
    private readonly Action<Component, float>? _float;
    private readonly Action<Component, int>? _int;
    private readonly Action<Component, string?>? _string;

    public EventMethod(Action<Component>? bare, Action<Component, float>? withFloat, Action<Component, int>? withInt,
        Action<Component, string?>? withString)
    {
        _bare = bare;
        _float = withFloat;
        _int = withInt;
        _string = withString;
    }

    public void Invoke(Component target, in ClipEvent e)
    {
        if (_float != null) _float(target, e.FloatArgument);
        else if (_int != null) _int(target, e.IntArgument);
        else if (_string != null) _string(target, e.StringArgument);
        else _bare!(target);
    }
}
