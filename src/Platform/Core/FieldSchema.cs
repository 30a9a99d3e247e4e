using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace HazardSprint.Platform.Core;

/// <summary>
/// The scene fields of a component or record type: public instance fields (unless marked
/// <see cref="NotSceneDataAttribute"/>) and non-public ones marked <see cref="SceneFieldAttribute"/>.
/// Worked out once per type and shared by the scene loader and the object copier.
/// </summary>
internal sealed class FieldSchema
{
    private static readonly ConcurrentDictionary<Type, FieldSchema> Cache = new();

    private FieldSchema(Type type, FieldSlot[] slots)
    {
        Type = type;
        Slots = slots;
        ByName = slots.ToDictionary(s => s.Name, StringComparer.Ordinal);
        CopiedSlots = slots.Where(s => !s.IsPlainValue).ToArray();
        _plainValues = slots.Where(s => s.IsPlainValue).Select(s => s.Field).ToArray();
    }

    public Type Type { get; }
    public FieldSlot[] Slots { get; }
    public Dictionary<string, FieldSlot> ByName { get; }
    /// <summary>Makes a new instance with the type's own defaults: through reflection for the type's first instances, then compiled on another thread.</summary>
    public Func<object> Create => _create ?? WarmCreate();

    /// <summary>Whether the instance maker and the plain-value copier (if the type has plain values) have been compiled and are in use.</summary>
    internal bool HasCompiledMakers => _create is not null && (_copierMade || _plainValues.Length == 0);

    private Func<object>? _create, _reflectedCreate;
    private int _creates;

    private Func<object> WarmCreate()
    {
        if (Interlocked.Increment(ref _creates) == FieldSlot.UsesBeforeCompiling) FieldSlot.CompileAside(() => MakeFactory(Type), create => _create = create);
        return _reflectedCreate ??= MakeReflectedFactory(Type);
    }

    /// <summary>
    /// Copies every plain-value field (numbers, strings, vectors, shared assets) from the first instance to the
    /// second in one call; null when the type has none. A scene copy runs it for each of tens of thousands of
    /// components, where a call per field costs several times more.
    /// </summary>
    /// <remarks>
    /// The type's first copies copy field by field through reflection, until the copier compiled on another thread
    /// is ready. A type copied only a few times, or only by courses never raced, costs no compilation.
    /// </remarks>
    public Action<object, object>? CopyValues
    {
        get
        {
            if (_copierMade) return _copyValues;
            if (_plainValues.Length == 0) return null;
            if (Interlocked.Increment(ref _copies) == FieldSlot.UsesBeforeCompiling)
            {
                FieldSlot.CompileAside(() => MakeValueCopier(Type, Slots), copier =>
                {
                    _copyValues = copier;
                    _copierMade = true;
                });
            }
            return _reflectedCopy ??= CopyByReflection;
        }
    }

    private Action<object, object>? _copyValues, _reflectedCopy;
    private volatile bool _copierMade;
    private readonly FieldInfo[] _plainValues;
    private int _copies;

    private void CopyByReflection(object from, object to)
    {
        foreach (var field in _plainValues) field.SetValue(to, field.GetValue(from));
    }

    /// <summary>The fields that <see cref="CopyValues"/> leaves out: references, action lists, containers and records, which a copy maps.</summary>
    public FieldSlot[] CopiedSlots { get; }

    /// <summary>
    /// Threads racing on a new type may both run Build, but only one result is kept and returned to
    /// both. An exception in Build caches nothing, so the next request tries again.
    /// </summary>
    public static FieldSchema For(Type type) => Cache.GetOrAdd(type, Build);

    /// <summary>
    /// The order of the tests matters: component types come before the abstract test, so a field
    /// typed Behaviour is still a reference to map, and List is caught before it could fall through
    /// to Record.
    /// </summary>
    public static FieldKind KindOf(Type t)
    {
        if (t == typeof(GameObject)) return FieldKind.GameObject;
        if (t == typeof(Transform)) return FieldKind.Transform;
        if (typeof(Component).IsAssignableFrom(t)) return FieldKind.Component;
        if (t == typeof(CustomEvents)) return FieldKind.Events;
        if (t.IsArray) return FieldKind.Array;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return FieldKind.List;
        // Copying these copies the reference or the whole struct, so an AnimatorState is shared
        // between copies, while an AnimatorTransition, a plain class, falls through to Record.
        if (t.IsValueType || t == typeof(string) || typeof(ISharedAsset).IsAssignableFrom(t) || t.IsInterface || t.IsAbstract || typeof(Delegate).IsAssignableFrom(t))
            return FieldKind.Value;
        return FieldKind.Record;
    }

    private static FieldSchema Build(Type type)
    {
        var slots = new List<FieldSlot>();
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
            chain.Push(t);
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                bool scene = f.IsPublic ? f.GetCustomAttribute<NotSceneDataAttribute>() is null : f.GetCustomAttribute<SceneFieldAttribute>() is not null;
                if (!scene) continue;
                slots.Add(MakeSlot(f));
            }
        }
        return new FieldSchema(type, slots.ToArray());
    }

    private static FieldSlot MakeSlot(FieldInfo f)
    {
        var kind = KindOf(f.FieldType);
        Type? elem = kind switch
        {
            FieldKind.Array => f.FieldType.GetElementType(),
            FieldKind.List => f.FieldType.GetGenericArguments()[0],
            _ => null,
        };
        return new FieldSlot
        {
            Field = f,
            Name = f.GetCustomAttribute<SceneFieldAttribute>()?.Name ?? f.Name,
            ContentFolder = f.GetCustomAttribute<ContentFileAttribute>()?.Folder,
            Kind = kind,
            ElementType = elem,
            ElementKind = elem is null ? FieldKind.Value : KindOf(elem),
            Container = elem is null ? null : ContainerInfo.For(f.FieldType),
            ElementContainer = elem is null ? null : ContainerInfo.For(elem),
        };
    }

    private static Action<object, object>? MakeValueCopier(Type type, FieldSlot[] slots)
    {
        var values = slots.Where(s => s.IsPlainValue).ToArray();
        if (values.Length == 0) return null;
        var src = Expression.Parameter(typeof(object), "s");
        var dst = Expression.Parameter(typeof(object), "d");
        var from = Expression.Variable(type, "from");
        var to = Expression.Variable(type, "to");
        var body = new List<Expression>
        {
            Expression.Assign(from, Expression.Convert(src, type)),
            Expression.Assign(to, Expression.Convert(dst, type)),
        };
        foreach (var slot in values)
        {
            body.Add(Expression.Assign(Expression.Field(to, slot.Field), Expression.Field(from, slot.Field)));
        }
        return Expression.Lambda<Action<object, object>>(Expression.Block([from, to], body), src, dst).Compile();
    }

    private static Func<object> MakeReflectedFactory(Type type)
    {
        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null) return MakeFactory(type);
        return () => Activator.CreateInstance(type)!;
    }

    private static Func<object> MakeFactory(Type type)
    {
        // The failure waits until Create is called, so an abstract type can still have its fields
        // listed.
        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
            return () => throw new InvalidOperationException($"{type.Name} cannot be made from scene data: it needs a public parameterless constructor.");
        return Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(type), typeof(object))).Compile();
    }
}
