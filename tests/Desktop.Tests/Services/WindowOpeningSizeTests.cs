using HazardSprint.Desktop.Services;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Services.Settings;

namespace HazardSprint.Desktop.Tests.Services;

/// <summary>
/// The size the window is opened at, before the screen's size is known: the drawing buffers are made at it, so a
/// settings file that asks for 16384x16384 (a value the settings take) must not get it.
/// </summary>
public sealed class WindowOpeningSizeTests
{
    [Theory]
    [InlineData(16384, 16384, 3840, 2160)]
    [InlineData(16384, 600, 3840, 600)]
    [InlineData(1024, 576, 1024, 576)]
    [InlineData(3840, 2160, 3840, 2160)]
    public void A_remembered_size_opens_no_larger_than_the_opening_limit(int width, int height, int openWidth, int openHeight)
    {
        var choices = new LiveSettings(new GameSettings { WindowWidth = width, WindowHeight = height });

        Assert.Equal((openWidth, openHeight), WindowPlacement.OpeningSize(choices, 1280, 720));
        // The remembered size itself stays as the player left it, for a screen that can take it.
        Assert.Equal((width, height), (choices.Current.WindowWidth, choices.Current.WindowHeight));
    }

    [Fact]
    public void Without_the_players_settings_the_given_size_is_used()
    {
        Assert.Equal((1280, 720), WindowPlacement.OpeningSize(null, 1280, 720));
    }
}
