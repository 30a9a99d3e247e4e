using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace HazardSprint.Platform.Core;

/// <summary>
/// What the object copier needs to know about an array or list type of scene data: its element type and kind, and
/// compiled ways to make a list of it. Worked out once per type, so copying a container costs no reflection.
/// </summary>
internal sealed class ContainerInfo
{
    private static readonly ConcurrentDictionary<Type, ContainerInfo> Cache = new();

    private ContainerInfo(Type? elementType, FieldKind elementKind, Func<int, IList>? newList, Func<IList, IList>? copyValueList, Func<Array, Array>? copyValueArray = null)
    {
        ElementType = elementType;
        ElementKind = elementKind;
        NewList = newList;
        CopyValueList = copyValueList;
        CopyValueArray = copyValueArray;
    }

    /// <summary>The element type of an array or list type; null for any other type.</summary>
    public Type? ElementType { get; }

    /// <summary>The field kind of the elements (plain values for a type that is not a container).</summary>
    public FieldKind ElementKind { get; }

    /// <summary>Makes an empty list of this type with the given capacity (list types only).</summary>
    public Func<int, IList>? NewList { get; }

    /// <summary>Copies a list of this type element by element without converting them (list types only).</summary>
    public Func<IList, IList>? CopyValueList { get; }

    /// <summary>Copies an array of this type element by element without converting them (array types only).</summary>
    public Func<Array, Array>? CopyValueArray { get; }

    /// <summary>The container facts of <paramref name="type"/>.</summary>
    public static ContainerInfo For(Type type) => Cache.GetOrAdd(type, Build);

    /// <summary>A new array with the same elements.</summary>
    private static Array CopyArray<T>(Array source)
    {
        var from = (T[])source;
        var copy = new T[from.Length];
        from.AsSpan().CopyTo(copy);
        return copy;
    }

    private static ContainerInfo Build(Type type)
    {
        if (type.IsArray)
        {
            var e = type.GetElementType()!;
            // Arrays of one dimension from 0 only: those are what scene fields hold.
            var copyArray = type == e.MakeArrayType()
                ? typeof(ContainerInfo).GetMethod(nameof(CopyArray), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(e).CreateDelegate<Func<Array, Array>>()
                : static a => (Array)a.Clone();
            return new ContainerInfo(e, FieldSchema.KindOf(e), null, null, copyArray);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var e = type.GetGenericArguments()[0];
            var capacity = Expression.Parameter(typeof(int), "capacity");
            var newList = Expression.Lambda<Func<int, IList>>(
                Expression.Convert(Expression.New(type.GetConstructor([typeof(int)])!, capacity), typeof(IList)), capacity).Compile();
            var src = Expression.Parameter(typeof(IList), "src");
            var enumerable = typeof(IEnumerable<>).MakeGenericType(e);
            var copy = Expression.Lambda<Func<IList, IList>>(
                Expression.Convert(Expression.New(type.GetConstructor([enumerable])!, Expression.Convert(src, enumerable)), typeof(IList)), src).Compile();
            return new ContainerInfo(e, FieldSchema.KindOf(e), newList, copy);
        }
        return new ContainerInfo(null, FieldKind.Value, null, null);
    }
}
