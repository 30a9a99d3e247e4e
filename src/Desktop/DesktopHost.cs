using HazardSprint.Desktop.Input;
using HazardSprint.Desktop.Rendering;
using HazardSprint.Desktop.Services;
using HazardSprint.Platform.Ads;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Services;
using HazardSprint.Platform.Services.Device;
using HazardSprint.Platform.Services.Input;
using HazardSprint.Platform.Services.Internet;
using HazardSprint.Platform.Services.Links;
using HazardSprint.Platform.Services.Logs;
using Raylib_cs;

namespace HazardSprint.Desktop;

/// <summary>
/// The game's window: opens it (resizable, 1280x720 by default), provides the desktop input, audio, device
/// services and text measurer for the runtime's services, then runs the frame loop: run a frame of the game,
/// gather what the scene draws, let the UI add its items, draw. The window opens as the player left it and
/// F11 toggles full screen (see <see cref="WindowPlacement"/>); closing the window
/// or a quit request ends <see cref="Run"/>, after which the caller shuts the runtime down.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    /// <summary>Name of the game's icon under the content folder.</summary>
    public const string IconFile = "icon.png";

    /// <summary>Name of the game's font file under the content folder.</summary>
    public const string FontFile = "fonts/Quicksand-Bold.ttf";

    private readonly DesktopHostOptions _options;
    private readonly ILog _log;
    private readonly FrameSpikeWatch _spikes;
    private readonly SceneRenderCollector _collector = new();
    private readonly RenderTargets _targets;
    private readonly PictureCache _pictures;
    private readonly FontAtlas _font;
    private readonly SceneDrawer _scene;
    private readonly UiDrawer _ui;
    private readonly VideoAdPainter _ads;
    private IVideoAds? _videoAds;
    private readonly WindowPlacement _window;
    private readonly string? _libraryDirectory;
    private readonly List<UiDraw> _scaledUi = new(512);
    private readonly List<Task> _pendingWrites = new(2);
    private int _appliedFrameRate = -1;
    private bool? _appliedVSync;
    private bool _disposed;

    /// <summary>Opens the window and loads the font, shaders and meshes; throws <see cref="NoDisplayException"/> when there is no display.</summary>
    public DesktopHost(DesktopHostOptions options, ILog log, InternetReachability? reachability = null)
    {
        _options = options;
        _log = log;
        _spikes = new FrameSpikeWatch(log);
        ContentDirectory = options.ContentDirectory ?? FindContentDirectory() ?? Path.Combine(AppContext.BaseDirectory, "content");

        LibraryLog.RouteTo(log);
        // On a high-DPI screen the window opens at the desktop's scale, and the game draws in its real pixels.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        _libraryDirectory = options.LibraryDirectory is null ? null : Path.GetFullPath(options.LibraryDirectory);
        OpenWindow(options, _libraryDirectory, log);
        _window = WindowPlacement.AfterOpening(options.Settings, Path.Combine(ContentDirectory, IconFile), log);
        // Escape is the game's back button, never a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);

        _targets = new RenderTargets();
        _pictures = new PictureCache(ContentDirectory, log);
        _font = new FontAtlas(Path.Combine(ContentDirectory, FontFile), log);
        _scene = new SceneDrawer(_targets);
        if (!_scene.ShadersValid) log.Error("The scene shaders did not compile; the 3D view will be empty.");
        _ui = new UiDrawer(_font, _targets, _pictures);
        _ads = new VideoAdPainter(_font, _pictures);

        TextMeasurer = new RaylibTextMeasurer(_font);
        Input = new RaylibInput();
        if (options.Settings is { } choices) Input.Follow(choices);
        GamepadMappings.Apply(ContentDirectory, options.GamepadMappingsFile, log);
        Audio = new RaylibAudio(log, Path.Combine(ContentDirectory, "sounds"));
        Device = new DesktopDevice(log, new SystemUrlOpener(log), reachability, screenshotDirectory: options.ScreenshotDirectory);
        DeleteLibraryPictures();
    }

    /// <summary>The content folder in use.</summary>
    public string ContentDirectory { get; }

    /// <summary>Keyboard, mouse and gamepad input for <see cref="GameServices.Input"/>.</summary>
    public RaylibInput Input { get; }

    /// <summary>Sound for <see cref="GameServices.Audio"/>.</summary>
    public RaylibAudio Audio { get; }

    /// <summary>Device services for <see cref="GameServices.Device"/>.</summary>
    public DesktopDevice Device { get; }

    /// <summary>Measures text in the window's font, for the UI layout.</summary>
    public ITextMeasurer TextMeasurer { get; }

    /// <summary>The frame being drawn, refilled every frame.</summary>
    public RenderFrame Frame { get; } = new();

    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>
    /// Width of the window's drawing area in pixels: on a high-DPI screen the real pixels (twice the window's size
    /// at a scale of 2), which the layout, the pointer and the drawing all use, so text is drawn at its full size.
    /// </summary>
    public int ScreenWidth => Raylib.GetRenderWidth();

    /// <summary>Height of the window's drawing area in pixels (see <see cref="ScreenWidth"/>).</summary>
    public int ScreenHeight => Raylib.GetRenderHeight();

    /// <summary>How many drawing pixels one unit of the window's size covers: the desktop's scale (1, or 2 on a high-DPI screen).</summary>
    public static float PixelScale => Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());

    /// <summary>Number of glyphs in the loaded font (0 means the font is missing).</summary>
    public int FontGlyphCount => _font.GlyphCount;

    /// <summary>Instanced and water draw calls of the last frame.</summary>
    public int LastDrawCalls => _scene.DrawCalls;

    /// <summary>
    /// Runs frames until the window is closed, the game quits, or the smoke frame count is reached.
    /// <paramref name="fillUi"/>, when given, adds the UI items to the frame after the scene has been gathered;
    /// <paramref name="afterFrame"/>, when given, runs after every game frame (the command line's timed quit and track choice).
    /// </summary>
    public void Run(GameRuntime runtime, Action<RenderFrame>? fillUi = null, Action? afterFrame = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        while (!ShouldStop(runtime))
        {
            RunFrame(runtime, fillUi, afterFrame);
            if (_options.ExitAfterFrames > 0 && FramesDrawn >= _options.ExitAfterFrames) break;
        }
    }

    /// <summary>True once the window was closed or the game or a device service asked to quit.</summary>
    public bool ShouldStop(GameRuntime runtime) => Raylib.WindowShouldClose() || runtime.QuitRequested || Device.QuitRequested;

    /// <summary>
    /// Runs one frame: the game's frame, then gathering the scene and the UI, then drawing and presenting it, then
    /// any screenshot asked for. <see cref="Run"/> calls it in a loop; a caller driving frames itself (the bench) may too.
    /// </summary>
    public void RunFrame(GameRuntime runtime, Action<RenderFrame>? fillUi = null, Action? afterFrame = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _spikes.BeginFrame();
        ApplyFrameSettings(runtime.Time);
        // The full-screen control as the last frame's input saw it: its press lasts until the game's frame polls again.
        _window.Follow(Input.IsKeyPressed(Key.F11));
        Audio.Update();
        // raylib takes its own picture in EndDrawing of a frame in which F12 went down; it is deleted after the frame.
        bool libraryPicture = Raylib.IsKeyPressed(KeyboardKey.F12);

        float seconds = Raylib.GetFrameTime();
        _videoAds = runtime.Services.Extra.Find<IVideoAds>();
        _videoAds?.SetScreenSize(ScreenWidth, ScreenHeight);
        runtime.RunFrame(seconds);
        afterFrame?.Invoke();
        _spikes.GameDone();

        if (_videoAds?.Video is { } video)
        {
            // The game is held while a video plays: the window shows the video alone.
            BeginWindowDrawing();
            _ads.DrawVideo(video, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            Raylib.EndDrawing();
            FramesDrawn++;
            WriteScreenshots((float)runtime.Time.UnscaledTime);
            if (libraryPicture) DeleteLibraryPictures();
            _spikes.EndFrame(FramesDrawn, runtime.Time.UnscaledTime);
            return;
        }

        _collector.Collect(runtime.Scene, Frame);
        fillUi?.Invoke(Frame);
        _spikes.GatherDone();
        Device.ApplyNudge(Frame, seconds);
        Draw(Frame, (float)runtime.Time.UnscaledTime);
        FramesDrawn++;

        WriteScreenshots((float)runtime.Time.UnscaledTime);
        if (libraryPicture) DeleteLibraryPictures();
        if (_options.SmokeScreenshotAfterFrames > 0 && FramesDrawn == _options.SmokeScreenshotAfterFrames && _options.SmokeScreenshotPath is { } path)
        {
            ScreenCapture.Write(path, _log);
        }
        _spikes.EndFrame(FramesDrawn, runtime.Time.UnscaledTime);
    }

    /// <summary>Writes the pictures asked for during the frame just drawn: the game's numbered screenshot and any picture asked for by path.</summary>
    private void WriteScreenshots(float seconds)
    {
        if (Device.TakePendingSave() is { } save)
        {
            if (!TryReadPicture(save.Request.SuperSize, seconds, out var image, out var error))
            {
                _log.Warning($"The screenshot '{save.Path}' could not be drawn: {error}.");
                save.Request.Fail(error!);
            }
            else
            {
                WriteBesideTheGame(image, save.Request, save.Path);
            }
        }

        if (Device.TakePendingScreenshot() is { } shot)
        {
            // Pictures asked for by path (scripted runs, --capture) are written at once: the run may end on the next frame.
            if (TryReadPicture(shot.SuperSize, seconds, out var image, out var error)) ScreenCapture.TryExport(image, shot.Path, _log, out _);
            else _log.Warning($"The screenshot '{shot.Path}' could not be drawn: {error}.");
        }
    }

    /// <summary>
    /// Writes the game's screenshot beside the frame loop, as encoding a large PNG takes longer than a frame; the game
    /// looks at the request later. The writer's closure lives here, in a method of its own, so that it is made only
    /// for a screenshot: in <see cref="WriteScreenshots"/> the compiler would make it on every frame that merely looks.
    /// </summary>
    private void WriteBesideTheGame(Image image, ScreenshotRequest request, string path)
    {
        _pendingWrites.RemoveAll(t => t.IsCompleted);
        _pendingWrites.Add(Task.Run(() =>
        {
            if (ScreenCapture.TryExport(image, path, _log, out var failure)) request.Succeed(path);
            else request.Fail(failure ?? "the picture could not be written");
        }));
    }

    /// <summary>
    /// Reads what the window shows: as it is on screen at a multiple of 1, otherwise drawn again at that multiple of
    /// the window size (scene and UI, text at its larger size), never scaled up afterwards. The caller unloads it.
    /// </summary>
    private bool TryReadPicture(int superSize, float seconds, out Image image, out string? error)
    {
        error = null;
        if (superSize <= 1)
        {
            image = Raylib.LoadImageFromScreen();
            if (image.Width > 0 && image.Height > 0) return true;
            error = "the picture could not be read from the window";
            return false;
        }

        int width = Raylib.GetRenderWidth() * superSize;
        int height = Raylib.GetRenderHeight() * superSize;
        var target = Raylib.LoadRenderTexture(width, height);
        if (!Raylib.IsRenderTextureValid(target))
        {
            image = default;
            error = $"no {width}x{height} drawing surface could be made";
            return false;
        }

        try
        {
            // The frame's UI is laid out in the drawing area's pixels.
            ScaleUi(Frame.Ui, _scaledUi, superSize);
            Raylib.BeginTextureMode(target);
            PixelScissor.SurfaceHeight = height;
            _scene.DrawWindow(Frame, width, height, seconds);
            Rlgl.LoadIdentity();
            _ui.Draw(_scaledUi);
            if (_videoAds is { } ads) _ads.DrawBanner(ads.Banner, width, height);
            Raylib.EndTextureMode();
            PixelScissor.SurfaceHeight = Raylib.GetRenderHeight();
            image = Raylib.LoadImageFromTexture(target.Texture);
            // Render textures are stored bottom-up; and a picture file has no use for the drawing's alpha.
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            return true;
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    /// <summary>The UI items of a frame laid out <paramref name="scale"/> times larger: places, sizes, clips, outlines and text.</summary>
    internal static void ScaleUi(List<UiDraw> items, List<UiDraw> scaled, float scale)
    {
        scaled.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            item.X *= scale;
            item.Y *= scale;
            item.Width *= scale;
            item.Height *= scale;
            item.ClipX *= scale;
            item.ClipY *= scale;
            item.ClipWidth *= scale;
            item.ClipHeight *= scale;
            item.FontSize *= scale;
            // An outline keeps its thickness in the roundness slot.
            if (item.Kind == UiDrawKind.Outline) item.Roundness *= scale;
            scaled.Add(item);
        }
    }

    /// <summary>Starts the drawing library with the process's current folder at <paramref name="libraryDirectory"/>, then goes back.</summary>
    private static void OpenWindow(DesktopHostOptions options, string? libraryDirectory, ILog log)
    {
        string? previous = null;
        if (libraryDirectory is not null)
        {
            try
            {
                Directory.CreateDirectory(libraryDirectory);
                previous = Directory.GetCurrentDirectory();
                Directory.SetCurrentDirectory(libraryDirectory);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                log.Warning($"The drawing library could not be started in {libraryDirectory} ({e.Message}); its F12 picture may land in the current folder.");
                previous = null;
            }
        }

        try
        {
            if (!DisplayProbe.CanOpenWindow()) throw new NoDisplayException();
            var (width, height) = WindowPlacement.OpeningSize(options.Settings, options.Width, options.Height);
            WindowOpenFailure.WhileOpening(log, options.StartAgainIfTheWindowFails, () => Raylib.InitWindow(Math.Max(1, width), Math.Max(1, height), options.Title));
            // Without a display the library returns with no window, and any later call of it would crash.
            if (!Raylib.IsWindowReady()) throw new NoDisplayException();
        }
        finally
        {
            // The library keeps the folder it was started in; the game itself only ever uses absolute paths, but
            // whoever started it expects the current folder back.
            if (previous is not null) Directory.SetCurrentDirectory(previous);
        }
    }

    /// <summary>Deletes the pictures raylib's built-in F12 key wrote into the library folder.</summary>
    private void DeleteLibraryPictures()
    {
        if (_libraryDirectory is null || !Directory.Exists(_libraryDirectory)) return;
        try
        {
            foreach (var file in Directory.EnumerateFiles(_libraryDirectory, "screenshot*.png")) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The drawing library's own pictures in {_libraryDirectory} could not be deleted: {e.Message}");
        }
    }

    /// <summary>Draws one frame (off-screen cameras, window cameras, then the UI) and presents it.</summary>
    public void Draw(RenderFrame frame, float seconds)
    {
        _scene.DrawOffScreen(frame, seconds);
        BeginWindowDrawing();
        _scene.DrawWindow(frame, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), seconds);
        // Ending the 3D view puts the library's DPI scale back; the UI is laid out in real pixels already.
        Rlgl.LoadIdentity();
        _ui.Draw(frame.Ui);
        if (_videoAds is { } ads) _ads.DrawBanner(ads.Banner, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Starts drawing the window's frame in the drawing area's own pixels: the library would otherwise scale every
    /// 2D drawing by the desktop's DPI scale, and the game lays out at that size itself to keep text sharp.
    /// </summary>
    private static void BeginWindowDrawing()
    {
        Raylib.BeginDrawing();
        Rlgl.LoadIdentity();
        PixelScissor.SurfaceHeight = Raylib.GetRenderHeight();
    }

    /// <summary>Closes the sound device and the window.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // A screenshot still being written when the window closes is finished, not cut off.
        if (!Task.WaitAll([.. _pendingWrites], TimeSpan.FromSeconds(10))) _log.Warning("A screenshot was still being written when the game closed.");
        DeleteLibraryPictures();
        Audio.Dispose();
        _scene.Dispose();
        _font.Dispose();
        _pictures.Dispose();
        _targets.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>The nearest content folder holding the game's font: beside the program, then up from the working folder.</summary>
    public static string? FindContentDirectory()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, FontFile))) return candidate;
            }
        }

        return null;
    }

    private void ApplyFrameSettings(GameTime time)
    {
        if (time.TargetFrameRate != _appliedFrameRate)
        {
            _appliedFrameRate = time.TargetFrameRate;
            Raylib.SetTargetFPS(Math.Max(0, _appliedFrameRate));
        }

        // The player's choice of vertical sync wins over the game's own frame settings.
        bool vsync = time.VSync || (_options.Settings?.Current.VSync ?? false);
        if (vsync != _appliedVSync)
        {
            _appliedVSync = vsync;
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }
}
