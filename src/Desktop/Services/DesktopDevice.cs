using System.Numerics;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Services.Device;
using HazardSprint.Platform.Services.Internet;
using HazardSprint.Platform.Services.Links;
using HazardSprint.Platform.Services.Logs;
using Raylib_cs;

namespace HazardSprint.Desktop.Services;

/// <summary>
/// The desktop's device services: vibration as a short camera nudge (and gamepad rumble), web addresses through
/// the system's handler (http and https only, never through a shell), quitting, the cached internet check and
/// screenshots written after the frame is drawn.
/// </summary>
public sealed class DesktopDevice : IDevice
{
    /// <summary>How long one vibration nudges the camera, in seconds.</summary>
    public const float NudgeSeconds = 0.2f;

    /// <summary>How far the camera is nudged at the start of a vibration, in world units.</summary>
    public const float NudgeAmplitude = 0.06f;

    /// <summary>Largest screenshot multiple of the window size.</summary>
    public const int MaxSuperSize = 8;

    private readonly ILog _log;
    private readonly SystemUrlOpener _opener;
    private readonly InternetReachability? _reachability;
    private readonly bool _rumble;
    private readonly string? _screenshotDirectory;
    private readonly List<ScreenshotRequest> _unsettled = new(2);
    private float _nudgeLeft;
    private float _nudgeClock;

    /// <summary>
    /// Device services that log through <paramref name="log"/>, open addresses with <paramref name="opener"/> and
    /// save the game's screenshots into <paramref name="screenshotDirectory"/> (none when null).
    /// </summary>
    public DesktopDevice(ILog log, SystemUrlOpener opener, InternetReachability? reachability, bool rumble = true, string? screenshotDirectory = null)
    {
        _log = log;
        _opener = opener;
        _reachability = reachability;
        _rumble = rumble;
        _screenshotDirectory = screenshotDirectory is null ? null : Path.GetFullPath(screenshotDirectory);
    }

    /// <summary>The folder the game's screenshots go to, or null when this device saves none.</summary>
    public string? ScreenshotDirectory => _screenshotDirectory;

    /// <summary>The game's screenshot waiting for the frame to be drawn.</summary>
    public ScreenshotRequest? PendingSave { get; private set; }

    /// <summary>True once the game asked to quit.</summary>
    public bool QuitRequested { get; private set; }

    /// <inheritdoc />
    public bool IsInForeground => Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();

    /// <summary>The screenshot asked for and not yet written: its path and multiple.</summary>
    public (string Path, int SuperSize)? PendingScreenshot { get; private set; }

    /// <inheritdoc />
    public void Vibrate()
    {
        _nudgeLeft = NudgeSeconds;
        if (_rumble && Raylib.IsGamepadAvailable(0)) Raylib.SetGamepadVibration(0, 0.6f, 0.6f, NudgeSeconds);
    }

    /// <inheritdoc />
    public void OpenUrl(string address) => _opener.Open(address);

    /// <inheritdoc />
    public LinkOpening OpenLink(string address) => _opener.OpenWatched(address);

    /// <inheritdoc />
    public void Quit() => QuitRequested = true;

    /// <inheritdoc />
    public bool IsInternetReachable => _reachability?.IsReachable ?? false;

    /// <inheritdoc />
    public void CaptureScreenshot(string path, int superSize = 1)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            _log.Warning("A screenshot was asked for without a file name; none is taken.");
            return;
        }

        PendingScreenshot = (path, Math.Clamp(superSize, 1, MaxSuperSize));
    }

    /// <inheritdoc />
    public ScreenshotRequest SaveScreenshot(string fileName, int superSize)
    {
        var size = Math.Clamp(superSize, 1, MaxSuperSize);
        if (_screenshotDirectory is null) return ScreenshotRequest.Failed(fileName, size, "no screenshot folder is set");
        if (!ScreenshotRequest.IsPlainFileName(fileName)) return ScreenshotRequest.Failed(fileName, size, "a screenshot file name must be a plain file name");
        if (PendingSave is not null) return ScreenshotRequest.Failed(fileName, size, "another screenshot is being taken");
        PendingSave = new ScreenshotRequest(fileName, size);
        _unsettled.RemoveAll(r => r.State != ScreenshotState.Pending);
        _unsettled.Add(PendingSave);
        return PendingSave;
    }

    /// <inheritdoc />
    public bool HasScreenshot(string fileName)
    {
        if (_screenshotDirectory is null || !ScreenshotRequest.IsPlainFileName(fileName)) return false;
        // A picture still being written counts as there: a scene reloaded meanwhile must not pick its number again.
        foreach (var request in _unsettled)
        {
            if (request.State == ScreenshotState.Pending && request.FileName == fileName) return true;
        }

        return File.Exists(Path.Combine(_screenshotDirectory, fileName));
    }

    /// <summary>Hands the waiting game screenshot to the window to be written, with its full path; null when none waits.</summary>
    public (ScreenshotRequest Request, string Path)? TakePendingSave()
    {
        if (PendingSave is not { } request || _screenshotDirectory is null) return null;
        PendingSave = null;
        return (request, Path.Combine(_screenshotDirectory, request.FileName));
    }

    /// <summary>Hands the waiting picture asked for by path (scripted runs, tests) to the window; null when none waits.</summary>
    public (string Path, int SuperSize)? TakePendingScreenshot()
    {
        var shot = PendingScreenshot;
        PendingScreenshot = null;
        return shot;
    }

    /// <summary>Adds this frame's vibration nudge to the frame's camera nudge and advances it by <paramref name="seconds"/>.</summary>
    public void ApplyNudge(RenderFrame frame, float seconds)
    {
        if (_nudgeLeft <= 0f) return;
        _nudgeClock += seconds;
        float strength = NudgeAmplitude * (_nudgeLeft / NudgeSeconds);
        // Two incommensurate wobbles make a shake that never settles into a visible pattern.
        frame.CameraNudge += new Vector3(MathF.Sin(_nudgeClock * 91f) * strength, MathF.Cos(_nudgeClock * 73f) * strength, 0f);
        _nudgeLeft -= seconds;
    }

    /// <summary>True while a vibration nudges the camera.</summary>
    public bool IsNudging => _nudgeLeft > 0f;
}
