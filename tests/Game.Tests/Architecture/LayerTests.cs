using System.Reflection;
using HazardSprint.Game;
using HazardSprint.Platform.Loop;

namespace HazardSprint.Game.Tests.Architecture;

/// <summary>
/// The game's behaviours reach physics and the saved store only through the runtime's own types, so the engine
/// or the database can change without touching the game, and every behaviour runs headless.
/// </summary>
public sealed class LayerTests
{
    private static readonly Assembly GameAssembly = typeof(GameStartup).Assembly;
    private static readonly Assembly RuntimeAssembly = typeof(GameRuntime).Assembly;

    [Theory]
    [InlineData("Jitter2")]
    [InlineData("Microsoft.Data.Sqlite")]
    [InlineData("SQLitePCLRaw")]
    [InlineData("Raylib-cs")]
    public void TheGameUsesNoneOfTheEngineLibraries(string library)
    {
        var used = GameAssembly.GetReferencedAssemblies().Select(a => a.Name ?? "").ToList();
        Assert.DoesNotContain(used, name => name.Equals(library, StringComparison.OrdinalIgnoreCase)
            || name.StartsWith(library + ".", StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [InlineData("Jitter2")]
    [InlineData("Microsoft.Data.Sqlite")]
    public void TheRuntimeIsWhereTheEngineLibrariesAreUsed(string library)
    {
        // The names above are the libraries' real assembly names: the runtime, which wraps them, references them.
        Assert.Contains(RuntimeAssembly.GetReferencedAssemblies(), a => a.Name == library);
    }
}
