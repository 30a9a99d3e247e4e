using HazardSprint.Platform.Services;

namespace HazardSprint;

/// <summary>Device services of a run without a window: no vibration, no screen, addresses logged instead of opened.</summary>
public sealed class HeadlessGameDevice : IDevice
{
    private readonly ILog _log;
    private readonly InternetReachability _internet;
    private readonly Action _quit;

    /// <summary>A device that asks <paramref name="quit"/> to end the run and reads reachability from <paramref name="internet"/>.</summary>
    public HeadlessGameDevice(ILog log, InternetReachability internet, Action quit)
    {
        _log = log;
        _internet = internet;
        _quit = quit;
    }

    /// <inheritdoc/>
    public void Vibrate()
    {
    }

    /// <inheritdoc/>
    public void OpenUrl(string address)
    {
        if (SystemUrlOpener.IsOpenable(address, out _)) _log.Info("Not opening " + address + " (running without a window)");
        else _log.Warning("Refused to open an address that is not http or https");
    }

    /// <inheritdoc/>
    public void Quit() => _quit();

    /// <inheritdoc/>
    public bool IsInternetReachable => _internet.IsReachable;

    /// <inheritdoc/>
    public void CaptureScreenshot(string path, int superSize = 1) =>
        _log.Info("No screenshot taken (running without a window): " + Path.GetFileName(path));

    /// <inheritdoc/>
    public ScreenshotRequest SaveScreenshot(string fileName, int superSize) =>
        ScreenshotRequest.Failed(fileName, superSize, "there is no window to take a picture of");
}
