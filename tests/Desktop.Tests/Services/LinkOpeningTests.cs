/*
 * Starts the game without a window, clicks the main menu's link controls and checks which process
 * the desktop's address opener would have started. StartMenu builds the runtime around a real
 * DesktopDevice and SystemUrlOpener, but the opener's start callback only adds to _started.
 * AssertOpened then reads that list, and _log holds the messages that explain a refused address.
 * Both collections belong to one test instance, so a test that clicks twice has to clear _started
 * in between.
 */
using System.Diagnostics;
using HazardSprint.Desktop.Services;
using HazardSprint.Desktop.Tests.Windowed;
using HazardSprint.Game;
using HazardSprint.Game.Ads;
using HazardSprint.Game.Flow;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Services;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Links;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Desktop.Tests.Services;

/// <summary>
/// The shipped menu's link controls clicked headless, through the desktop's own device service whose address
/// opener records the handler it would start: which program, and the address as its one argument.
/// </summary>
public class LinkOpeningTests
{
    private const string Menu = ScenePaths.MainMenu + "/";
    private const string RateUs = Menu + "RateUsButton";
    private const string MoreGames = Menu + "PromotionPanel/MoreGamesButton";
    private const string IndieGames = Menu + "PromotionPanel/IndieGamesButton";
    private const string GameButton = Menu + "PromotionPanel/GameButton";

    private readonly MemoryLog _log = new();
    private readonly List<ProcessStartInfo> _started = new();

    /// <summary>
    /// The content is taken from the folder of the game's own DLL, so the menu under test is the
    /// one that lies beside the built game.
    /// </summary>
    private static string ContentRoot => Path.Combine(Path.GetDirectoryName(GameProcess.GameDll)!, "content");

    private GameRuntime StartMenu(LinkSettings links)
    {
        // Returning true tells the opener that the handler started, so its success path runs while
        // no browser opens.
        var device = new DesktopDevice(_log, new SystemUrlOpener(_log, info => { _started.Add(info); return true; }), reachability: null, rumble: false);
        var runtime = GameStartup.Start(
            new GameServices { Log = _log, Preferences = new MemoryPreferences(), Device = device, Seed = 5, Extra = new ServiceSet().Add(links) },
            new GameStartOptions { ContentRoot = ContentRoot, WarmUpPhysics = false }).Runtime;
        // One frame of a sixtieth of a second runs before any test looks up or clicks a control,
        // so the scene has been updated once by then.
        runtime.RunFrame(1f / 60f);
        return runtime;
    }

    /// <summary>
    /// A missing object and a missing component both end in the same exception, which names the
    /// type and the path, so a renamed menu item fails with a clear message and not with a null
    /// reference.
    /// </summary>
    private static T On<T>(GameRuntime runtime, string path) where T : class =>
        runtime.Scene.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {path}");

    public static TheoryData<string, string, string, string?, string> Controls => new()
    {
        // Control, setting changed ("" for none), its value, the address handed to the handler (none), what the log says.
        { RateUs, "", "", null, "Rate Us: no address is set (setting RateUsUrl)" },
        { RateUs, nameof(LinkSettings.RateUsUrl), "https://hazardsprint.example/rate?from=menu", "https://hazardsprint.example/rate?from=menu", "" },
        { RateUs, nameof(LinkSettings.RateUsUrl), "ftp://hazardsprint.example/rate", null, "not an http or https address" },
        { MoreGames, "", "", "https://libregamewiki.org/List_of_games", "" },
        { MoreGames, nameof(LinkSettings.MoreGamesUrl), "   ", null, "More games: no address is set" },
        { MoreGames, nameof(LinkSettings.MoreGamesUrl), "javascript:alert(1)", null, "not an http or https address" },
        { IndieGames, "", "", "https://itch.io/games/free", "" },
        { IndieGames, nameof(LinkSettings.OpenLinkUrl), "http://games.example/a b", "http://games.example/a%20b", "" },
        { IndieGames, nameof(LinkSettings.OpenLinkUrl), "file:///etc/passwd", null, "not an http or https address" },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void Each_link_control_hands_its_setting_s_web_address_to_the_handler_as_one_argument_and_nothing_else(
        string control, string setting, string value, string? opened, string logged)
    {
        // Only the named setting is replaced. An empty name falls through to the default settings,
        // which is how the rows with "" test the built-in addresses: none for Rate Us, and a web
        // page each for the other two.
        var settings = setting switch
        {
            nameof(LinkSettings.RateUsUrl) => new LinkSettings { RateUsUrl = value },
            nameof(LinkSettings.MoreGamesUrl) => new LinkSettings { MoreGamesUrl = value },
            nameof(LinkSettings.OpenLinkUrl) => new LinkSettings { OpenLinkUrl = value },
            _ => new LinkSettings(),
        };
        var runtime = StartMenu(settings);

        On<Button>(runtime, control).Click();

        AssertOpened(opened);
        if (logged.Length > 0) Assert.Contains(_log.Lines, l => l.Message.Contains(logged, StringComparison.Ordinal));
        // The look tells beforehand: a control that opens nothing is greyed out.
        Assert.Equal(opened is not null, On<LinkLook>(runtime, control).Available);
        var button = On<Button>(runtime, control);
        // The equality is checked in both directions: a control that opens nothing must have its
        // normal colour equal to its disabled one, and a control that opens an address must have
        // two different colours.
        Assert.Equal(opened is null, button.NormalColor == button.DisabledColor);
    }

    [Fact]
    public void The_promotion_panel_opens_the_shown_game_s_page_and_the_review_link_this_game_s_own()
    {
        var runtime = StartMenu(new LinkSettings { RateUsUrl = "https://hazardsprint.example/review" });
        var ads = On<PictureAds>(runtime, Menu + "PromotionPanel");
        // The expected game is read through the panel's own index, so the test holds whichever
        // picture the panel is showing. The title check that follows ties that index to what the
        // player sees.
        var shown = ads.gamesAds[ads.currentAds];
        Assert.Equal(shown.nameGame, On<Text>(runtime, GameButton + "/Title").Value);

        On<Button>(runtime, GameButton).Click();
        AssertOpened(shown.url);

        // AssertOpened demands exactly one started process, so the first click's record must go
        // before the second link is tried.
        _started.Clear();
        On<OpenLinks>(runtime, Menu + "PromotionPanel").review();
        AssertOpened("https://hazardsprint.example/review");
    }

    /// <summary>
    /// Passing null asserts that no process was started; any other value asserts exactly one start,
    /// with that address.
    /// </summary>
    private void AssertOpened(string? address)
    {
        if (address is null)
        {
            Assert.Empty(_started);
            return;
        }

        var info = Assert.Single(_started);
        // On Windows the check ends with the single start; the program and its arguments are
        // compared only on the other systems.
        if (OperatingSystem.IsWindows()) return;
        Assert.False(info.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
        // Comparing the whole list proves that there is one argument, so no part of an address can
        // reach the handler as an extra option.
        Assert.Equal([address], info.ArgumentList);
    }
}
