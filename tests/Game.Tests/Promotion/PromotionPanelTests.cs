/*
 * Checks the PictureAds promotion panel: the order and length of its turns, what a click opens,
 * its colour, an empty list, and the games the shipped menu carries. The tests of behaviour build
 * a PromotionFixture, which has already run one frame when its constructor returns, and the waits
 * are measured by counting its 1/60 s frames. The last test starts the whole game through
 * GameHarness and reads the real panel instead.
 */
using HazardSprint.Game.Ads;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Services.Logs;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Tests.Promotion;

public class PromotionPanelTests
{
    private static readonly (string, string)[] ThreeGames =
        [("Alpha", "https://alpha.example/"), ("Beta", "https://beta.example/"), ("Gamma", "https://gamma.example/")];

    /// <summary>A seed whose panel start (the wait is drawn first, then the start) comes out at <paramref name="start"/> of <paramref name="count"/>.</summary>
    private static int SeedStartingAt(int start, int count)
    {
        // Tries seeds upwards until one fits, repeating the panel's two draws with the same ranges
        // in the same order; if the panel drew differently, the seed would no longer give this
        // start. The upper bound is exclusive, hence the + 1, and start must lie in 0 to count - 1
        // or no seed is ever found.
        for (int seed = 1; ; seed++)
        {
            var random = new GameRandom(seed);
            random.Range(PictureAds.MinSeconds, PictureAds.MaxSeconds + 1);
            if (random.Range(0, count) == start) return seed;
        }
    }

    [Fact]
    public void From_a_random_start_of_2_three_games_show_0_then_1_2_and_0_again_each_for_whole_5_to_9_seconds()
    {
        // ShowAds steps to the next entry before it shows one, so start 2 wraps round to 0 and
        // Alpha is on screen after the fixture's first frame.
        var game = new PromotionFixture(ThreeGames, SeedStartingAt(2, 3));
        var shown = new List<string> { game.Panel.Title };
        var icons = new List<string> { game.Panel.Icon };
        var changedAtFrame = new List<int>();
        // Five titles take four changes of at most 9 s, 36 s in all, so the 40 s limit leaves
        // room.
        for (int frame = 1; frame <= 60 * 40 && shown.Count < 5; frame++)
        {
            game.Frame();
            if (game.Panel.Title == shown[^1]) continue;
            shown.Add(game.Panel.Title);
            icons.Add(game.Panel.Icon);
            changedAtFrame.Add(frame);
        }

        Assert.Equal(["Alpha", "Beta", "Gamma", "Alpha", "Beta"], shown);
        Assert.Equal(["icon0.png", "icon1.png", "icon2.png", "icon0.png", "icon1.png"], icons);
        // Each wait is a whole number of seconds: the change comes in the frame that reaches it (1/60 s frames).
        var waits = changedAtFrame.Zip(changedAtFrame.Skip(1), (a, b) => (b - a) / 60.0).ToList();
        Assert.All(waits, w => Assert.InRange(w, 5 - 0.02, 9 + 0.02));
        // The 0.02 s allowance is just over one frame: 301 frames are 5.017 s and pass, 302 are
        // 5.033 s and fail.
        Assert.All(waits, w => Assert.Equal(Math.Round(w), w, 0.02));
    }

    [Fact]
    public void Over_many_changes_every_wait_is_a_whole_5_6_7_8_or_9_seconds_and_the_waits_vary()
    {
        var game = new PromotionFixture(ThreeGames, seed: 99);
        var changes = new List<int>();
        var last = game.Panel.Title;
        for (int frame = 1; frame <= 60 * 600; frame++)
        {
            game.Frame();
            if (game.Panel.Title == last) continue;
            last = game.Panel.Title;
            changes.Add(frame);
        }

        var waits = changes.Zip(changes.Skip(1), (a, b) => (b - a) / 60.0).ToList();
        // Even if each wait were 9 s, 600 s would hold 66 changes and so 65 waits.
        Assert.True(waits.Count > 60, $"Only {waits.Count} changes in ten minutes.");
        Assert.All(waits, w => Assert.Equal(Math.Round(w), w, 0.02));
        var seconds = waits.Select(w => (int)Math.Round(w)).Distinct().Order().ToList();
        Assert.Subset(new HashSet<int> { 5, 6, 7, 8, 9 }, seconds.ToHashSet());
        Assert.True(seconds.Count >= 4, "The waits hardly vary: " + string.Join(", ", seconds));
    }

    /// <summary>
    /// The first number of a row is an index into the six games the test below lists, so the two
    /// must be changed together.
    /// </summary>
    public static TheoryData<int, string?, string> Clicks => new()
    {
        // Shown entry, the address handed to the opener (none), what the log says.
        { 0, "https://first.example/", "" },
        // The third entry shares the first one's title: a click finds the earlier one.
        { 2, "https://first.example/", "" },
        { 1, "https://second.example/", "" },
        { 3, null, "no address is set" },
        { 4, null, "not an http or https address" },
        { 5, null, "not an http or https address" },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_click_opens_the_page_of_the_first_game_with_the_shown_title_and_nothing_without_a_web_address(int shown, string? opened, string logged)
    {
        var game = new PromotionFixture(
        [
            ("Twin", "https://first.example/"), ("Solo", "https://second.example/"), ("Twin", "https://third.example/"),
            ("No page", ""), ("Local file", "file:///etc/passwd"), ("Script", "javascript:alert(1)"),
        ]);
        // Only the index is set, not the title on screen; the click takes the title of that entry
        // and searches from the top, so index 2 gives Twin and finds entry 0.
        game.Panel.Ads.currentAds = shown;

        game.Panel.Button.Click();

        Assert.Equal(opened is null ? [] : new[] { opened }, game.Device.OpenedUrls);
        if (logged.Length > 0) Assert.Contains(game.Log.Lines, l => l.Message.Contains(logged, StringComparison.Ordinal));
        Assert.Empty(game.Log.LinesAt(LogLevel.Error));
    }

    [Fact]
    public void A_shown_game_without_a_web_address_greys_the_panel_and_a_game_with_one_colours_it_again()
    {
        var game = new PromotionFixture([("Solo", "https://second.example/"), ("No page", "")]);
        var button = game.Panel.Button;
        // Has to equal the NormalColor in the fixture's scene text.
        var own = new Platform.Rendering.Color(0.2f, 0.3f, 0.5f);

        game.Panel.Ads.currentAds = 0;
        // Steps from 0 to 1, the game without an address; the next call wraps back to 0.
        game.Panel.Ads.ShowAds();
        Assert.Equal(("No page", button.DisabledColor), (game.Panel.Title, button.NormalColor));

        game.Panel.Ads.ShowAds();
        Assert.Equal(("Solo", own), (game.Panel.Title, button.NormalColor));
    }

    [Fact]
    public void With_no_games_the_panel_hides_and_the_frames_go_on_without_a_fault()
    {
        var game = new PromotionFixture([]);
        // 600 frames are 10 s, longer than the longest wait of 9 s, so a wait would have run out
        // by then.
        for (int i = 0; i < 600; i++) game.Frame();

        Assert.False(game.Panel.Object.ActiveSelf);
        Assert.Equal(new GameDetail().url, game.Panel.Ads.GetGameDetail().url);
        game.Panel.Ads.ClickAdsEvent();
        Assert.Empty(game.Device.OpenedUrls);
        Assert.Empty(game.Log.LinesAt(LogLevel.Error));
        Assert.Empty(game.Log.LinesAt(LogLevel.Warning));
    }

    [Fact]
    public void The_shipped_menu_shows_real_games_with_their_own_icons_clear_of_the_track_buttons()
    {
        var game = new GameHarness().Start();
        var ads = game.Find(ScenePaths.PromotionPanel).GetComponent<PictureAds>()!;

        Assert.True(ads.gamesAds.Count >= 3, "The panel ships with fewer than three games.");
        // A click finds its game by title, so two games sharing one would both open the first
        // one's page.
        Assert.Equal(ads.gamesAds.Count, ads.gamesAds.Select(g => g.nameGame).Distinct().Count());
        foreach (var entry in ads.gamesAds)
        {
            Assert.False(string.IsNullOrWhiteSpace(entry.nameGame));
            Assert.True(Links.IsAvailable(entry.url) && entry.url.StartsWith("https://", StringComparison.Ordinal), $"{entry.nameGame}: '{entry.url}'");
            Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "content", entry.iconGame)), $"{entry.nameGame}: no icon {entry.iconGame}");
        }

        game.Frame();
        var panel = game.Find(ScenePaths.PromotionPanel).GetComponent<Image>()!.ScreenRect;
        foreach (var other in new[] { "Card", "SinglePlayerButton", "MultiPlayerButton", "Tips", "ShopButton", "Title" })
        {
            var rect = game.Find(ScenePaths.MainMenu + "/" + other).GetComponent<Widget>()!.ScreenRect;
            // Two rectangles overlap when their spans cross on both axes; the strict comparisons
            // let edges touch, so a panel ending at x 100 is clear of a card starting at 100.
            bool overlap = panel.X < rect.X + rect.Width && rect.X < panel.X + panel.Width && panel.Y < rect.Y + rect.Height && rect.Y < panel.Y + panel.Height;
            Assert.False(overlap, $"The promotion panel {panel} overlaps {other} {rect}.");
        }
    }
}
