using HazardSprint.Game.Flow;
using HazardSprint.Platform.Data;

namespace HazardSprint.Game;

/// <summary>Where the game's scene data lives and how it is read.</summary>
public static class GameContent
{
    /// <summary>The scene file, relative to the content folder.</summary>
    public const string MainScene = "scenes/main.json";

    /// <summary>The content folder shipped next to the game's binaries.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Reads and checks the game's one scene; a fault stops with the file, object path and field, and a missing
    /// content folder with a <see cref="ContentFolderNotFoundException"/> that names it.
    /// </summary>
    public static SceneDefinition LoadMainScene(string contentRoot)
    {
        if (!Directory.Exists(contentRoot)) throw new ContentFolderNotFoundException(Path.GetFullPath(contentRoot));
        return new SceneLoader(contentRoot, typeof(GameController).Assembly).LoadScene(MainScene);
    }
}
