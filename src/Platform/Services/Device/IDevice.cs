using HazardSprint.Platform.Services.Links;

namespace HazardSprint.Platform.Services.Device;

/// <summary>Services of the machine the game runs on.</summary>
public interface IDevice
{
    /// <summary>A short haptic nudge (gamepad rumble or a camera nudge on the desktop).</summary>
    void Vibrate();

    /// <summary>Opens an http or https address with the system's handler; anything else is refused and logged.</summary>
    void OpenUrl(string address);

    /// <summary>
    /// Opens an http or https address as <see cref="OpenUrl"/> does and tells how it went, so the game can say on
    /// screen when no browser opened; a device that cannot tell reports it opened.
    /// </summary>
    LinkOpening OpenLink(string address)
    {
        OpenUrl(address);
        return LinkOpening.Opened(address);
    }

    /// <summary>Asks the game to quit normally at the end of the frame.</summary>
    void Quit();

    /// <summary>True when the internet was reachable at the last check (checked off the frame loop).</summary>
    bool IsInternetReachable { get; }

    /// <summary>Writes the next drawn frame to a PNG file at the given multiple of the window size.</summary>
    void CaptureScreenshot(string path, int superSize = 1);

    /// <summary>
    /// Saves the next drawn frame as <paramref name="fileName"/> (a plain file name) in the game's screenshot folder,
    /// drawn at <paramref name="superSize"/> times the window size; the request says how it went once the frame is drawn.
    /// </summary>
    ScreenshotRequest SaveScreenshot(string fileName, int superSize) =>
        ScreenshotRequest.Failed(fileName, superSize, "this device takes no screenshots");

    /// <summary>
    /// False while the game's window is not in front: another window has the focus, or it is minimised. A race pauses
    /// then. A device without a window is always in front.
    /// </summary>
    bool IsInForeground => true;

    /// <summary>True when the screenshot folder already holds a file named <paramref name="fileName"/>.</summary>
    bool HasScreenshot(string fileName) => false;
}
