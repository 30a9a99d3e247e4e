using HazardSprint.Game;
using HazardSprint.Game.Flow;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Game.Ui;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Services;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Desktop.Tests.Windowed;

/// <summary>A menu button as the game lays it out for one window size: its rectangle in window pixels and its state colours.</summary>
internal sealed record MenuButton(string Path, float X, float Y, float Width, float Height,
    (int R, int G, int B) Normal, (int R, int G, int B) Hover, (int R, int G, int B) Pressed)
{
    /// <summary>The centre pixel.</summary>
    public (int X, int Y) Centre => ((int)(X + Width / 2), (int)(Y + Height / 2));
}

/// <summary>
/// Where the shipped start menu puts its buttons: the scene beside the game is loaded headless and laid out by the
/// widgets' own layout for the window size, so the checks follow the layout whatever the scene files say.
/// </summary>
internal static class MenuLayout
{
    /// <summary>
    /// The button at <paramref name="path"/> (object names joined by '/') in a window of the given size; with
    /// <paramref name="show"/> that object (a panel hidden until needed) is shown first.
    /// </summary>
    public static MenuButton Read(string contentRoot, string path, int width, int height, string? show = null)
    {
        MenuButton? result = null;
        Lay(contentRoot, width, height, show is null ? [] : [show], runtime =>
        {
            var button = runtime.Scene.Find(path)?.GetComponent<Button>();
            Assert.True(button is not null, $"The shipped scene has no button at {path}.");
            var r = button!.ScreenRect;
            result = new MenuButton(path, r.X, r.Y, r.Width, r.Height, Bytes(button.NormalColor), Bytes(button.HoverColor), Bytes(button.PressedColor));
        });
        return result!;
    }

    /// <summary>The window rectangle of the widget at <paramref name="path"/>, with <paramref name="show"/> shown first.</summary>
    public static UiRect Rect(string contentRoot, string path, int width, int height, string? show = null)
    {
        UiRect rect = default;
        Lay(contentRoot, width, height, show is null ? [] : [show], runtime =>
        {
            var widget = runtime.Scene.Find(path)?.GetComponent<Widget>();
            Assert.True(widget is not null, $"The shipped scene has no widget at {path}.");
            rect = widget!.ScreenRect;
        });
        return rect;
    }

    /// <summary>
    /// The window rectangles of the widgets at <paramref name="paths"/>, in that order, with each object of
    /// <paramref name="shown"/> shown first in turn (a screen, then the hidden parts of it the checks look at).
    /// </summary>
    public static UiRect[] Rects(string contentRoot, int width, int height, string[] shown, params string[] paths)
    {
        var rects = new UiRect[paths.Length];
        Lay(contentRoot, width, height, shown, runtime =>
        {
            for (int i = 0; i < paths.Length; i++)
            {
                var widget = runtime.Scene.Find(paths[i])?.GetComponent<Widget>();
                Assert.True(widget is not null, $"The shipped scene has no widget at {paths[i]}.");
                rects[i] = widget!.ScreenRect;
            }
        });
        return rects;
    }

    /// <summary>
    /// The window rectangles of the widgets at <paramref name="paths"/> on the result screen after a race on
    /// <paramref name="track"/> (0: the player raced alone; 1: against two rivals) that the player won or lost, with
    /// its button row shown: the card fits what it shows, so its size and the places of its rows follow the outcome.
    /// The player crossed the end: its time and medal show beside the stars, with a best run to race.
    /// </summary>
    public static UiRect[] Result(string contentRoot, int width, int height, int track, bool won, params string[] paths)
    {
        var rects = new UiRect[paths.Length];
        Lay(contentRoot, width, height, [ScenePaths.ResultScreen, ScenePaths.ResultButtons], runtime =>
        {
            for (int i = 0; i < paths.Length; i++)
            {
                var widget = runtime.Scene.Find(paths[i])?.GetComponent<Widget>();
                Assert.True(widget is not null, $"The shipped scene has no widget at {paths[i]}.");
                rects[i] = widget!.ScreenRect;
            }
        }, runtime =>
        {
            GameController.GameMode = track;
            GameController.BonusLevelStatic = false;
            var screen = runtime.Scene.Find(ScenePaths.ResultScreen)!.GetComponent<LevelCompleteUIScript>()!;
            screen.Names.AddRange(["Player", "Blaze", "Splash"]);
            string[] order = track == 0 ? ["Player"] : won ? ["Player", "Blaze", "Splash"] : ["Blaze", "Splash", "Player"];
            screen.LevelFinishNames.AddRange(order);
            foreach (var part in new[] { "RaceYourGhost", "StarRow/RaceTime/MedalDisc", "StarRow/RaceTime/NewBest" }) runtime.Scene.Find(ScenePaths.ResultCard + "/" + part)!.SetActive(true);
        });
        return rects;
    }

    /// <summary>The result screen's rectangles after a win (see <see cref="Result"/>).</summary>
    public static UiRect[] WonResult(string contentRoot, int width, int height, int track, params string[] paths) =>
        Result(contentRoot, width, height, track, won: true, paths);

    /// <summary>
    /// The colours the shipped scene gives the widgets at <paramref name="paths"/>, as bytes: an image's or a text's
    /// colour; for a slider its fill colour, or with a path ending in "#handle" its handle colour.
    /// </summary>
    public static (int R, int G, int B)[] Colours(string contentRoot, params string[] paths)
    {
        var colours = new (int R, int G, int B)[paths.Length];
        Lay(contentRoot, 1280, 720, [], runtime =>
        {
            for (int i = 0; i < paths.Length; i++)
            {
                bool handle = paths[i].EndsWith("#handle", StringComparison.Ordinal);
                var path = handle ? paths[i][..^"#handle".Length] : paths[i];
                var node = runtime.Scene.Find(path);
                Assert.True(node is not null, $"The shipped scene has no {path}.");
                Platform.Rendering.Color? colour = node!.GetComponent<Slider>() is { } slider ? (handle ? slider.HandleColor : slider.FillColor)
                    : node.GetComponent<Image>() is { } image ? image.Color
                    : node.GetComponent<Text>() is { } text ? text.Color
                    : null;
                Assert.True(colour is not null, $"{path} has no image, text or slider colour.");
                colours[i] = Bytes(colour!.Value);
            }
        });
        return colours;
    }

    private static void Lay(string contentRoot, int width, int height, string[] shown, Action<GameRuntime> read, Action<GameRuntime>? prepare = null)
    {
        try
        {
            using var game = GameStartup.Start(
                new GameServices { Log = new MemoryLog(), Preferences = new MemoryPreferences(), Seed = 1 },
                new GameStartOptions { ContentRoot = contentRoot, WarmUpPhysics = false });
            var runtime = game.Runtime;
            var systems = game.Systems;
            runtime.RunFrame(1f / 60f);
            prepare?.Invoke(runtime);
            foreach (var show in shown)
            {
                var panel = runtime.Scene.Find(show);
                Assert.True(panel is not null, $"The shipped scene has no {show}.");
                panel!.SetActive(true);
            }

            systems.Ui.SetScreenSize(width, height);
            // A prepared screen takes one frame, as in the game, for what it lays out by itself after opening.
            if (prepare is not null) runtime.RunFrame(1f / 60f);
            systems.Ui.Refresh();
            read(runtime);
            runtime.Shutdown();
        }
        finally
        {
            // The game's class-wide fields must not carry this load into another test.
            ClassWideState.Reset();
        }
    }

    private static (int R, int G, int B) Bytes(Platform.Rendering.Color c) => (Byte(c.R), Byte(c.G), Byte(c.B));

    private static int Byte(float v) => Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
