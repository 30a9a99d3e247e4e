using System.Numerics;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Services;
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
    private float _nudgeLeft;
    private float _nudgeClock;

    /// <summary>Device services that log through <paramref name="log"/> and open addresses with <paramref name="opener"/>.</summary>
    public DesktopDevice(ILog log, SystemUrlOpener opener, InternetReachability? reachability, bool rumble = true)
    {
        _log = log;
        _opener = opener;
        _reachability = reachability;
        _rumble = rumble;
    }

    /// <summary>True once the game asked to quit.</summary>
    public bool QuitRequested { get; private set; }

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

    /// <summary>Writes the pending screenshot, if any, from what was just drawn; call after EndDrawing.</summary>
    public void WritePendingScreenshot()
    {
        if (PendingScreenshot is not { } shot) return;
        PendingScreenshot = null;
        ScreenCapture.Write(shot.Path, shot.SuperSize, _log);
    }
}
