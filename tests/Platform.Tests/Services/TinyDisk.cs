using System.Diagnostics;

namespace HazardSprint.Platform.Tests.Services;

/// <summary>A test that needs a tiny disk of its own: it runs where a 256 KB tmpfs can be mounted (Linux, as root).</summary>
public sealed class TinyDiskFactAttribute : FactAttribute
{
    /// <summary>Skips the test where no tiny disk can be mounted.</summary>
    public TinyDiskFactAttribute()
    {
        if (!TinyDisk.CanMount) Skip = "Needs a tiny tmpfs: run as root on Linux to mount one.";
    }
}

/// <summary>A 256 KB tmpfs mounted for one test, unmounted on dispose (the game's tests share this file).</summary>
public sealed class TinyDisk : IDisposable
{
    private static readonly Lazy<bool> Mountable = new(() =>
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return false;
        var probe = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "hazardsprint-tinydisk-probe-" + Environment.ProcessId);
        try
        {
            using var disk = Mount(probe);
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
        finally
        {
            try { Directory.Delete(probe); } catch (IOException) { }
        }
    });

    private TinyDisk(string path) => Path = path;

    /// <summary>True when this machine lets the tests mount one.</summary>
    public static bool CanMount => Mountable.Value;

    /// <summary>The mount point.</summary>
    public string Path { get; }

    /// <summary>Mounts a fresh tiny disk at <paramref name="path"/>.</summary>
    public static TinyDisk Mount(string path)
    {
        Directory.CreateDirectory(path);
        if (Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", path) != 0) throw new InvalidOperationException("mount failed");
        return new TinyDisk(path);
    }

    /// <summary>Writes a file until the disk is full; returns its path.</summary>
    public string Fill()
    {
        var filler = System.IO.Path.Combine(Path, "filler");
        try
        {
            using var file = new FileStream(filler, FileMode.Create);
            var block = new byte[4096];
            while (true) file.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }

        return filler;
    }

    /// <summary>Unmounts the disk.</summary>
    public void Dispose()
    {
        Run("umount", "-l", Path);
        try { Directory.Delete(Path); } catch (IOException) { }
    }

    private static int Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in args) info.ArgumentList.Add(arg);
        using var process = Process.Start(info)!;
        process.WaitForExit();
        return process.ExitCode;
    }
}
