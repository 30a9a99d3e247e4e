/*
 * Checks that the version label on the start menu and the one on the settings screen show the same
 * build version.
 */
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Tests.Ui;

/// <summary>The build's version shows small on the start menu and on the settings screen.</summary>
public class VersionLabelTests
{
    [Fact]
    public void The_start_menu_and_the_settings_screen_show_the_build_version()
    {
        var game = new GameHarness().Start();
        game.Frame();
        var menuLabel = game.Find(ScenePaths.MenuVersion).GetComponent<Text>()!;
        Assert.True(menuLabel.IsActiveAndEnabled);
        Assert.Equal("v" + GameVersion.Text, menuLabel.Value);

        game.Find(ScenePaths.MenuSettingsButton).GetComponent<Button>()!.Click();
        game.Frame();
        var settingsLabel = game.Find(ScenePaths.SettingsVersion).GetComponent<Text>()!;
        Assert.True(settingsLabel.IsActiveAndEnabled);
        Assert.Equal("v" + GameVersion.Text, settingsLabel.Value);
        // An empty version text would pass both comparisons above, as each side would be just "v";
        // the pattern demands three numbers separated by dots.
        Assert.Matches(@"^v\d+\.\d+\.\d+$", settingsLabel.Value);
    }
}
