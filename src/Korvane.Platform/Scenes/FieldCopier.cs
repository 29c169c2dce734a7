/*
 * Builds delegates at run time from expression trees and caches them by type, so the reflection
 * and compile cost falls on a type's first use and later calls just invoke a delegate. Constructor
 * makes an instance, For gives the delegate that copies fields from a source component to an
 * existing target, and CopyList duplicates a list. The copy delegates call back into
 * TemplateCloner for values that are not plain data, handing the same CloneContext through every
 * field.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Korvane.Platform.Scenes;

/// <summary>
/// Compiled per-type field copiers for <see cref="TemplateCloner"/>: plain data fields are assigned directly and
/// everything else goes through <see cref="TemplateCloner.CopyValue(object?, CloneContext)"/>. Reflection's
/// GetValue/SetValue made cloning a soldier-sized template several times slower.
/// </summary>
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, Action<Component, Component, CloneContext>> Copiers = new();
    private static readonly ConcurrentDictionary<Type, Func<object, object>> ListCopiers = new();
    /// <summary>
    /// The exact parameter types pick this overload. The lookup result is not checked, so changing
    /// the method's signature or making it public leaves null here, which surfaces only when Build
    /// meets a field that is not plain data.
    /// </summary>
    private static readonly MethodInfo CopyValueMethod = typeof(TemplateCloner).GetMethod(
        nameof(TemplateCloner.CopyValue), BindingFlags.Static | BindingFlags.NonPublic,
        new[] { typeof(object), typeof(CloneContext) })!;

    private static readonly ConcurrentDictionary<Type, Func<Component>> Constructors = new();

    /// <summary>A compiled call of the type's parameterless constructor (public or not).</summary>
    public static Func<Component> Constructor(Type type) => Constructors.GetOrAdd(type, static t =>
    {
        // A type without a parameterless constructor throws here and nothing is cached, so each
        // later request throws again.
        var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                   ?? throw new MissingMethodException(t.Name, ".ctor");
        return Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(ctor), typeof(Component))).Compile();
    });

    public static Action<Component, Component, CloneContext> For(Type type) => Copiers.GetOrAdd(type, Build);

    /// <summary>A new List&lt;T&gt; holding the same plain-data elements.</summary>
    public static object CopyList(Type listType, object list) => ListCopiers.GetOrAdd(listType, static t =>
    {
        var source = Expression.Parameter(typeof(object));
        // The element type is read from the first generic argument, so listType must be a closed
        // generic list. For List<int> this compiles to new List<int>((IEnumerable<int>)source),
        // which copies the elements but not objects they refer to.
        var enumerable = typeof(IEnumerable<>).MakeGenericType(t.GetGenericArguments()[0]);
        var ctor = t.GetConstructor(new[] { enumerable })!;
        var body = Expression.Convert(Expression.New(ctor, Expression.Convert(source, enumerable)), typeof(object));
        return Expression.Lambda<Func<object, object>>(body, source).Compile();
    })(list);

    private static Action<Component, Component, CloneContext> Build(Type type)
    {
        var fields = TemplateCloner.FieldsOf(type);
        var readonlyFields = new List<FieldInfo>();
        var srcParam = Expression.Parameter(typeof(Component), "source");
        var dstParam = Expression.Parameter(typeof(Component), "target");
        var ctxParam = Expression.Parameter(typeof(CloneContext), "context");
        var src = Expression.Variable(type, "s");
        var dst = Expression.Variable(type, "d");
        // The casts run once per copy and fail if either component is not of the type the delegate
        // was built for.
        var body = new List<Expression>
        {
            Expression.Assign(src, Expression.Convert(srcParam, type)),
            Expression.Assign(dst, Expression.Convert(dstParam, type)),
        };

        foreach (var f in fields)
        {
            if (f.IsInitOnly)
            {
                readonlyFields.Add(f); // expression trees cannot assign readonly fields
                continue;
            }

            Expression value = Expression.Field(src, f);
            if (!TemplateCloner.IsPlainData(f.FieldType))
            {
                // CopyValue works on object, so a struct field is boxed for the call and unboxed
                // back. Its result must therefore be convertible to the field's declared type.
                value = Expression.Convert(
                    Expression.Call(CopyValueMethod, Expression.Convert(value, typeof(object)), ctxParam), f.FieldType);
            }

            body.Add(Expression.Assign(Expression.Field(dst, f), value));
        }

        var compiled = Expression.Lambda<Action<Component, Component, CloneContext>>(
            Expression.Block(new[] { src, dst }, body), srcParam, dstParam, ctxParam).Compile();
        if (readonlyFields.Count == 0) return compiled;

        // Readonly fields are set by reflection after the compiled assignments, and all of them go
        // through CopyValue, plain data included.
        var slow = readonlyFields.ToArray();
        return (s, d, c) =>
        {
            compiled(s, d, c);
            foreach (var f in slow) f.SetValue(d, TemplateCloner.CopyValue(f.GetValue(s), c));
        };
    }
}
