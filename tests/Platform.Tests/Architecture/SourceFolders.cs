namespace HazardSprint.Platform.Tests.Architecture;

internal static class SourceFolders
{
    /// <summary>The repository's root: the first folder above the test's binaries that holds HazardSprint.slnx.</summary>
    public static string Repository { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "HazardSprint.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (HazardSprint.slnx) is not above " + AppContext.BaseDirectory);
    }
}
