using System.Numerics;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Services.Logs;
using HazardSprint.Platform.Services.Settings;
using Raylib_cs;

namespace HazardSprint.Desktop.Services;

/// <summary>
/// Brings the window back as the player left it and keeps the player's choices about it: size and place
/// (while not full screen), full screen (F11 or the settings screen), and the game's icon. Without the
/// player's settings (the bench) F11 still toggles full screen and nothing is remembered.
/// </summary>
internal sealed class WindowPlacement
{
    /// <summary>How much of the window, in pixels each way, must lie on a monitor for a saved place to be used.</summary>
    private const int VisibleMargin = 120;

    private readonly LiveSettings? _settings;
    private bool _fullScreen;
    private (int X, int Y, int Width, int Height) _seen;

    private WindowPlacement(LiveSettings? settings) => _settings = settings;

    /// <summary>
    /// The largest window opened before the monitor's size is known: the drawing buffers are made at the opening
    /// size, so a remembered 16384x16384 would take gigabytes before the window is fitted to the screen.
    /// </summary>
    public const int MaxOpeningWidth = 3840, MaxOpeningHeight = 2160;

    /// <summary>The window's size at opening: the remembered one (no larger than the opening limit), or the given default.</summary>
    public static (int Width, int Height) OpeningSize(LiveSettings? settings, int width, int height) =>
        settings is null
            ? (width, height)
            : (Math.Min(settings.Current.WindowWidth, MaxOpeningWidth), Math.Min(settings.Current.WindowHeight, MaxOpeningHeight));

    /// <summary>Places the just-opened window: the smallest size, the icon, the remembered place and full screen.</summary>
    public static WindowPlacement AfterOpening(LiveSettings? settings, string iconFile, ILog log)
    {
        Raylib.SetWindowMinSize(GameSettings.MinWindowWidth, GameSettings.MinWindowHeight);
        SetIcon(iconFile, log);
        var placement = new WindowPlacement(settings);
        if (settings is { Current: var c })
        {
            int monitor = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
            // The remembered size, no larger than the screen now that its size is known.
            var (width, height) = mw > 0 && mh > 0 ? (Math.Min(c.WindowWidth, mw), Math.Min(c.WindowHeight, mh)) : OpeningSize(settings, c.WindowWidth, c.WindowHeight);
            if (width != Raylib.GetScreenWidth() || height != Raylib.GetScreenHeight()) Raylib.SetWindowSize(width, height);

            if (c.WindowX is { } x && c.WindowY is { } y && IsOnAMonitor(x, y, c.WindowWidth)) Raylib.SetWindowPosition(x, y);
            if (c.FullScreen)
            {
                Raylib.ToggleBorderlessWindowed();
                placement._fullScreen = true;
            }
        }

        placement._seen = Bounds();
        return placement;
    }

    /// <summary>
    /// Once a frame, before the game's frame: the full-screen control (F11 unless the player bound another key, pressed
    /// when <paramref name="fullScreenPressed"/>), a full-screen choice made in the settings, a moved or resized window.
    /// </summary>
    public void Follow(bool fullScreenPressed)
    {
        if (fullScreenPressed)
        {
            if (_settings is null) SetFullScreen(!_fullScreen);
            else _settings.SetFullScreen(!_settings.Current.FullScreen);
        }

        if (_settings is not null && _settings.Current.FullScreen != _fullScreen) SetFullScreen(_settings.Current.FullScreen);
        if (_fullScreen || _settings is null || Raylib.IsWindowMinimized()) return;
        var bounds = Bounds();
        // The place the window opened at is not a choice: only a move or a resize by the player is remembered.
        if (bounds == _seen) return;
        _seen = bounds;
        _settings.SetWindowBounds(bounds.X, bounds.Y, bounds.Width, bounds.Height);
    }

    private void SetFullScreen(bool fullScreen)
    {
        if (fullScreen == _fullScreen) return;
        // Borderless full screen: switching is quick and leaves the desktop's resolution alone; leaving it
        // restores the window's size and place.
        Raylib.ToggleBorderlessWindowed();
        _fullScreen = fullScreen;
        if (!fullScreen) _seen = Bounds();
    }

    private static (int X, int Y, int Width, int Height) Bounds()
    {
        Vector2 p = Raylib.GetWindowPosition();
        return ((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    // Only the top edge counts downwards: a window whose title bar is on a monitor can be dragged back whatever its height.
    private static bool IsOnAMonitor(int x, int y, int width)
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            Vector2 origin = Raylib.GetMonitorPosition(m);
            int mx = (int)origin.X, my = (int)origin.Y, mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            bool acrossX = x + width - VisibleMargin >= mx && x + VisibleMargin <= mx + mw;
            bool acrossY = y >= my - VisibleMargin / 2 && y + VisibleMargin <= my + mh;
            if (acrossX && acrossY) return true;
        }

        return false;
    }

    private static void SetIcon(string iconFile, ILog log)
    {
        if (!File.Exists(iconFile))
        {
            log.Warning($"The game's icon '{iconFile}' was not found; the window keeps the system's icon.");
            return;
        }

        var icon = Raylib.LoadImage(iconFile);
        if (icon.Width == 0) return;
        Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }
}
