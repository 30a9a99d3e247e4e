using System.Diagnostics;

namespace HazardSprint.Platform.Tests.Services;

/// <summary>
/// A game killed at any moment must leave the last save whole: another process saves in a loop and is killed
/// without warning, again and again; each time the store must open cleanly, hold one whole save, and keep every
/// save the process had finished.
/// </summary>
public sealed class SqlitePreferencesKillTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static string KillerPath => Path.Combine(AppContext.BaseDirectory, "HazardSprint.StoreKiller.dll");

    private static Process StartKiller(string store, bool checkOnly)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(KillerPath);
        info.ArgumentList.Add(store);
        if (checkOnly) info.ArgumentList.Add("--check");
        return Process.Start(info) ?? throw new InvalidOperationException("the store writer did not start");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(23)]
    // Past the store's folding of its write-ahead log into the file, so kills land around those too.
    [InlineData(450)]
    public void Killing_the_writer_mid_save_never_tears_or_loses_a_finished_save(int savesBeforeKill)
    {
        var store = _folder.File("prefs.db");
        var lastFinished = 0;
        for (var round = 0; round < 4; round++)
        {
            using var writer = StartKiller(store, checkOnly: false);
            var start = writer.StandardOutput.ReadLine();
            if (start is null || !start.StartsWith("start ", StringComparison.Ordinal))
            {
                writer.WaitForExit(10_000);
                Assert.Fail($"round {round}: the store writer refused the store it found: {writer.StandardError.ReadToEnd()}");
            }

            Assert.True(int.Parse(start["start ".Length..]) >= lastFinished, $"round {round}: {start}, but save {lastFinished} had finished");

            // Wait for a number of finished saves that differs per round, then kill while the next one is under way.
            var target = savesBeforeKill + round * 3;
            for (var seen = 0; seen < target; seen++)
            {
                var line = writer.StandardOutput.ReadLine();
                Assert.NotNull(line);
                lastFinished = int.Parse(line!["saved ".Length..]);
            }

            writer.Kill();
            writer.WaitForExit(10_000);
        }

        using var check = StartKiller(store, checkOnly: true);
        var output = check.StandardOutput.ReadToEnd();
        var errors = check.StandardError.ReadToEnd();
        check.WaitForExit();
        Assert.True(check.ExitCode == 0, $"exit {check.ExitCode}: {errors}");
        Assert.True(int.Parse(output.Trim()["start ".Length..]) >= lastFinished, output);
    }
}
