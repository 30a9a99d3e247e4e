namespace HazardSprint.Platform.Services;

/// <summary>Device services for headless runs and tests: records what the game asked for.</summary>
public sealed class HeadlessDevice : IDevice
{
    /// <summary>Number of vibrations asked for.</summary>
    public int Vibrations { get; private set; }

    /// <summary>Addresses the game asked to open, in order.</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>Screenshot paths asked for, in order.</summary>
    public List<string> Screenshots { get; } = new();

    /// <summary>True once the game asked to quit.</summary>
    public bool QuitAsked { get; private set; }

    /// <summary>What <see cref="IsInternetReachable"/> reports.</summary>
    public bool Reachable { get; set; } = true;

    /// <summary>Called when the game asks to quit (the host ends its loop).</summary>
    public Action? OnQuit { get; set; }

    /// <inheritdoc />
    public void Vibrate() => Vibrations++;

    /// <inheritdoc />
    public void OpenUrl(string address) => OpenedUrls.Add(address);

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
}
