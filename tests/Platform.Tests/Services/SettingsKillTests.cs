using System.Diagnostics;

namespace HazardSprint.Platform.Tests.Services;

/// <summary>
/// A game killed while it writes settings.json must leave a whole file: another process writes the player's
/// choices in a loop and is killed without warning, again and again; each time the file must load without a
/// warning, hold one whole write, and keep every write the process had finished.
/// </summary>
public sealed class SettingsKillTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static Process StartWriter(string file, bool checkOnly)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "HazardSprint.StoreKiller.dll"));
        info.ArgumentList.Add("--settings");
        info.ArgumentList.Add(file);
        if (checkOnly) info.ArgumentList.Add("--check");
        return Process.Start(info) ?? throw new InvalidOperationException("the settings writer did not start");
    }

    [Fact]
    public void Killing_the_game_while_it_writes_settings_never_leaves_half_a_file()
    {
        var file = folder.File("settings.json");
        var lastFinished = 0;
        for (var round = 0; round < 4; round++)
        {
            using var writer = StartWriter(file, checkOnly: false);
            var start = writer.StandardOutput.ReadLine();
            if (start is null || !start.StartsWith("start ", StringComparison.Ordinal))
            {
                writer.WaitForExit(10_000);
                Assert.Fail($"round {round}: the writer refused the file it found: {writer.StandardError.ReadToEnd()}");
            }

            Assert.True(int.Parse(start["start ".Length..]) >= lastFinished, $"round {round}: {start}, but write {lastFinished} had finished");
            for (var seen = 0; seen < 3 + round * 5; seen++)
            {
                var line = writer.StandardOutput.ReadLine();
                Assert.NotNull(line);
                lastFinished = int.Parse(line!["saved ".Length..]);
            }

            writer.Kill();
            writer.WaitForExit(10_000);
        }

        using var check = StartWriter(file, checkOnly: true);
        var output = check.StandardOutput.ReadToEnd();
        var errors = check.StandardError.ReadToEnd();
        check.WaitForExit();
        Assert.True(check.ExitCode == 0, $"exit {check.ExitCode}: {errors}");
        Assert.True(int.Parse(output.Trim()["start ".Length..]) >= lastFinished, output);
    }
}
