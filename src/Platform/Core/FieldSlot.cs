using System.Linq.Expressions;
using System.Reflection;

namespace HazardSprint.Platform.Core;

/// <summary>One scene field of a type, with fast accessors compiled once it is used often.</summary>
internal sealed class FieldSlot
{
    /// <summary>
    /// Uses of an accessor through reflection before it is compiled. Compiling one costs as much as hundreds of
    /// reflected uses, and most fields are read or written only a few times while the game starts; so a field used
    /// that often is compiled on another thread, and reflection serves it until the compiled accessor is ready, so
    /// neither the start nor a later reload waits for a compilation.
    /// </summary>
    internal const int UsesBeforeCompiling = 4;

    /// <summary>
    /// Compiles <paramref name="compile"/> on another thread and hands the result to <paramref name="ready"/>. The
    /// compilations wait in one queue worked by one thread at a time: the start asks for about a thousand while the
    /// scene files are read on every core, and a task each would take those cores from the reading.
    /// </summary>
    internal static void CompileAside<T>(Func<T> compile, Action<T> ready)
    {
        CompilesWaiting.Enqueue(() => ready(compile()));
        if (Interlocked.CompareExchange(ref _compiling, 1, 0) == 0) Task.Run(CompileWaiting);
    }

    private static readonly System.Collections.Concurrent.ConcurrentQueue<Action> CompilesWaiting = new();

    // 1 while a thread works the queue.
    private static int _compiling;

    private static void CompileWaiting()
    {
        while (true)
        {
            while (CompilesWaiting.TryDequeue(out var compile))
            {
                try
                {
                    compile();
                }
                catch (Exception)
                {
                    // An accessor that cannot be compiled keeps working through reflection.
                }
            }

            Volatile.Write(ref _compiling, 0);
            // One asked for after the queue looked empty and before the flag fell: take it, unless another thread has.
            if (CompilesWaiting.IsEmpty || Interlocked.CompareExchange(ref _compiling, 1, 0) != 0) return;
        }
    }

    public required FieldInfo Field { get; init; }
    public required FieldKind Kind { get; init; }
    /// <summary>For arrays and lists: the element type and its kind.</summary>
    public Type? ElementType { get; init; }
    public FieldKind ElementKind { get; init; }
    /// <summary>For arrays and lists: the container facts of the field's type and of its element type, looked up once.</summary>
    public ContainerInfo? Container { get; init; }
    public ContainerInfo? ElementContainer { get; init; }
    /// <summary>Reads the field: through reflection for its first uses, then compiled (on another thread), so a field read only a few times costs no compilation.</summary>
    public Func<object, object?> Get => _get ?? WarmGet();

    /// <summary>Writes the field: through reflection for its first uses, then compiled on another thread (most fields of most types keep their defaults in every file).</summary>
    public Action<object, object?> Set => _set ?? WarmSet();

    /// <summary>True for plain values (numbers, strings, vectors, shared assets), which a copy takes as they are.</summary>
    public bool IsPlainValue => Kind == FieldKind.Value;

    /// <summary>Whether both accessors have been compiled and are in use.</summary>
    internal bool HasCompiledAccessors => _get is not null && _set is not null;

    private Func<object, object?>? _get, _reflectedGet;
    private Action<object, object?>? _set, _reflectedSet;
    private int _getUses, _setUses;

    private Func<object, object?> WarmGet()
    {
        if (Interlocked.Increment(ref _getUses) == UsesBeforeCompiling) CompileAside(() => CompileGet(Field), get => _get = get);
        return _reflectedGet ??= Field.GetValue;
    }

    private Action<object, object?> WarmSet()
    {
        if (Interlocked.Increment(ref _setUses) == UsesBeforeCompiling) CompileAside(() => CompileSet(Field), set => _set = set);
        return _reflectedSet ??= SetByReflection;
    }

    private void SetByReflection(object target, object? value)
    {
        // As the compiled writer: nothing cannot be written into a plain value (reflection would write its default).
        if (value is null && Field.FieldType.IsValueType && Nullable.GetUnderlyingType(Field.FieldType) is null)
            throw new NullReferenceException($"'{Name}' holds a value and cannot be set to nothing.");
        Field.SetValue(target, value);
    }

    private static Func<object, object?> CompileGet(FieldInfo f)
    {
        var obj = Expression.Parameter(typeof(object), "o");
        var typed = Expression.Convert(obj, f.DeclaringType!);
        return Expression.Lambda<Func<object, object?>>(Expression.Convert(Expression.Field(typed, f), typeof(object)), obj).Compile();
    }

    private static Action<object, object?> CompileSet(FieldInfo f)
    {
        var obj = Expression.Parameter(typeof(object), "o");
        var val = Expression.Parameter(typeof(object), "v");
        var typed = Expression.Convert(obj, f.DeclaringType!);
        return Expression.Lambda<Action<object, object?>>(Expression.Assign(Expression.Field(typed, f), Expression.Convert(val, f.FieldType)), obj, val).Compile();
    }

    /// <summary>For a field that names a content file: the folder under the content folder it is read in.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>The field's name in scene files.</summary>
    public required string Name { get; init; }
    public Type Type => Field.FieldType;
}
