using HazardSprint.Platform.Services.Device;
using HazardSprint.Platform.Services.Links;

namespace HazardSprint.Platform.Services.Headless;

/// <summary>Device services for headless runs and tests: records what the game asked for.</summary>
public sealed class HeadlessDevice : IDevice
{
    /// <summary>Number of vibrations asked for.</summary>
    public int Vibrations { get; private set; }

    /// <summary>Addresses the game asked to open, in order.</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>Screenshot paths asked for, in order.</summary>
    public List<string> Screenshots { get; } = new();

    /// <summary>
    /// The folder screenshot files are written to (a small stand-in file each) and looked for in; null keeps
    /// them in <see cref="SavedScreenshots"/> only.
    /// </summary>
    public string? ScreenshotFolder { get; set; }

    /// <summary>When set, every screenshot fails with this reason (a full disk, a read-only folder).</summary>
    public string? ScreenshotFailure { get; set; }

    /// <summary>File names of the screenshots saved, in order.</summary>
    public List<string> SavedScreenshots { get; } = new();

    /// <summary>True once the game asked to quit.</summary>
    public bool QuitAsked { get; private set; }

    /// <summary>What <see cref="IsInternetReachable"/> reports.</summary>
    public bool Reachable { get; set; } = true;

    /// <summary>What <see cref="IsInForeground"/> reports: set false to stand for a window that lost the focus.</summary>
    public bool InForeground { get; set; } = true;

    /// <inheritdoc />
    public bool IsInForeground => InForeground;

    /// <summary>Called when the game asks to quit (the host ends its loop).</summary>
    public Action? OnQuit { get; set; }

    /// <inheritdoc />
    public void Vibrate() => Vibrations++;

    /// <summary>When true, every address fails to open, as on a machine without a browser.</summary>
    public bool NoBrowser { get; set; }

    /// <inheritdoc />
    public void OpenUrl(string address) => OpenedUrls.Add(address);

    /// <inheritdoc />
    public LinkOpening OpenLink(string address)
    {
        OpenedUrls.Add(address);
        return NoBrowser ? LinkOpening.Failed(address) : LinkOpening.Opened(address);
    }

    /// <inheritdoc />
    public void Quit()
    {
        QuitAsked = true;
        OnQuit?.Invoke();
    }

    /// <inheritdoc />
    public bool IsInternetReachable => Reachable;

    /// <inheritdoc />
    public void CaptureScreenshot(string path, int superSize = 1) => Screenshots.Add(path);

    /// <inheritdoc />
    public ScreenshotRequest SaveScreenshot(string fileName, int superSize)
    {
        // There is no frame to wait for: the request is settled at once.
        var request = new ScreenshotRequest(fileName, superSize);
        if (ScreenshotFailure is { } failure)
        {
            request.Fail(failure);
            return request;
        }

        if (!ScreenshotRequest.IsPlainFileName(fileName))
        {
            request.Fail("a screenshot file name must be a plain file name");
            return request;
        }

        var path = fileName;
        if (ScreenshotFolder is { } folder)
        {
            Directory.CreateDirectory(folder);
            path = Path.Combine(folder, fileName);
            File.WriteAllText(path, "headless screenshot " + superSize + "x");
        }

        SavedScreenshots.Add(fileName);
        request.Succeed(path);
        return request;
    }

    /// <inheritdoc />
    public bool HasScreenshot(string fileName) =>
        ScreenshotFolder is { } folder ? File.Exists(Path.Combine(folder, fileName)) : SavedScreenshots.Contains(fileName);
}
