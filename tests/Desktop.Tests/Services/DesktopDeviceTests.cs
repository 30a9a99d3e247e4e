/*
 * Checks the desktop's device service without a window: camera nudges in place of vibration,
 * opening web addresses, screenshot requests and quitting. Process starts are recorded in a list
 * instead of being carried out. A screenshot goes through two steps: SaveScreenshot files a
 * request, and TakePendingSave hands it over for writing, so these tests can follow its state
 * without a drawn frame.
 */
using System.Diagnostics;
using System.Numerics;
using HazardSprint.Desktop.Services;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Services;

namespace HazardSprint.Desktop.Tests.Services;

public class DesktopDeviceTests
{
    private readonly MemoryLog _log = new();
    private readonly List<ProcessStartInfo> _started = new();

    /// <summary>
    /// The callback records the start information and returns true to report success. No screenshot
    /// folder is given, which the screenshot tests use as a case of its own.
    /// </summary>
    private DesktopDevice Device() => new(_log, new SystemUrlOpener(_log, info => { _started.Add(info); return true; }), reachability: null, rumble: false);

    [Fact]
    public void A_vibration_nudges_the_camera_for_a_moment_then_stops()
    {
        var device = Device();
        var frame = new RenderFrame();

        device.Vibrate();
        device.ApplyNudge(frame, 1f / 60f);
        Assert.NotEqual(Vector3.Zero, frame.CameraNudge);
        // The bound is 1.5 times the amplitude because a nudge along two axes at full amplitude is
        // about 1.41 times as long as along one.
        Assert.True(frame.CameraNudge.Length() <= DesktopDevice.NudgeAmplitude * 1.5f);

        // Thirty frames of 1/60 s make half a second, by which time the nudge must have run out.
        // Clearing the frame each time removes the previous offset, so the final zero shows that
        // the last call added none.
        for (int i = 0; i < 30; i++)
        {
            frame.Clear();
            device.ApplyNudge(frame, 1f / 60f);
        }

        Assert.False(device.IsNudging);
        Assert.Equal(Vector3.Zero, frame.CameraNudge);
    }

    [Theory]
    [InlineData("https://example.com/game?id=1 2", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.com; rm -rf /", false)]
    public void Only_web_addresses_are_handed_to_the_system_as_one_argument(string address, bool opened)
    {
        // An address needs an http or https scheme to be passed on. The first one contains a space
        // and must still arrive as a single argument.
        Device().OpenUrl(address);

        Assert.Equal(opened ? 1 : 0, _started.Count);
        if (opened && !OperatingSystem.IsWindows())
        {
            Assert.False(_started[0].UseShellExecute);
            Assert.Single(_started[0].ArgumentList);
            Assert.StartsWith("http", _started[0].ArgumentList[0]);
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(0, 1)]
    [InlineData(40, DesktopDevice.MaxSuperSize)]
    public void A_screenshot_waits_for_the_next_drawn_frame_at_a_kept_multiple(int asked, int kept)
    {
        // The multiple is kept between 1 and MaxSuperSize: 0 becomes 1, and 40 becomes the
        // maximum.
        var device = Device();

        device.CaptureScreenshot("shots/Screenshot 1.png", asked);

        Assert.Equal(("shots/Screenshot 1.png", kept), device.PendingScreenshot);
    }

    [Theory]
    [InlineData("Screenshot 3.png", true)]
    [InlineData("../Screenshot 3.png", false)]
    [InlineData("/tmp/Screenshot 3.png", false)]
    [InlineData("..", false)]
    [InlineData("", false)]
    [InlineData("a\\b.png", false)]
    public void A_game_screenshot_waits_for_the_frame_only_under_a_plain_name_in_the_screenshot_folder(string name, bool waits)
    {
        // A unique name that is not created here lets the last assertion tell whether the request
        // itself touched the disk.
        var folder = Path.Combine(Path.GetTempPath(), "hazardsprint-device-" + Guid.NewGuid().ToString("N"));
        var device = new DesktopDevice(_log, new SystemUrlOpener(_log, _ => true), reachability: null, rumble: false, screenshotDirectory: folder);

        var request = device.SaveScreenshot(name, 2);

        Assert.Equal(waits ? ScreenshotState.Pending : ScreenshotState.Failed, request.State);
        // A refused name leaves nothing to take, so null here matches the Failed state above.
        var taken = device.TakePendingSave();
        Assert.Equal(waits, taken is not null);
        if (waits) Assert.Equal(Path.Combine(folder, name), taken!.Value.Path);
        Assert.False(Directory.Exists(folder), "Asking for a screenshot wrote something before the frame was drawn.");
    }

    [Fact]
    public void A_second_screenshot_in_the_same_frame_and_one_with_no_folder_fail_at_once_and_one_being_written_holds_its_name()
    {
        var device = new DesktopDevice(_log, new SystemUrlOpener(_log, _ => true), reachability: null, rumble: false, screenshotDirectory: Path.GetTempPath());
        // One save can be pending at a time: the first request holds the place, and the second
        // fails at once without replacing it.
        var first = device.SaveScreenshot("Screenshot 0.png", 2);
        var second = device.SaveScreenshot("Screenshot 1.png", 2);

        Assert.Equal((ScreenshotState.Pending, ScreenshotState.Failed), (first.State, second.State));
        // Handed to the window but not yet written, its name is taken already.
        device.TakePendingSave();
        Assert.True(device.HasScreenshot("Screenshot 0.png"));
        // Failing the request frees its name again, so a failed write does not block a later
        // attempt.
        first.Fail("disk full");
        Assert.False(device.HasScreenshot("Screenshot 0.png"));
        // This device was built without a screenshot folder, so the same request that was accepted
        // above fails here.
        Assert.Equal(ScreenshotState.Failed, Device().SaveScreenshot("Screenshot 0.png", 2).State);
        Assert.False(Device().HasScreenshot("Screenshot 0.png"));
    }

    [Fact]
    public void Quitting_and_reachability_are_reported()
    {
        var device = Device();
        Assert.False(device.QuitRequested);
        // With no reachability source passed in, the device answers that the internet cannot be
        // reached.
        Assert.False(device.IsInternetReachable);

        device.Quit();

        Assert.True(device.QuitRequested);
    }
}
