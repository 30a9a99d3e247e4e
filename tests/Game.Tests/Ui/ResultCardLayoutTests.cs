using HazardSprint.Game.Flow;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Ads;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Tests.Ui;

/// <summary>The result card on the shipped scene fits what it shows: no empty band at any window shape, whole on screen above the banner.</summary>
public class ResultCardLayoutTests
{
    /// <summary>The widest empty band the card may keep between two things it shows, in reference pixels (its designed gaps are smaller).</summary>
    private const float WidestBand = 30f;

    public static TheoryData<int, int, int, bool, string[]> Cases()
    {
        var data = new TheoryData<int, int, int, bool, string[]>();
        (int, int)[] shapes = [(1280, 720), (1920, 1080), (960, 720), (720, 1280), (2560, 1080), (800, 600), (1024, 768)];
        (int Track, bool Bonus, string[] Order)[] outcomes =
        [
            (0, false, ["Player"]),                     // single-player win
            (1, false, ["Player", "Blaze", "Splash"]),  // multi-player win
            (1, false, ["Blaze", "Splash", "Player"]),  // multi-player loss: the place line shows
            (1, true, ["Player"]),                      // multi-player bonus
            (0, true, ["Player"]),                      // single-player bonus
        ];
        foreach (var (w, h) in shapes)
        foreach (var (track, bonus, order) in outcomes) data.Add(w, h, track, bonus, order);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_card_fits_what_it_shows_with_no_empty_band(int width, int height, int track, bool bonus, string[] order)
    {
        var game = new GameHarness().Start();
        GameController.GameMode = track;
        GameController.BonusLevelStatic = bonus;
        var screen = game.Controller.LCUIS!;
        if (bonus) screen.ThreePlayers!.SetActive(false);
        screen.Names.AddRange(["Blaze", "Splash"]);
        screen.LevelFinishNames.AddRange(order);
        game.Systems.Ui.SetScreenSize(width, height);
        screen.GameObject.SetActive(true);
        game.Run(1.2); // the button row is in

        float scale = game.Systems.Ui.Scale;
        var card = game.Find(ScenePaths.ResultCard).GetComponent<Image>()!.ScreenRect;
        var ribbon = game.Find(ScenePaths.Ribbon).GetComponent<Image>()!.ScreenRect;
        var banner = VideoAdLayout.Banner(BannerPosition.BottomCenter, width, height);
        Assert.True(ribbon.Y >= 0f && card.Bottom <= banner.Y, $"the card {card} with its ribbon {ribbon} is not whole above the banner {banner} in {width}x{height}");

        // What the card shows, as vertical spans: every laid-out widget inside it but texts left empty.
        var spans = new List<(float Top, float Bottom, string Path)> { (ribbon.Y, ribbon.Bottom, "Ribbon") };
        var widgets = new List<Widget>();
        game.Find(ScenePaths.ResultCard).GetComponentsInChildren(widgets);
        foreach (var w in widgets)
        {
            if (w.GameObject.Name == "Card" || !w.IsShown || w is Text { Value.Length: 0 }) continue;
            spans.Add((w.ScreenRect.Y, w.ScreenRect.Bottom, w.GameObject.Path));
        }
        spans.Sort((a, b) => a.Top.CompareTo(b.Top));

        float reach = spans[0].Bottom;
        string last = spans[0].Path;
        foreach (var (top, bottom, path) in spans)
        {
            Assert.True(top - reach <= WidestBand * scale + 0.5f, $"an empty band of {(top - reach) / scale:0} between {last} and {path} in {width}x{height}");
            if (bottom > reach) (reach, last) = (bottom, path);
        }
        Assert.True(card.Bottom - reach <= WidestBand * scale + 0.5f, $"an empty band of {(card.Bottom - reach) / scale:0} below {last} in {width}x{height}");
    }

    [Fact]
    public void The_rows_below_the_finish_order_stand_at_the_same_gap_after_a_win_and_after_a_loss()
    {
        float[] GapsBelowOrder(string[] order)
        {
            var game = new GameHarness().Start();
            GameController.GameMode = 1;
            GameController.BonusLevelStatic = false;
            var screen = game.Controller.LCUIS!;
            screen.Names.AddRange(["Blaze", "Splash"]);
            screen.LevelFinishNames.AddRange(order);
            screen.GameObject.SetActive(true);
            game.Run(1.2);
            float Top(string path) => game.Find(ScenePaths.ResultCard + "/" + path).GetComponent<Widget>()!.ScreenRect.Y;
            float Bottom(string path) => game.Find(ScenePaths.ResultCard + "/" + path).GetComponent<Widget>()!.ScreenRect.Bottom;
            return
            [
                Top("StarRow/StarSlots/Slot2") - Bottom("Ribbon"),
                Top("ThreePlayers/Row1") - Bottom("StarRow/StarSlots/Slot2"),
                Top("CoinsRow/CoinsEarned") - Bottom("ThreePlayers/Row3"),
                Top("RewardRow/Collect2MultButton") - Bottom("CoinsRow/CoinsEarned"),
                Top("Buttons/HomeButton") - Bottom("RewardRow/Collect2MultButton"),
            ];
        }

        var won = GapsBelowOrder(["Player", "Blaze", "Splash"]);
        var lost = GapsBelowOrder(["Blaze", "Player", "Splash"]);

        // After a loss the place line takes its room between the ribbon and the stars; the other gaps are the same.
        Assert.Equal(won[1..], lost[1..]);
        Assert.True(lost[0] > won[0] + 20f, "the place line has no room of its own");
        Assert.All(won[1..], gap => Assert.Equal(won[1], gap, 0.5f));
    }
}
