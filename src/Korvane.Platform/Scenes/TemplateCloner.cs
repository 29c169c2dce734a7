using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Korvane.Platform.Scenes;

/// <summary>
/// Clones a node subtree with its components. Component fields (public and private, down the class chain) are copied
/// from the template unless marked <see cref="NoCloneAttribute"/>; references to nodes and components inside the
/// subtree are re-pointed at their clones; arrays, lists, dictionaries and <see cref="SerializableAttribute"/> classes are
/// copied by value (so tuned records are per instance); other objects (meshes, clips, graph assets) are shared.
/// Delegates and events are never copied: subscriptions belong to a live object.
/// </summary>
internal static class TemplateCloner
{

    // A clone needs two lookup tables; a fight clones effects many times a second while its pools fill, so one pair
    // is kept per thread and cleared after each clone (a clone started inside another one gets its own).
    [ThreadStatic] private static CloneContext? _spareContext;

    // Tables that grew past this for a big template are let go rather than cleared for every small one after.
    private const int MaxKeptEntries = 1024;

    public static SceneNode Clone(SceneNode template)
    {
        var context = _spareContext ?? new CloneContext(new Dictionary<object, object>(ReferenceEqualityComparer.Instance));
        _spareContext = null;
        try
        {
            var map = context.Map;
            var clone = CloneNodes(template, map);
            foreach (var pair in map)
            {
                if (pair.Key is Component source) CopyFields(source, (Component)pair.Value, context);
            }

            return clone;
        }
        finally
        {
            bool keep = context.Map.Count <= MaxKeptEntries && context.Copied.Count <= MaxKeptEntries;
            context.Map.Clear();
            context.Copied.Clear();
            if (keep) _spareContext = context;
        }
    }

    private static SceneNode CloneNodes(SceneNode source, Dictionary<object, object> map)
    {
        var node = new SceneNode(source.Name)
        {
            Tag = source.Tag,
            Layer = source.Layer,
            LocalPosition = source.LocalPosition,
            LocalRotation = source.LocalRotation,
            LocalScale = source.LocalScale,
        };
        if (!source.ActiveSelf) node.SetActive(false);
        map[source] = node;

        foreach (var c in source.ComponentList)
        {
            if (!c.IsAlive) continue;
            var copy = CreateInstance(c.GetType());
            copy.Attach(node);
            node.ComponentList.Add(copy);
            map[c] = copy;
        }

        foreach (var child in source.ChildList)
        {
            if (!child.IsAlive) continue;
            var childClone = CloneNodes(child, map);
            childClone.SetParentDetachedRaw(node);
        }

        node.RefreshActiveInHierarchy();
        return node;
    }

    private static Component CreateInstance(Type type)
    {
        try
        {
            return FieldCopier.Constructor(type)();
        }
        catch (MissingMethodException)
        {
            throw new InvalidOperationException($"Component {type.Name} needs a parameterless constructor to be cloned.");
        }
    }

    private static void CopyFields(Component source, Component target, CloneContext context)
    {
        target.SetEnabledRaw(source.Enabled);
        FieldCopier.For(source.GetType())(source, target, context);
    }

    /// <summary>Copies one field value for a clone (called by the compiled field copiers for non-trivial fields).</summary>
    internal static object? CopyValue(object? value, CloneContext context) => CopyValue(value, context.Map, context.Copied);

    private static object? CopyValue(object? value, Dictionary<object, object> map, Dictionary<object, object> copied)
    {
        if (value == null) return null;
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string) return value;
        if (value is SceneNode or Component) return map.TryGetValue(value, out var mapped) ? mapped : value;
        if (value is Delegate) return null;
        if (copied.TryGetValue(value, out var already)) return already;

        if (type.IsValueType)
        {
            if (!ContainsReferences(type)) return value;
            return CopyStruct(value, type, map, copied);
        }

        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            copied[value] = copy;
            var elementType = type.GetElementType()!;
            if (elementType.IsPrimitive || elementType.IsEnum || elementType == typeof(string)) return copy;
            if (elementType.IsValueType && !ContainsReferences(elementType)) return copy;
            if (copy.Rank != 1) return copy;
            for (int i = 0; i < copy.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map, copied), i);
            return copy;
        }

        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(List<>))
            {
                var source = (IList)value;
                var elementType = type.GetGenericArguments()[0];
                if (IsPlainData(elementType))
                {
                    var flat = FieldCopier.CopyList(type, value);
                    copied[value] = flat;
                    return flat;
                }

                var list = (IList)Activator.CreateInstance(type, source.Count)!;
                copied[value] = list;
                foreach (var item in source) list.Add(CopyValue(item, map, copied));
                return list;
            }

            if (def == typeof(Dictionary<,>))
            {
                var source = (IDictionary)value;
                var dict = (IDictionary)Activator.CreateInstance(type)!;
                copied[value] = dict;
                foreach (DictionaryEntry e in source) dict[CopyValue(e.Key, map, copied)!] = CopyValue(e.Value, map, copied);
                return dict;
            }
        }

        if (IsTunedRecord(type))
        {
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            copied[value] = copy;
            foreach (var f in PlainFieldsOf(type))
                f.SetValue(copy, CopyValue(f.GetValue(value), map, copied));
            return copy;
        }

        return value; // shared asset
    }

    /// <summary>A game's own [Serializable] class: copied per instance. Framework types are shared like assets.</summary>
    private static bool IsTunedRecord(Type type) =>
        type.IsDefined(typeof(SerializableAttribute), inherit: false) &&
        !type.IsDefined(typeof(CompilerGeneratedAttribute)) &&
        type.Assembly != typeof(object).Assembly &&
        !(type.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false);

    private static object CopyStruct(object boxed, Type type, Dictionary<object, object> map, Dictionary<object, object> copied)
    {
        var copy = boxed; // the box is already a copy of the original struct
        foreach (var f in PlainFieldsOf(type))
            f.SetValue(copy, CopyValue(f.GetValue(boxed), map, copied));
        return copy;
    }

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsCache = new();

    /// <summary>The instance fields to copy, from the most derived class up to (not including) <see cref="Component"/>.</summary>
    internal static FieldInfo[] FieldsOf(Type type) => FieldsCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                          BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NoCloneAttribute), inherit: true)) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                list.Add(f);
            }
        }

        return list.ToArray();
    });

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> PlainFieldCache = new();

    private static FieldInfo[] PlainFieldsOf(Type type) => PlainFieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(object) && k != typeof(ValueType); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                          BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NoCloneAttribute), inherit: true) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                list.Add(f);
            }
        }

        return list.ToArray();
    });

    /// <summary>A type copied by plain assignment: primitives, enums, strings and structs without references.</summary>
    internal static bool IsPlainData(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || (t.IsValueType && !ContainsReferences(t));

    private static readonly ConcurrentDictionary<Type, bool> RefCache = new();

    private static bool ContainsReferences(Type t) => RefCache.GetOrAdd(t, static x =>
        (bool)typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!
            .MakeGenericMethod(x).Invoke(null, null)!);
}

/// <summary>The dictionaries of one clone operation: template objects to their clones, and values already copied.</summary>
internal sealed class CloneContext
{
    public CloneContext(Dictionary<object, object> map) => Map = map;

    public Dictionary<object, object> Map { get; }

    public Dictionary<object, object> Copied { get; } = new(ReferenceEqualityComparer.Instance);
}
