using System.Reflection;
using System.Runtime.CompilerServices;
using Korvane.AILogic;
using Korvane.Platform.Scenes;

namespace Korvane.ScriptableTools;

/// <summary>
/// Makes an agent's own copy of a designer-made building block. The copy owns all of its mutable state: every
/// collection (arrays, lists, sets, queues, stacks, dictionaries, linked and sorted collections, condition states)
/// and every plain object the block holds is copied, deeply, so that two agents made from one asset never share run
/// time state. Delegates are dropped (subscriptions belong to a live agent). Shared as they are: strings, reflection
/// objects and comparers (immutable), everything of the runtime (scene nodes, components, clips and other assets
/// that belong to the scene or the content), and whatever is marked <see cref="SharedAssetAttribute"/>.
/// </summary>
/// <remarks>
/// Objects reached twice are copied once, so a block whose list and field point at the same record gets a copy whose
/// list and field point at the same copied record. Cloning runs when an agent is set up, never per frame.
/// </remarks>
internal static class ScriptableToolCopier
{
    private const BindingFlags InstanceFields =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly Assembly Runtime = typeof(SceneNode).Assembly;

    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod(nameof(MemberwiseClone), BindingFlags.NonPublic | BindingFlags.Instance)!;

    /// <summary>Deep-copies the mutable state of <paramref name="copy"/>, a memberwise clone of <paramref name="original"/>.</summary>
    public static void DetachContainers(object original, object copy)
    {
        var copier = new Copier(original, copy);
        copier.CopyFieldsInto(original, copy);
    }

    private sealed class Copier
    {
        private readonly Dictionary<object, object> _copied = new(ReferenceEqualityComparer.Instance);

        public Copier(object original, object copy) => _copied[original] = copy;

        // Overwrites every reference held by target, a memberwise clone of source, with its copy.
        public void CopyFieldsInto(object source, object target)
        {
            for (var level = source.GetType(); level is not null && level != typeof(object); level = level.BaseType)
            {
                foreach (var field in level.GetFields(InstanceFields))
                {
                    if (field.IsDefined(typeof(SharedAssetAttribute), inherit: false))
                    {
                        field.SetValue(target, field.GetValue(source));
                        continue;
                    }

                    if (field.FieldType.IsValueType && !NeedsStructCopy(field.FieldType)) continue;
                    field.SetValue(target, Copy(field.GetValue(source)));
                }
            }
        }

        public object? Copy(object? value)
        {
            if (value is null or Delegate) return null;
            var type = value.GetType();
            if (type.IsValueType) return NeedsStructCopy(type) ? CopyStruct(value) : value;
            if (IsShared(type)) return value;
            if (_copied.TryGetValue(value, out var already)) return already;

            if (value is AIWorldState state) return Remember(value, new AIWorldState(state));
            if (value is Array array) return CopyArray(array);
            if (type.IsGenericType && CollectionCopiers.TryGetValue(type.GetGenericTypeDefinition(), out var method))
                return method.MakeGenericMethod(type.GetGenericArguments()).Invoke(null, [value, this]);

            // A plain object: cloned memberwise without running a constructor (which might subscribe or allocate what
            // it is about to get anyway), then its own state copied.
            var clone = MemberwiseCloneMethod.Invoke(value, null)!;
            Remember(value, clone);
            CopyFieldsInto(value, clone);
            return clone;
        }

        public T Remember<T>(object original, T copy) where T : notnull
        {
            _copied[original] = copy;
            return copy;
        }

        private Array CopyArray(Array array)
        {
            var copy = (Array)array.Clone();
            Remember(array, copy);
            var element = array.GetType().GetElementType()!;
            if (array.Rank != 1 || (element.IsValueType && !NeedsStructCopy(element))) return copy;
            for (int i = 0; i < copy.Length; i++) copy.SetValue(Copy(array.GetValue(i)), i);
            return copy;
        }

        // The box GetValue returned is already a copy of the struct; only the references inside it need copying.
        private object CopyStruct(object boxed)
        {
            CopyFieldsInto(boxed, boxed);
            return boxed;
        }
    }

    // Copies of the framework's collections are filled through their own API, so hashed and sorted collections are
    // rebuilt around the copied elements instead of taking over bucket arrays that point at the originals.
    private static readonly Dictionary<Type, MethodInfo> CollectionCopiers = new()
    {
        [typeof(List<>)] = Method(nameof(CopyList)),
        [typeof(HashSet<>)] = Method(nameof(CopyHashSet)),
        [typeof(Queue<>)] = Method(nameof(CopyQueue)),
        [typeof(Stack<>)] = Method(nameof(CopyStack)),
        [typeof(LinkedList<>)] = Method(nameof(CopyLinkedList)),
        [typeof(SortedSet<>)] = Method(nameof(CopySortedSet)),
        [typeof(Dictionary<,>)] = Method(nameof(CopyDictionary)),
        [typeof(SortedDictionary<,>)] = Method(nameof(CopySortedDictionary)),
        [typeof(SortedList<,>)] = Method(nameof(CopySortedList)),
    };

    private static MethodInfo Method(string name) =>
        typeof(ScriptableToolCopier).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!;

    private static List<T> CopyList<T>(List<T> source, Copier copier)
    {
        var copy = copier.Remember(source, new List<T>(source.Count));
        foreach (var item in source) copy.Add((T)copier.Copy(item)!);
        return copy;
    }

    private static HashSet<T> CopyHashSet<T>(HashSet<T> source, Copier copier)
    {
        var copy = copier.Remember(source, new HashSet<T>(source.Count, source.Comparer));
        foreach (var item in source) copy.Add((T)copier.Copy(item)!);
        return copy;
    }

    private static Queue<T> CopyQueue<T>(Queue<T> source, Copier copier)
    {
        var copy = copier.Remember(source, new Queue<T>(source.Count));
        foreach (var item in source) copy.Enqueue((T)copier.Copy(item)!);
        return copy;
    }

    private static Stack<T> CopyStack<T>(Stack<T> source, Copier copier)
    {
        var copy = copier.Remember(source, new Stack<T>(source.Count));
        var items = source.ToArray(); // top first
        for (int i = items.Length - 1; i >= 0; i--) copy.Push((T)copier.Copy(items[i])!);
        return copy;
    }

    private static LinkedList<T> CopyLinkedList<T>(LinkedList<T> source, Copier copier)
    {
        var copy = copier.Remember(source, new LinkedList<T>());
        foreach (var item in source) copy.AddLast((T)copier.Copy(item)!);
        return copy;
    }

    private static SortedSet<T> CopySortedSet<T>(SortedSet<T> source, Copier copier)
    {
        var copy = copier.Remember(source, new SortedSet<T>(source.Comparer));
        foreach (var item in source) copy.Add((T)copier.Copy(item)!);
        return copy;
    }

    private static Dictionary<TKey, TValue> CopyDictionary<TKey, TValue>(Dictionary<TKey, TValue> source, Copier copier)
        where TKey : notnull
    {
        var copy = copier.Remember(source, new Dictionary<TKey, TValue>(source.Count, source.Comparer));
        foreach (var entry in source) copy[(TKey)copier.Copy(entry.Key)!] = (TValue)copier.Copy(entry.Value)!;
        return copy;
    }

    private static SortedDictionary<TKey, TValue> CopySortedDictionary<TKey, TValue>(SortedDictionary<TKey, TValue> source,
        Copier copier) where TKey : notnull
    {
        var copy = copier.Remember(source, new SortedDictionary<TKey, TValue>(source.Comparer));
        foreach (var entry in source) copy[(TKey)copier.Copy(entry.Key)!] = (TValue)copier.Copy(entry.Value)!;
        return copy;
    }

    private static SortedList<TKey, TValue> CopySortedList<TKey, TValue>(SortedList<TKey, TValue> source, Copier copier)
        where TKey : notnull
    {
        var copy = copier.Remember(source, new SortedList<TKey, TValue>(source.Count, source.Comparer));
        foreach (var entry in source) copy[(TKey)copier.Copy(entry.Key)!] = (TValue)copier.Copy(entry.Value)!;
        return copy;
    }

    private static bool IsShared(Type type)
    {
        if (type == typeof(string) || typeof(MemberInfo).IsAssignableFrom(type) || typeof(Assembly).IsAssignableFrom(type))
            return true;
        if (IsComparer(type)) return true;
        for (var level = type; level is not null; level = level.BaseType)
        {
            if (level.Assembly == Runtime) return true; // scene nodes, components, clips: the scene's and content's
            if (level.IsDefined(typeof(SharedAssetAttribute), inherit: false)) return true;
        }

        foreach (var contract in type.GetInterfaces())
            if (contract.IsDefined(typeof(SharedAssetAttribute), inherit: false)) return true;
        return false;
    }

    private static bool IsComparer(Type type)
    {
        foreach (var contract in type.GetInterfaces())
        {
            if (contract == typeof(System.Collections.IEqualityComparer) || contract == typeof(System.Collections.IComparer))
                return true;
            if (contract.IsGenericType && (contract.GetGenericTypeDefinition() == typeof(IEqualityComparer<>)
                                           || contract.GetGenericTypeDefinition() == typeof(IComparer<>)))
                return true;
        }

        return false;
    }

    // A struct holding references (a record's attribute of a list, say) has those references copied too.
    private static bool NeedsStructCopy(Type type)
    {
        if (type.IsPrimitive || type.IsEnum) return false;
        var test = typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!;
        return (bool)test.MakeGenericMethod(type).Invoke(null, null)!;
    }
}
