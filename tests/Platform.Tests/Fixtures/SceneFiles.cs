using HazardSprint.Platform.Data;
using HazardSprint.Platform.Tests.Services;

namespace HazardSprint.Platform.Tests.Fixtures;

/// <summary>Scene and template files written into a temp content folder, loaded with the fixture component types.</summary>
public sealed class SceneFiles : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>The content folder.</summary>
    public string Root => _folder.Path;

    /// <summary>Writes a file (path relative to the content folder) and returns this.</summary>
    public SceneFiles Write(string relativePath, string json)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
        return this;
    }

    /// <summary>Writes a scene file with the given objects list (JSON array text) and returns its name.</summary>
    public string WriteScene(string objectsJson, string name = "scene.json")
    {
        Write(name, "{ \"objects\": " + objectsJson + " }");
        return name;
    }

    /// <summary>A loader over the content folder that knows the fixture component types.</summary>
    public SceneLoader Loader() => new(Root, typeof(SceneFiles).Assembly);

    /// <summary>Loads a scene file with a new loader.</summary>
    public SceneDefinition Load(string file = "scene.json") => Loader().LoadScene(file);

    /// <summary>Deletes every file of the content folder.</summary>
    public void DeleteAll() => Directory.Delete(Root, recursive: true);

    /// <inheritdoc />
    public void Dispose() => _folder.Dispose();
}
