/*
 * Runs FolderGraph over the fixture folders compiled into this same test assembly. Each fixture's
 * name completes the root namespace, so a graph holds just that case's Low and High. By default
 * the using directives in this directory's sources are read as well, which the Constant case
 * depends on.
 */
namespace HazardSprint.Platform.Tests.Architecture;

/// <summary>The folder reader sees a use however it is written, so a cycle cannot hide in a method body.</summary>
public sealed class FolderGraphTests
{
    private const string Fixtures = "HazardSprint.Platform.Tests.Architecture.Fixtures";

    private static FolderGraph Read(string fixture, bool withSource = true) =>
        FolderGraph.Read(typeof(FolderGraphTests).Assembly.Location, $"{Fixtures}.{fixture}",
            withSource ? Path.Combine(SourceFolders.Repository, "tests", "Platform.Tests", "Architecture") : null);

    [Theory]
    [InlineData("BodyCall", "Start → Target")]
    [InlineData("GenericArgument", "Start → Target")]
    [InlineData("Lambda", "Start → Target")]
    [InlineData("TypeTest", "Start → Target")]
    [InlineData("Attribute", "Start → MarkAttribute")]
    [InlineData("Constant", "CycleFixtures.cs: using HazardSprint.Platform.Tests.Architecture.Fixtures.Constant.High")]
    public void A_lower_folder_that_names_an_upper_one_back_makes_a_cycle(string fixture, string example)
    {
        var cycles = Read(fixture).Cycles();

        var cycle = Assert.Single(cycles);
        // High comes first because groups are sorted by name; only the start is compared, as the
        // uses follow on further lines.
        Assert.StartsWith("cycle: High → Low → High", cycle);
        Assert.Contains($"Low → High ({example})", cycle);
    }

    [Fact]
    public void A_constant_leaves_no_trace_in_compiled_code_so_the_using_directives_are_read_too()
    {
        // Low is still a known folder here, so false means the use is missing, not the folder.
        Assert.False(Read("Constant", withSource: false).UsesFolder("Low", "High"));
        Assert.True(Read("Constant").UsesFolder("Low", "High"));
    }

    [Fact]
    public void Folders_used_one_way_make_no_cycle()
    {
        var graph = Read("Stack");

        Assert.Empty(graph.Cycles());
        Assert.True(graph.UsesFolder("High", "Low"));
        Assert.False(graph.UsesFolder("Low", "High"));
    }
}
