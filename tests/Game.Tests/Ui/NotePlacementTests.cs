/*
 * Opens one screen at one window size, shows a set of notes with long words, and checks where they
 * end up. Cases pairs the screens with the window sizes, Open brings the game to the named screen,
 * and AssertClear gathers the rectangles that must stay free and tests each shown note against
 * them. Rectangles are compared in screen pixels, the unit the window size and the banner are
 * given in. A separate test checks that a note's width follows its words.
 */
using HazardSprint.Game.Ads;
using HazardSprint.Game.Ui;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Ads;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Tests.Ui;

/// <summary>
/// The passing notes on the shipped scene, with long words, each alone and the two a start can bring together, on
/// every screen at every window shape: each lies whole in the window, apart from the others, and covers no control,
/// no words (a balance, a HUD value, a label) and not the banner's strip.
/// </summary>
public sealed class NotePlacementTests
{
    /// <summary>
    /// The order matters: the test picks notes by their index here, so a new entry belongs at the
    /// end unless the index sets are changed with it.
    /// </summary>
    private static readonly (string Path, string Words)[] Notes =
    [
        (ScenePaths.ScreenshotNote, "Saved Screenshot 12.png"),
        (ScenePaths.SaveProblemNote, "Progress cannot be saved in /home/player/.local/share/hazardsprint"),
        (ScenePaths.NoInternetNote, "Offline: redeeming needs a connection"),
        (ScenePaths.SettingsProblemNote, "Settings not saved: the settings folder cannot be written"),
        (ScenePaths.LinkProblemNote, LinkProblemNote.TextFor("https://libregamewiki.org/List_of_games")),
    ];

    /// <summary>
    /// Eight screens at seven sizes give 56 cases. Each name needs its branch in Open, which has no
    /// default: an unknown name would leave the start menu up and test that instead.
    /// </summary>
    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var screen in new[] { "menu", "shop", "diamonds", "settings", "race", "fail card", "pause", "result" })
        {
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (1024, 768), (800, 600), (800, 450), (2560, 1080), (720, 1280) })
            {
                data.Add(screen, w, h);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_note_finds_a_place_that_covers_no_control_balance_or_hud_value(string screen, int width, int height)
    {
        var game = new GameHarness().Start();
        game.Systems.Ui.SetScreenSize(width, height);
        Open(game, screen);

        // Each note alone, then those a start can bring together (no saving, no internet, no settings file to write).
        foreach (var shown in new[] { new[] { 0 }, [1], [2], [3], [4], [1, 2, 3] })
        {
            // Notes from the round before are hidden first, so only the chosen set takes part in
            // the placement.
            foreach (var (path, _) in Notes) game.Find(path).SetActive(false);
            foreach (int i in shown)
            {
                var note = game.Find(Notes[i].Path);
                // A note stays hidden while its parent is inactive, so the parent is switched on
                // as well.
                note.Transform.Parent!.GameObject.SetActive(true);
                note.SetActive(true);
                note.GetComponentInChildren<Text>()!.Value = Notes[i].Words;
            }

            // The new words have to be laid out and the notes placed before their rectangles are
            // read.
            game.Frame();
            game.Frame();
            AssertClear(game, screen, width, height, shown.Select(i => Notes[i].Path).ToArray());
        }
    }

    private static void AssertClear(GameHarness game, string screen, int width, int height, string[] shown)
    {
        var placed = shown.Select(path => (Path: path, Rect: game.Find(path).GetComponent<Image>()!.ScreenRect)).ToArray();
        var clear = new List<(string What, UiRect Rect)>();
        var widgets = new List<Widget>();
        game.Runtime.Scene.FindObjectsOfType(widgets);
        // What an open dialog's dim lies over is out of play; what is drawn over the dim (the coin balance over the result card) is not.
        var dialog = game.Systems.Ui.Navigation.TopDialog;
        // Widgets before this index lie under the open dialog. The dialog is dereferenced below
        // only for those, which relies on the index being 0 when no dialog is open.
        int above = NoteArea.FirstAboveDialog(widgets, dialog);
        for (int i = 0; i < widgets.Count; i++)
        {
            var w = widgets[i];
            if (!w.IsShown || w.EffectiveAlpha <= 0.02f || InANote(game, w)) continue;
            // With the settings open, for example, a menu button under the dim is skipped, while
            // the dialog's own buttons are kept because they are its children.
            if (i < above && w.SortOrder == 0 && !w.Transform.IsChildOf(dialog!.Transform)) continue;
            bool control = w is Button or Slider or InputField;
            bool words = w is Text t && t.Value.Trim().Length > 0;
            // A text that is empty or only spaces has nothing to cover, so its rectangle stays
            // available to the notes.
            if (control || words) clear.Add((w.GameObject.Path, w.ScreenRect));
        }

        // With an empty list every overlap check below would pass without testing anything. The
        // banner is added afterwards so that it does not count towards the three.
        Assert.True(clear.Count >= 3, $"the {screen}'s controls were not found");
        clear.Add(("the banner", VideoAdLayout.Banner(BannerPosition.BottomCenter, width, height)));
        var window = new UiRect(0f, 0f, width, height);
        for (int i = 0; i < placed.Length; i++)
        {
            var (path, rect) = placed[i];
            Assert.True(rect.X >= 0f && rect.Y >= 0f && rect.Right <= width && rect.Bottom <= height, $"{path} at {rect} is not whole in the {width}x{height} window");
            foreach (var (what, r) in clear)
            {
                if (r.Overlaps(window)) Assert.False(rect.Overlaps(r), $"{path} at {rect} covers {what} at {r} on the {screen} at {width}x{height}");
            }

            // Looking only at earlier notes tests each pair once: three notes give three pairs, a
            // single note none.
            for (int j = 0; j < i; j++) Assert.False(rect.Overlaps(placed[j].Rect), $"{path} at {rect} overlaps {placed[j].Path} at {placed[j].Rect}");
        }
    }

    [Fact]
    public void A_note_is_as_wide_as_its_words()
    {
        var game = new GameHarness().Start();
        var note = game.Find(ScenePaths.LinkProblemNote);
        note.SetActive(true);
        var text = note.GetComponentInChildren<Text>()!;
        text.Value = "Short";
        game.Frame();
        float shortWidth = note.GetComponent<Image>()!.ScreenRect.Width;
        text.Value = LinkProblemNote.TextFor("https://libregamewiki.org/List_of_games");
        game.Frame();
        float longWidth = note.GetComponent<Image>()!.ScreenRect.Width;

        Assert.True(longWidth > shortWidth * 3f, $"{shortWidth} for a word, {longWidth} for a sentence");
        // The font size is in reference units, so it is multiplied by the scale to measure in
        // screen pixels like ScreenRect. The sentence must fit on one line at its full width.
        Assert.True(text.ScreenRect.Width >= game.Systems.Ui.TextMeasurer.Measure(text.Value, text.FontSize * game.Systems.Ui.Scale).X);
    }

    /// <summary>
    /// Tells the notes' own labels from the words they must not cover; without it each note would
    /// be reported as covering itself.
    /// </summary>
    private static bool InANote(GameHarness game, Widget w)
    {
        foreach (var (path, _) in Notes)
        {
            if (w.Transform.IsChildOf(game.Find(path).Transform)) return true;
        }

        return false;
    }

    private static void Open(GameHarness game, string screen)
    {
        switch (screen)
        {
            case "menu":
                break;
            case "shop":
                game.Find(ScenePaths.MainMenu).SetActive(false);
                game.Find(ScenePaths.CarShop).SetActive(true);
                game.Frame();
                break;
            case "diamonds":
                game.Find(ScenePaths.ConvertButton).GetComponent<Button>()!.Click();
                break;
            case "settings":
                game.Find(ScenePaths.SettingsPanel).SetActive(true);
                break;
            case "race":
                game.ChooseTrack(1);
                game.Run(7);
                break;
            case "fail card":
                game.ChooseTrack(1);
                game.Run(7);
                game.Controller.LevelFail();
                break;
            case "pause":
                game.ChooseTrack(1);
                game.Run(7);
                game.Find(ScenePaths.PauseButton).GetComponent<Button>()!.Click();
                break;
            case "result":
                game.ChooseTrack(1);
                game.Run(7);
                game.Controller.LevelComplete();
                // The button row comes in late. Waiting for it, and asserting that it is there,
                // makes sure its buttons are among the controls to be kept free.
                game.Run(3);
                Assert.True(game.Find(ScenePaths.ResultButtons).ActiveInHierarchy);
                break;
        }

        game.Frame();
    }
}
