using HazardSprint.Game.Flow;
using HazardSprint.Platform.Ads;
using HazardSprint.Platform.Data;
using HazardSprint.Platform.Services.Settings;
using HazardSprint.Platform.Services.Logs;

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
        var scene = new SceneLoader(contentRoot, typeof(GameController).Assembly).LoadScene(MainScene);
        CopyCoursesOnDemand(scene);
        return scene;
    }

    /// <summary>
    /// A race plays one of the sixty-four courses, and nearly all of the scene's objects are in them: every course is
    /// copied by a load only when the game switches it on or looks into it, so a reload copies the rest of the scene
    /// and the one course the next race plays.
    /// </summary>
    public static void CopyCoursesOnDemand(SceneDefinition scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        foreach (var root in scene.Roots)
        {
            var holder = root.GetComponentInChildren<Race.LevelsParentScript>(includeInactive: true);
            if (holder is null) continue;
            foreach (var level in holder.Levels) scene.CopyOnDemand(level);
            foreach (var level in holder.BonusLevels) scene.CopyOnDemand(level);
        }
    }

    /// <summary>The game's own video-ad service on the ad content of <paramref name="contentRoot"/>; switched off when the settings say so.</summary>
    public static LocalVideoAds CreateVideoAds(string contentRoot, ILog log, GameSettings settings) =>
        new(VideoAdCatalog.Load(contentRoot), log, settings.AdsOff);
}
