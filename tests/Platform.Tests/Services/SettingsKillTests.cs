using System.Diagnostics;

namespace HazardSprint.Platform.Tests.Services;

/// <summary>
/// A game killed while it writes settings.json must leave a whole file: another process writes the player's
/// choices in a loop and is killed without warning, again and again; each time the file must load without a
/// warning, hold one whole write, and keep every write the process had finished.
/// </summary>
public sealed class SettingsKillTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static Process StartWriter(string file, bool checkOnly, params string[] wrapper)
    {
        var info = new ProcessStartInfo(wrapper.Length > 0 ? wrapper[0] : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in wrapper.Skip(1)) info.ArgumentList.Add(argument);
        if (wrapper.Length > 0) info.ArgumentList.Add("dotnet");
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
        var file = _folder.File("settings.json");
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

    [StraceFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_kill_aimed_at_the_rename_leaves_the_old_file_and_the_next_start_removes_the_private_temporary_copy()
    {
        var file = _folder.File("settings.json");
        using (var first = StartWriter(file, checkOnly: true)) first.WaitForExit(30_000);
        File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);

        // The writer is killed as it asks the system to rename its third new file over the old one: the first two
        // writes are whole, the third is in its temporary file, flushed to the disk.
        using (var writer = StartWriter(file, checkOnly: false, "strace", "-f", "-qq", "-o", "/dev/null",
                   "-e", "trace=rename,renameat,renameat2", "-e", "inject=rename,renameat,renameat2:signal=KILL:when=3"))
        {
            var output = writer.StandardOutput.ReadToEnd();
            Assert.True(writer.WaitForExit(30_000));
            Assert.EndsWith("saved 2", output.Trim(), StringComparison.Ordinal);
        }

        var left = Assert.Single(Directory.GetFiles(_folder.Path, "settings.json.*.tmp"));
        // The copy a kill leaves is as private as the file it was to replace, never readable by others.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(left));
        Assert.Contains("\"WindowX\": 3", File.ReadAllText(left), StringComparison.Ordinal);

        using var check = StartWriter(file, checkOnly: true);
        var started = check.StandardOutput.ReadToEnd();
        var errors = check.StandardError.ReadToEnd();
        check.WaitForExit();
        Assert.True(check.ExitCode == 0, $"exit {check.ExitCode}: {errors}");
        Assert.Equal("start 2", started.Trim());
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
    }
}
