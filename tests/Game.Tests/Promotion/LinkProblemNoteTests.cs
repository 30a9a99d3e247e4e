using HazardSprint.Game.Ads;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Services.Links;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Tests.Promotion;

/// <summary>A link that opens no browser says so on screen with its address, at once or when the handler fails a moment later.</summary>
public sealed class LinkProblemNoteTests
{
    private const string Note = ScenePaths.LinkProblemNote;

    [Theory]
    [InlineData(ScenePaths.MoreGamesButton, "https://libregamewiki.org/List_of_games")]
    [InlineData(ScenePaths.IndieGamesButton, "https://itch.io/games/free")]
    public void A_link_that_opens_no_browser_shows_the_page_s_address_on_screen(string control, string address)
    {
        var game = new GameHarness().Start();
        game.Device.NoBrowser = true;

        game.Find(control).GetComponent<Button>()!.Click();
        game.Frame();

        Assert.Equal([address], game.Device.OpenedUrls);
        Assert.True(game.Find(Note).ActiveInHierarchy);
        Assert.Equal("Could not open your browser. The page is " + address, game.Find(Note + "/Message").GetComponent<Text>()!.Value);
        // A passing note: gone after a while, by itself.
        game.Run(10);
        Assert.False(game.Find(Note).ActiveInHierarchy);
    }

    [Fact]
    public void A_link_that_opens_its_browser_shows_no_note()
    {
        var game = new GameHarness().Start();
        game.Find(ScenePaths.PromotionGameButton).GetComponent<Button>()!.Click();
        game.Run(1);

        Assert.Single(game.Device.OpenedUrls);
        Assert.False(game.Find(Note).ActiveInHierarchy);
    }

    [Fact]
    public void A_handler_that_fails_a_moment_after_it_started_still_brings_the_note()
    {
        var game = new GameHarness().Start();
        var opening = new LinkOpening("https://play0ad.com/");
        LinkProblemNote.instance!.Watch(opening);
        game.Run(1);
        Assert.False(game.Find(Note).ActiveInHierarchy);

        opening.Fail(); // as the handler's watcher does, off the frame loop
        game.Frame();

        Assert.True(game.Find(Note).ActiveInHierarchy);
        Assert.EndsWith("https://play0ad.com/", game.Find(Note + "/Message").GetComponent<Text>()!.Value, StringComparison.Ordinal);
    }
}
