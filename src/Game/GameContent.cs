using HazardSprint.Game.Flow;
using HazardSprint.Platform.Ads;
using HazardSprint.Platform.Data;
using HazardSprint.Platform.Services;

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

    /// <summary>The game's own video-ad service on the ad content of <paramref name="contentRoot"/>; switched off when the settings say so.</summary>
    public static LocalVideoAds CreateVideoAds(string contentRoot, ILog log, GameSettings settings) =>
        new(VideoAdCatalog.Load(contentRoot), log, settings.AdsOff);
}
