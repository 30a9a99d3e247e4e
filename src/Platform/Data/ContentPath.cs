namespace HazardSprint.Platform.Data;

/// <summary>Files named by scene data: always inside the content folder, never an absolute path or a way out of it.</summary>
public static class ContentPath
{
    /// <summary>True when <paramref name="relative"/> names a file under the folder it is read in: not absolute, never above it.</summary>
    public static bool StaysInside(string relative)
    {
        ArgumentNullException.ThrowIfNull(relative);
        if (relative.Length == 0 || Path.IsPathRooted(relative) || relative.Contains('\0', StringComparison.Ordinal)) return false;
        // "C:file" on Windows is relative to that drive's current folder, not to ours.
        if (relative.Length >= 2 && relative[1] == ':') return false;
        var depth = 0;
        foreach (var part in relative.Split('/', '\\'))
        {
            if (part is "" or ".") continue;
            depth += part == ".." ? -1 : 1;
            if (depth < 0) return false;
        }

        return depth > 0;
    }

    /// <summary>The full path of <paramref name="relative"/> under <paramref name="contentRoot"/>, or null when it is absolute or leaves the folder.</summary>
    public static string? Resolve(string contentRoot, string relative)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        return StaysInside(relative) ? Path.GetFullPath(Path.Combine(contentRoot, relative)) : null;
    }
}
