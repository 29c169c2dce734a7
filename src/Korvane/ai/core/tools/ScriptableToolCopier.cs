using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Korvane.AILogic;

namespace Korvane.ScriptableTools;

/// <summary>
/// Makes an agent's own copy of a designer-made building block. Tuned values are copied; containers a block fills
/// or changes at run time (condition states, lists, dictionaries, arrays, the game's own serialisable records) are
/// copied by value so two agents never share them; delegates are dropped (subscriptions belong to a live agent);
/// everything else (scene nodes, assets, structs) is taken over as it is.
/// </summary>
internal static class ScriptableToolCopier
{
    private const BindingFlags InstanceFields =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Deep-copies the containers of <paramref name="copy"/>, a memberwise clone of <paramref name="original"/>.</summary>
    public static void DetachContainers(object original, object copy)
    {
        var copied = new Dictionary<object, object>(ReferenceEqualityComparer.Instance) { [original] = copy };
        CopyFields(original, copy, copied);
    }

    private static void CopyFields(object source, object target, Dictionary<object, object> copied)
    {
        for (var level = source.GetType(); level is not null && level != typeof(object); level = level.BaseType)
        {
            foreach (var field in level.GetFields(InstanceFields))
            {
                if (field.FieldType.IsValueType) continue;
                var value = field.GetValue(source);
                var copy = CopyValue(value, copied);
                if (!ReferenceEquals(copy, value)) field.SetValue(target, copy);
            }
        }
    }

    private static object? CopyValue(object? value, Dictionary<object, object> copied)
    {
        if (value is null or Delegate) return null;
        var type = value.GetType();
        if (type.IsValueType || value is string) return value;
        if (copied.TryGetValue(value, out var already)) return already;

        object? copy = value switch
        {
            AIWorldState state => new AIWorldState(state),
            Array array => array.Clone(),
            _ when IsGeneric(type, typeof(List<>)) => Activator.CreateInstance(type, ((IList)value).Count),
            _ when IsGeneric(type, typeof(Dictionary<,>)) => Activator.CreateInstance(type),
            _ when IsTunedRecord(type) => RuntimeHelpers.GetUninitializedObject(type),
            _ => null,
        };
        if (copy is null) return value; // shared
        copied[value] = copy;

        switch (copy)
        {
            case AIWorldState:
                break;
            case Array arrayCopy:
                if (arrayCopy.Rank != 1 || type.GetElementType()!.IsValueType) break;
                var sourceArray = (Array)value;
                for (int i = 0; i < arrayCopy.Length; i++) arrayCopy.SetValue(CopyValue(sourceArray.GetValue(i), copied), i);
                break;
            case IList list:
                foreach (var item in (IList)value) list.Add(CopyValue(item, copied));
                break;
            case IDictionary dictionary:
                foreach (DictionaryEntry entry in (IDictionary)value) dictionary[entry.Key] = CopyValue(entry.Value, copied);
                break;
            default:
                CopyAllFields(value, copy, copied);
                break;
        }

        return copy;
    }

    // A record made without its constructor: every field is taken over, containers copied.
    private static void CopyAllFields(object source, object target, Dictionary<object, object> copied)
    {
        for (var level = source.GetType(); level is not null && level != typeof(object); level = level.BaseType)
        {
            foreach (var field in level.GetFields(InstanceFields))
                field.SetValue(target, field.FieldType.IsValueType ? field.GetValue(source) : CopyValue(field.GetValue(source), copied));
        }
    }

    private static bool IsGeneric(Type type, Type definition) => type.IsGenericType && type.GetGenericTypeDefinition() == definition;

    // The game's own [Serializable] classes are tuned records; framework types are shared like assets.
    private static bool IsTunedRecord(Type type) =>
        type.IsDefined(typeof(SerializableAttribute), inherit: false)
        && !type.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false)
        && type.Assembly != typeof(object).Assembly
        && !(type.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false);
}
