namespace HazardSprint.Platform.Tests.Services;

/// <summary>
/// A test that aims a kill at one system call with strace (strace -e inject=CALL:signal=KILL); skipped where strace
/// is not installed (Debian: apt-get install strace) or the system is not Linux.
/// </summary>
public sealed class StraceFactAttribute : FactAttribute
{
    public StraceFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Aims kills with strace, which runs on Linux only.";
            return;
        }

        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        if (!path.Split(Path.PathSeparator).Any(folder => folder.Length > 0 && File.Exists(Path.Combine(folder, "strace"))))
            Skip = "Aims kills with strace: install it (apt-get install strace) to run it.";
    }
}
