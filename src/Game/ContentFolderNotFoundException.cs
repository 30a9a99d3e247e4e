namespace HazardSprint.Game;

/// <summary>The game's content folder (its scene data) is not where the game looks for it.</summary>
public sealed class ContentFolderNotFoundException : Exception
{
    /// <summary>Makes the error for the folder that was looked for.</summary>
    public ContentFolderNotFoundException(string folder)
        : base($"The game's content folder was not found: '{folder}'")
    {
        Folder = folder;
    }

    /// <summary>The full path that was looked for.</summary>
    public string Folder { get; }
}
