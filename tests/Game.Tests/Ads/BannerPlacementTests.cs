/*
 * Checks by geometry alone that the banner stays clear of the controls, at six window sizes from
 * 800x600 to a tall 720x1280. The test starts a headless game, switches the listed screens on
 * together, lays them out at the given size, then compares their rectangles with the one
 * VideoAdLayout computes from that size. No ad has to be showing.
 */
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Ads;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Tests.Ads;

/// <summary>The banner at the bottom centre keeps clear of every control of the start menu, the car shop, the race view, the fail card and the result screen.</summary>
public sealed class BannerPlacementTests
{
    /// <summary>
    /// Each path is both switched on and searched for buttons, so controls outside these subtrees
    /// are not compared.
    /// </summary>
    private static readonly string[] Screens =
    [
        ScenePaths.MainMenu, ScenePaths.CarShop, ScenePaths.RaceHud, ScenePaths.LevelFailPanel, ScenePaths.ResultScreen, ScenePaths.ResultButtons,
        ScenePaths.NextRaceButton, ScenePaths.RetryGroup,
    ];

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    [InlineData(720, 1280)]
    public void The_banner_covers_no_control_and_not_the_hold_hint(int width, int height)
    {
        var game = new GameHarness().Start();
        foreach (var path in Screens) game.Find(path).SetActive(true);
        game.Systems.Ui.SetScreenSize(width, height);
        // Must follow the activation and the resize, since the rectangles read below depend on
        // both.
        game.Systems.Ui.Refresh();
        var banner = VideoAdLayout.Banner(BannerPosition.BottomCenter, width, height);

        var buttons = new List<Button>();
        foreach (var path in Screens) game.Find(path).GetComponentsInChildren(buttons);
        // Without this, an empty list would let the overlap loop pass having compared nothing.
        Assert.True(buttons.Count >= 9, "the screens' controls were not found");
        var hint = game.Find(ScenePaths.HoldHint).GetComponent<Image>()!.ScreenRect;
        var rewardText = game.Find(ScenePaths.RewardShown).GetComponent<Text>()!.ScreenRect;

        // With a scale of 1 and a height of 720, the banner's bottom must lie from 712 to 720.
        Assert.InRange(height - banner.Bottom, 0f, 8f * VideoAdLayout.Scale(width, height));
        Assert.Equal(width / 2f, banner.Center.X, 3);
        foreach (var button in buttons)
        {
            Assert.False(button.ScreenRect.Overlaps(banner), $"{button.GameObject.Path} at {button.ScreenRect} is under the banner {banner}");
        }

        Assert.False(hint.Overlaps(banner), $"the hold hint {hint} is under the banner {banner}");
        Assert.False(rewardText.Overlaps(banner), $"the reward text {rewardText} is under the banner {banner}");
    }
}
