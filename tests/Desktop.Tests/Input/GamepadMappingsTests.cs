/*
 * Checks how GamepadMappings.Read joins the shipped database with a player's file, and how
 * IsMapping judges one line. Read returns the joined text, gives the number of mappings through
 * its out parameter and sends complaints to the log, so the tests look at all three. The files
 * they write live in a temporary folder that the constructor makes and Dispose deletes.
 */
using HazardSprint.Desktop.Input;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Logs;

namespace HazardSprint.Desktop.Tests.Input;

/// <summary>The gamepad mapping database: the game's own lines, then the player's, each bad line left out with a warning.</summary>
public sealed class GamepadMappingsTests : IDisposable
{
    private const string Pad = "030000005e0400008e02000010010000,Test Pad,a:b0,b:b1,x:b2,y:b3,leftx:a0,lefty:a1,platform:Linux,";

    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid keeps cases that run at once out
    /// of each other's folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hazardsprint-pads-" + Guid.NewGuid().ToString("N"));

    public GamepadMappingsTests() => Directory.CreateDirectory(Path.Combine(_folder, "content", "input"));

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// From the usual bin/configuration/framework output folder, five steps up reach the folder
    /// that holds both tests and content.
    /// </summary>
    private static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content");

    [Fact]
    public void Every_line_of_the_shipped_database_is_a_mapping()
    {
        var log = new MemoryLog();
        var text = GamepadMappings.Read(ShippedContent, null, log, out int count);

        Assert.True(count >= 5, $"only {count} pads in the shipped database");
        Assert.Empty(log.LinesAt(LogLevel.Warning));
        Assert.All(text.Split('\n', StringSplitOptions.RemoveEmptyEntries), line => Assert.True(GamepadMappings.IsMapping(line), line));
    }

    [Fact]
    public void The_players_file_comes_after_the_games_and_its_bad_lines_are_left_out_by_line_number()
    {
        File.WriteAllText(Path.Combine(_folder, "content", GamepadMappings.ContentFile), "# ours\n" + Pad + "\n");
        var own = Path.Combine(_folder, "gamecontrollerdb.txt");
        File.WriteAllText(own, "\n" + Pad.Replace("Test Pad", "My Pad", StringComparison.Ordinal) + "\nnot a mapping\n0300,Short,a:b0\n");
        var log = new MemoryLog();

        var text = GamepadMappings.Read(Path.Combine(_folder, "content"), own, log, out int count);

        Assert.Equal(2, count);
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["Test Pad", "My Pad"], lines.Select(l => l.Split(',')[1]));
        var warnings = log.LinesAt(LogLevel.Warning).Select(l => l.Message).ToArray();
        // Two warnings in all means that the "# ours" comment and the blank line are skipped
        // silently.
        Assert.Equal(2, warnings.Length);
        Assert.Contains("line 3", warnings[0], StringComparison.Ordinal);
        Assert.Contains("line 4", warnings[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Without_the_games_database_a_warning_says_so_and_no_player_file_is_needed()
    {
        var log = new MemoryLog();

        GamepadMappings.Read(Path.Combine(_folder, "nowhere"), Path.Combine(_folder, "none.txt"), log, out int count);

        Assert.Equal(0, count);
        // Neither path exists, yet Single allows one warning: the absent player file is passed
        // over without a word.
        Assert.Contains("is missing", Assert.Single(log.LinesAt(LogLevel.Warning)).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each false row breaks one rule: no binding besides platform, a guid of 31 digits instead of
    /// 32, a guid with letters that are not hexadecimal, an empty name, and a binding with nothing
    /// after its colon.
    /// </summary>
    [Theory]
    [InlineData(Pad, true)]
    [InlineData("030000005e0400008e02000010010000,Pad,platform:Linux,", false)]
    [InlineData("030000005e0400008e0200001001000,Pad,a:b0,", false)]
    [InlineData("zz0000005e0400008e02000010010000,Pad,a:b0,", false)]
    [InlineData("030000005e0400008e02000010010000,,a:b0,", false)]
    [InlineData("030000005e0400008e02000010010000,Pad,a:,", false)]
    public void A_mapping_is_a_guid_a_name_and_at_least_one_binding(string line, bool mapping) =>
        Assert.Equal(mapping, GamepadMappings.IsMapping(line));
}
