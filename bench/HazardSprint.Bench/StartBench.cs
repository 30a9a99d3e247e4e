using System.Diagnostics;

namespace HazardSprint.Bench;

/// <summary>
/// Cold start of the game's executable: the time from starting the process until it has drawn its first frames and
/// quit (<c>--seconds 0.05</c>: three frames and a normal quit, which saves the store), in a window and headless.
/// One run first fills the data folder and the file cache; the median of the measured runs is reported.
/// </summary>
internal static class StartBench
{
    public static int Run(int runs, string? game)
    {
        var executable = game ?? FindGame();
        if (executable is null || !File.Exists(executable))
        {
            Console.Error.WriteLine("HazardSprint.Bench: no game executable found; publish it (tools/publish/publish.sh) or build src/HazardSprint -c Release, or name it with --game");
            return 2;
        }

        Console.WriteLine($"start: {executable}, {runs} runs each after one to warm the file cache");
        var data = Directory.CreateTempSubdirectory("hazardsprint-start-");
        try
        {
            Report("headless", Measure(executable, data.FullName, runs, headless: true), 0.35);
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                Console.WriteLine("  windowed: skipped (no DISPLAY)");
            else
                Report("windowed", Measure(executable, data.FullName, runs, headless: false), 0.5);
        }
        finally
        {
            data.Delete(recursive: true);
        }

        return 0;
    }

    private static void Report(string what, double[] seconds, double target)
    {
        Array.Sort(seconds);
        Console.WriteLine($"  {what}: median {seconds[seconds.Length / 2]:F3} s (target: under {target:F2} s)   min {seconds[0]:F3} s   max {seconds[^1]:F3} s");
    }

    private static double[] Measure(string executable, string dataDir, int runs, bool headless)
    {
        var times = new double[runs];
        for (int i = -1; i < runs; i++)
        {
            var info = new ProcessStartInfo(executable)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            if (headless) info.ArgumentList.Add("--headless");
            foreach (var arg in new[] { "--data-dir", dataDir, "--seconds", "0.05" }) info.ArgumentList.Add(arg);
            long start = Stopwatch.GetTimestamp();
            using var process = Process.Start(info)!;
            process.StandardOutput.ReadToEndAsync();
            process.StandardError.ReadToEndAsync();
            process.WaitForExit();
            double elapsed = Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (process.ExitCode != 0) throw new InvalidOperationException($"the game exited with {process.ExitCode}");
            if (i >= 0) times[i] = elapsed;
        }

        return times;
    }

    /// <summary>The newest published Linux build if there is one, else the Release build of the executable, found from the repository root above the bench.</summary>
    private static string? FindGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "HazardSprint.slnx"))) continue;
            // publish.sh names the folder after the version (dist/HazardSprint-0.9.0-linux-x64): the newest one published.
            var dist = new DirectoryInfo(Path.Combine(dir.FullName, "dist"));
            var published = dist.Exists
                ? dist.GetDirectories("HazardSprint-*linux-x64").Select(d => Path.Combine(d.FullName, "HazardSprint")).Where(File.Exists).OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault()
                : null;
            return published ?? Path.Combine(dir.FullName, "src", "HazardSprint", "bin", "Release", "net10.0", "HazardSprint");
        }

        return null;
    }
}
