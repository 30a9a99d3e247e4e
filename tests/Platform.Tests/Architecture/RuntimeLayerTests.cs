using HazardSprint.Platform.Loop;

namespace HazardSprint.Platform.Tests.Architecture;

/// <summary>
/// The runtime's folders are a stack: none uses, through any chain of others, a folder that uses it, so each can
/// be read knowing only the folders below it.
/// </summary>
public sealed class RuntimeLayerTests
{
    private static readonly FolderGraph Runtime = FolderGraph.Read(
        typeof(GameRuntime).Assembly.Location, "HazardSprint.Platform", Path.Combine(SourceFolders.Repository, "src", "Platform"));

    [Fact]
    public void No_folder_of_the_runtime_uses_one_that_uses_it()
    {
        var cycles = Runtime.Cycles();

        Assert.True(cycles.Count == 0, "The runtime's folders use each other round:" + Environment.NewLine
            + string.Join(Environment.NewLine, cycles));
    }
}
