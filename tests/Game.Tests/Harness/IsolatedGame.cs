using System.Reflection;
using System.Runtime.Loader;

namespace HazardSprint.Game.Tests.Harness;

/// <summary>
/// A copy of the game (the game, the runtime, the physics engine and these tests) loaded apart from the one the
/// tests run in. The game keeps class-wide state, as it must, so two games in one load context cannot run at the
/// same time; each copy has its own, so copies on different threads can. Everything else (the test framework,
/// the libraries) is shared.
/// </summary>
internal sealed class IsolatedGame : AssemblyLoadContext
{
    private static readonly string Folder = AppContext.BaseDirectory;
    private readonly Assembly _tests;

    public IsolatedGame(string name)
        : base(name, isCollectible: true)
    {
        _tests = LoadFromAssemblyPath(typeof(IsolatedGame).Assembly.Location);
    }

    /// <summary>A static method of <typeparamref name="T"/>'s copy in this context, to call with plain arguments.</summary>
    public MethodInfo Entry<T>(string method)
    {
        var type = _tests.GetType(typeof(T).FullName!, throwOnError: true)!;
        return type.GetMethod(method, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
            ?? throw new MissingMethodException(type.FullName, method);
    }

    /// <inheritdoc />
    protected override Assembly? Load(AssemblyName assemblyName)
    {
        // Our own assemblies and the physics engine hold the state that must not be shared.
        if (assemblyName.Name is not { } name || !(name.StartsWith("HazardSprint.", StringComparison.Ordinal) || name == "Jitter2")) return null;
        var path = Path.Combine(Folder, name + ".dll");
        return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
    }
}
