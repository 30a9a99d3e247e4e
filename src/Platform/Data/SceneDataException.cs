namespace HazardSprint.Platform.Data;

/// <summary>A scene file that cannot be loaded: names the file, the object path and the field.</summary>
public sealed class SceneDataException : Exception
{
    /// <summary>Makes the error.</summary>
    public SceneDataException(string file, string objectPath, string? field, string message)
        : base($"{file}: {objectPath}{(field is null ? "" : $" field '{field}'")}: {message}")
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
    }

    /// <summary>The file being read.</summary>
    public string File { get; }

    /// <summary>Path of the object in the file.</summary>
    public string ObjectPath { get; }

    /// <summary>The field, when the fault is in one.</summary>
    public string? Field { get; }
}
