namespace HazardSprint.App.Tests;

public class LaunchOptionsTests
{
    [Fact]
    public void Every_option_is_read_in_either_form()
    {
        Assert.True(LaunchOptions.TryParse(["--headless", "--data-dir", "/tmp/a b", "--seconds=2.5", "--track", "1", "--seed", "-7"], out var o, out var error), error);
        Assert.Equal(new LaunchOptions { Headless = true, DataDir = "/tmp/a b", Seconds = 2.5, Track = 1, Seed = -7 }, o);

        Assert.True(LaunchOptions.TryParse([], out var none, out _));
        Assert.Equal(new LaunchOptions(), none);
    }

    [Theory]
    [InlineData("--track 2", "--track needs 0 (single-player) or 1 (multi-player), not '2'")]
    [InlineData("--track", "--track needs a value")]
    [InlineData("--seconds -1", "--seconds needs a number of seconds of 0 or more, not '-1'")]
    [InlineData("--seconds soon", "--seconds needs a number of seconds of 0 or more, not 'soon'")]
    [InlineData("--seconds NaN", "--seconds needs a number of seconds of 0 or more, not 'NaN'")]
    [InlineData("--seed 1.5", "--seed needs a whole number, not '1.5'")]
    [InlineData("--data-dir --headless", "--data-dir needs a value")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--fullscreen", "unknown option '--fullscreen' (try --help)")]
    [InlineData("play", "unknown option 'play' (try --help)")]
    [InlineData("--capture shot.png", "--capture needs --seconds")]
    public void A_bad_option_or_value_is_refused_with_one_line(string commandLine, string expected)
    {
        Assert.False(LaunchOptions.TryParse(commandLine.Split(' '), out _, out var error));
        Assert.Equal(expected, error);
        Assert.DoesNotContain('\n', error);
    }
}
