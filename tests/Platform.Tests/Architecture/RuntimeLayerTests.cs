using HazardSprint.Platform.Loop;

namespace HazardSprint.Platform.Tests.Architecture;

/// <summary>
/// The runtime's folders are a stack: none uses, through any chain of others, a folder that uses it, so each can
/// be read knowing only the folders below it. The services stand beside the stack: every folder may use them, and
/// they use nothing of it.
/// </summary>
public sealed class RuntimeLayerTests
{
    private const string Services = "Services";

    /// <summary>The stack as docs/architecture.md draws it, bottom row first; a folder uses only rows below its own.</summary>
    private static readonly string[][] Stack =
    [
        ["Core"],
        ["Rendering"],
        ["Data"],
        ["Loop"],
        ["Physics", "Audio", "Animation", "Ui"],
        ["Motion", "Ads"],
    ];

    private static readonly FolderGraph Runtime = FolderGraph.Read(
        typeof(GameRuntime).Assembly.Location, "HazardSprint.Platform", Path.Combine(SourceFolders.Repository, "src", "Platform"));

    [Fact]
    public void No_folder_of_the_runtime_uses_one_that_uses_it()
    {
        var cycles = Runtime.Cycles();

        Assert.True(cycles.Count == 0, "The runtime's folders use each other round:" + Environment.NewLine
            + string.Join(Environment.NewLine, cycles));
    }

    [Fact]
    public void Every_folder_uses_only_the_rows_below_its_own_and_the_services()
    {
        var faults = new List<string>();
        foreach (var folder in Runtime.Folders)
        {
            if (!IsService(folder) && Row(folder) is null) faults.Add($"{folder} has no row in the stack");
            foreach (var (used, example) in Runtime.Uses[folder])
                if (!MayUse(folder, used)) faults.Add($"{folder} → {used} ({example})");
        }

        Assert.True(faults.Count == 0, "Uses against the stack:" + Environment.NewLine + string.Join(Environment.NewLine, faults));
    }

    private static bool MayUse(string folder, string used) => IsService(folder)
        ? IsService(used)
        : IsService(used) || (Row(used) is { } below && Row(folder) is { } row && below < row);

    private static bool IsService(string folder) => folder == Services || folder.StartsWith(Services + ".", StringComparison.Ordinal);

    private static int? Row(string folder) =>
        Array.FindIndex(Stack, row => row.Contains(folder)) is var index and >= 0 ? index : null;
}
