using HazardSprint.Platform.Data;

namespace HazardSprint.Game.Tests.Courses;

/// <summary>
/// The shipped content with one value damaged, loaded as the game loads it: the load stops, naming the file and
/// the field, instead of a race that never ends, a crash in the physics, or a file opened outside the content.
/// </summary>
public sealed class DamagedContentTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "hazardsprint-content-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    public static TheoryData<string, string, string, string, string> Damages() => new()
    {
        // File, text in it, the text put in its place, the field named, what the error says.
        { "levels/level00.json", "\"TotalLength\":41.609", "\"TotalLength\":1e999", "TotalLength", "1e999 is out of range" },
        { "levels/level00.json", "\"TotalLength\":41.609", "\"TotalLength\":-4e7", "TotalLength", "-4e7 is out of range" },
        { "levels/level00.json", "\"Points\":[[0,0,0],[0,0,5]", "\"Points\":[[0,0,0],[0,0,1e999]", "Points", "1e999 is out of range" },
        { "promotion/games.json", "\"promotion/0ad.png\"", "\"../../../../etc/passwd\"", "iconGame", "'../../../../etc/passwd' is not a file inside the content folder" },
        { "promotion/games.json", "\"promotion/0ad.png\"", "\"/etc/passwd\"", "iconGame", "'/etc/passwd' is not a file inside the content folder" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_value_stops_the_load_naming_its_file_and_field(string file, string text, string damaged, string field, string expected)
    {
        CopyContent();
        var path = Path.Combine(_root, file);
        var before = File.ReadAllText(path);
        Assert.Contains(text, before, StringComparison.Ordinal);
        File.WriteAllText(path, before.Replace(text, damaged, StringComparison.Ordinal));

        var e = Assert.Throws<SceneDataException>(() => GameContent.LoadMainScene(_root));

        Assert.Equal(file, e.File);
        Assert.EndsWith(field, e.Field, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_content_loads_from_a_copy()
    {
        CopyContent();

        Assert.NotEmpty(GameContent.LoadMainScene(_root).Roots);
    }

    private void CopyContent()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var source in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_root, Path.GetRelativePath(shipped, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
    }
}
