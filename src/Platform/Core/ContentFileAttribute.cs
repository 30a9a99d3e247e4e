namespace HazardSprint.Platform.Core;

/// <summary>
/// Marks a text field that names a file of the content folder (a picture, a sound): the scene loader refuses a
/// value that leaves the folder, so scene data can never make the game open a file elsewhere on the machine.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentFileAttribute : Attribute
{
    /// <summary>A file named <paramref name="folder"/>/VALUE under the content folder (empty: VALUE under it).</summary>
    public ContentFileAttribute(string folder = "") => Folder = folder;

    /// <summary>The folder under the content folder that the value is read in.</summary>
    public string Folder { get; }
}
