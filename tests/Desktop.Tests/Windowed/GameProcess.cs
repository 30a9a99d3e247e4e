using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace HazardSprint.Desktop.Tests.Windowed;

/// <summary>
/// The real game started as its own process ("dotnet HazardSprint.dll --data-dir DIR") in a window on a display
/// of its own, driven by xdotool and pictured through the game's capture requests. Each game has its own
/// display, so the window tests of different classes run side by side (at most <see cref="MaxAtOnce"/> games).
/// Disposing always ends the process (politely first, then by force), its output readers and its display.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    /// <summary>Overrides the game's program file (HazardSprint.dll) the tests start.</summary>
    public const string GameVariable = "HAZARDSPRINT_GAME_DLL";

    /// <summary>Overrides the folder the tests keep their screenshots in.</summary>
    public const string ScreenshotVariable = "HAZARDSPRINT_SCREENSHOT_DIR";

    /// <summary>The game's variable naming its capture request file.</summary>
    private const string CaptureRequestVariable = "HAZARDSPRINT_CAPTURE_REQUEST";

    /// <summary>Overrides how many games the window tests run at once.</summary>
    public const string ParallelVariable = "HAZARDSPRINT_WINDOW_TESTS_AT_ONCE";

    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(30);

    /// <summary>Games in windows at the same time: each draws with the software renderer on a few cores.</summary>
    public static readonly int MaxAtOnce =
        int.TryParse(Environment.GetEnvironmentVariable(ParallelVariable), out var n) && n > 0 ? n : Math.Clamp(Environment.ProcessorCount / 4, 1, 4);

    private static readonly SemaphoreSlim Slots = new(MaxAtOnce, MaxAtOnce);

    private readonly PrivateDisplay _display;

    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly List<Process> _otherWindows = [];
    private readonly string _requestFile;
    private string? _window;
    private bool _pressed;
    private bool _disposed;

    private GameProcess(Process process, PrivateDisplay display, string dataDir, string requestFile)
    {
        _process = process;
        _display = display;
        DataFolder = dataDir;
        _requestFile = requestFile;
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The game's data folder (store, settings, logs).</summary>
    public string DataFolder { get; }

    /// <summary>The game's process id.</summary>
    public int ProcessId => _process.Id;

    /// <summary>The game's log file.</summary>
    public string LogFile => Path.Combine(DataFolder, "logs", "hazardsprint.log");

    /// <summary>The game's program file: the game project's own build output, built before these tests.</summary>
    public static string GameDll =>
        Environment.GetEnvironmentVariable(GameVariable) is { Length: > 0 } overridden
            ? overridden
            : typeof(GameProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "GameDll").Value!;

    /// <summary>Where the tests keep their screenshots: $HAZARDSPRINT_SCREENSHOT_DIR, else "screenshots" beside the tests.</summary>
    public static string ScreenshotDir =>
        Environment.GetEnvironmentVariable(ScreenshotVariable) is { Length: > 0 } dir ? Path.GetFullPath(dir) : Path.Combine(AppContext.BaseDirectory, "screenshots");

    /// <summary>
    /// Starts the game on a fresh data folder, in <paramref name="workingDirectory"/> (the data folder when null) and
    /// with the <paramref name="environment"/> variables added.
    /// </summary>
    /// <remarks>
    /// <paramref name="desktopScale"/> 2 gives the display the DPI of a high-DPI desktop (Xft.dpi 192, which the
    /// window library reads as a content scale of 2) before the game starts.
    /// </remarks>
    public static GameProcess Start(string dataDir, IReadOnlyDictionary<string, string>? environment = null, string? workingDirectory = null, IReadOnlyList<string>? arguments = null, int desktopScale = 1)
    {
        Assert.True(File.Exists(GameDll), $"The game is not built at {GameDll} (set {GameVariable} to use another).");
        Directory.CreateDirectory(dataDir);
        var requestFile = Path.Combine(dataDir, "capture.request");
        Slots.Wait();
        PrivateDisplay display;
        try
        {
            display = PrivateDisplay.Start();
        }
        catch
        {
            Slots.Release();
            throw;
        }

        if (desktopScale != 1) SetDesktopScale(display, desktopScale);

        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? dataDir,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) info.Environment[name] = value;
        info.ArgumentList.Add(GameDll);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir);
        foreach (var argument in arguments ?? []) info.ArgumentList.Add(argument);
        info.Environment[CaptureRequestVariable] = requestFile;
        info.Environment["DISPLAY"] = display.Name;
        Process process;
        try
        {
            process = Process.Start(info) ?? throw new InvalidOperationException("The game did not start.");
        }
        catch
        {
            display.Dispose();
            Slots.Release();
            throw;
        }

        return new GameProcess(process, display, dataDir, requestFile);
    }

    /// <summary>Waits for the game's window to be mapped and returns its X window id.</summary>
    public string WaitForWindow()
    {
        var deadline = DateTime.UtcNow + StepTimeout;
        while (DateTime.UtcNow < deadline)
        {
            Assert.False(_process.HasExited, "The game ended before its window opened. Output:\n" + Output);
            var (code, text) = XdoTool("search", "--onlyvisible", "--all", "--pid", _process.Id.ToString(), "--name", "^HazardSprint$");
            var id = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (code == 0 && id is not null)
            {
                _window = id;
                // Park the pointer in a corner, away from every control.
                MoveTo(2, 2);
                return id;
            }
            Thread.Sleep(250);
        }

        Assert.Fail("No window titled HazardSprint appeared. Output:\n" + Output);
        return "";
    }

    /// <summary>Asks the game for a picture of its window and returns it once written; the file is kept under <see cref="ScreenshotDir"/>.</summary>
    public (string Path, PngPixels Pixels) Capture(string name)
    {
        Directory.CreateDirectory(ScreenshotDir);
        var path = Path.Combine(ScreenshotDir, name + ".png");
        if (File.Exists(path)) File.Delete(path);
        // The request is written whole and then moved into place, so the game never reads half of it.
        var partial = _requestFile + ".partial";
        File.WriteAllText(partial, path);
        File.Move(partial, _requestFile, overwrite: true);
        var deadline = DateTime.UtcNow + StepTimeout;
        while (DateTime.UtcNow < deadline)
        {
            Assert.False(_process.HasExited, "The game ended before the picture was taken. Output:\n" + Output);
            if (File.Exists(path) && ReadLog().Contains("Screenshot written to " + path, StringComparison.Ordinal)) return (path, PngPixels.Read(path));
            Thread.Sleep(100);
        }

        Assert.Fail($"The game wrote no picture to {path}. Output:\n" + Output);
        return default;
    }

    /// <summary>Puts the pointer at window pixel (x, y) and leaves it there for a few frames.</summary>
    public void MoveTo(int x, int y)
    {
        Run("mousemove", "--window", Window, x.ToString(), y.ToString());
        Thread.Sleep(400);
    }

    /// <summary>A real click at window pixel (x, y): the button is held over several frames, as a person would.</summary>
    public void Click(int x, int y)
    {
        MoveTo(x, y);
        // The window samples input once a frame: a press and release within one frame would be missed.
        Run("mousedown", "1");
        Thread.Sleep(250);
        Release();
    }

    /// <summary>Turns the mouse wheel where the pointer is, one notch at a time: positive towards the player (scrolls a list on).</summary>
    public void Wheel(int notches)
    {
        var button = notches > 0 ? "5" : "4";
        for (int i = 0; i < Math.Abs(notches); i++)
        {
            Run("mousedown", button);
            Thread.Sleep(60);
            Run("mouseup", button);
            Thread.Sleep(120);
        }
        Thread.Sleep(300);
    }

    /// <summary>Presses the left mouse button where the pointer is and keeps it down.</summary>
    public void Press()
    {
        _pressed = true;
        Run("mousedown", "1");
        Thread.Sleep(300);
    }

    /// <summary>Releases the left mouse button and keeps the pointer still for a few frames.</summary>
    public void Release()
    {
        _pressed = false;
        Run("mouseup", "1");
        // The window reads the pointer's place once a frame: moving on within the frame of the release would
        // release it somewhere else, and a click counts only when released over the control it went down on.
        Thread.Sleep(300);
    }

    /// <summary>Types <paramref name="text"/> key by key, each key held over a few frames as a person would.</summary>
    public void TypeKeys(string text)
    {
        foreach (var c in text)
        {
            Run("keydown", "--window", Window, c.ToString());
            Thread.Sleep(150);
            Run("keyup", "--window", Window, c.ToString());
            Thread.Sleep(80);
        }
    }

    /// <summary>Holds a key down (an xdotool key name) until <see cref="KeyUp"/>.</summary>
    public void KeyDown(string key)
    {
        Run("windowfocus", "--sync", Window);
        Run("keydown", key);
        Thread.Sleep(300);
    }

    /// <summary>Releases a key held by <see cref="KeyDown"/>.</summary>
    public void KeyUp(string key)
    {
        Run("keyup", key);
        Thread.Sleep(300);
    }

    /// <summary>A real key press (an xdotool key name such as "Home"): held over several frames, then released.</summary>
    public void PressKey(string key)
    {
        // One xdotool run holds the key for a fixed 0.15 s: the game queues every key that went down, so a short
        // press is seen on a slow frame too, while separate runs for down and up could hold it, on a busy machine,
        // past the X server's auto-repeat delay and press it several times.
        Run("windowfocus", "--sync", Window, "keydown", key, "sleep", "0.15", "keyup", key);
        Thread.Sleep(450);
    }

    /// <summary>
    /// Opens another program's window on the game's display (xmessage, from x11-utils) and gives it the keyboard
    /// focus, as a player switching to another window does; it is closed with the game.
    /// </summary>
    public void FocusAnotherWindow()
    {
        var info = new ProcessStartInfo("xmessage") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment["DISPLAY"] = _display.Name;
        foreach (var arg in new[] { "-geometry", "320x100+10+10", "Another window" }) info.ArgumentList.Add(arg);
        var other = Process.Start(info) ?? throw new InvalidOperationException("xmessage did not start.");
        _otherWindows.Add(other);
        var deadline = DateTime.UtcNow + StepTimeout;
        while (DateTime.UtcNow < deadline)
        {
            var (code, text) = XdoTool("search", "--onlyvisible", "--pid", other.Id.ToString(), "--name", "xmessage");
            var id = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (code == 0 && id is not null)
            {
                Run("windowfocus", "--sync", id);
                Thread.Sleep(400);
                return;
            }
            Thread.Sleep(200);
        }

        Assert.Fail("The other window did not appear.");
    }

    /// <summary>Ends the game at once, as kill -9 does: no quit moments, no closing of the store.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    /// <summary>Resizes the window and gives it a moment to lay out again.</summary>
    public void Resize(int width, int height)
    {
        Run("windowsize", Window, width.ToString(), height.ToString());
        Thread.Sleep(800);
    }

    /// <summary>The log file so far.</summary>
    public string ReadLog()
    {
        if (!File.Exists(LogFile)) return "";
        using var stream = new FileStream(LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Waits until the log holds <paramref name="text"/>; false when it never does.</summary>
    public bool WaitForLog(string text)
    {
        var deadline = DateTime.UtcNow + StepTimeout;
        while (DateTime.UtcNow < deadline)
        {
            if (ReadLog().Contains(text, StringComparison.Ordinal)) return true;
            if (_process.HasExited) return ReadLog().Contains(text, StringComparison.Ordinal);
            Thread.Sleep(100);
        }

        return false;
    }

    /// <summary>Ends the game as the system would (a terminate signal) and returns its exit code.</summary>
    public int Stop()
    {
        if (!_process.HasExited) Signal("TERM");
        if (!_process.WaitForExit(StepTimeout))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            Assert.Fail("The game did not end within the time-out after a terminate signal. Output:\n" + Output);
        }

        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Everything the game printed so far.</summary>
    public string Output
    {
        get
        {
            lock (_output) return _output.ToString();
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            // A button left down would press on in the next test's window.
            if (_pressed) XdoTool("mouseup", "1");
            if (!_process.HasExited)
            {
                Signal("TERM");
                if (!_process.WaitForExit(TimeSpan.FromSeconds(10))) _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        finally
        {
            foreach (var other in _otherWindows)
            {
                try
                {
                    if (!other.HasExited) other.Kill();
                }
                catch (InvalidOperationException)
                {
                    // Already gone.
                }

                other.Dispose();
            }

            _process.Dispose();
            _display.Dispose();
            Slots.Release();
        }
    }

    /// <summary>Sets the display's Xft.dpi resource, as a desktop's scaling setting does (96 per unit of scale).</summary>
    private static void SetDesktopScale(PrivateDisplay display, int scale)
    {
        var info = new ProcessStartInfo("xprop") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment["DISPLAY"] = display.Name;
        foreach (var arg in new[] { "-root", "-f", "RESOURCE_MANAGER", "8s", "-set", "RESOURCE_MANAGER", $"Xft.dpi:\t{96 * scale}\n" }) info.ArgumentList.Add(arg);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("xprop did not start.");
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, "xprop could not set the display's DPI: " + errors);
    }

    private string Window => _window ?? throw new InvalidOperationException("Wait for the window first.");

    private void Append(string? line)
    {
        if (line is null) return;
        lock (_output) _output.AppendLine(line);
    }

    private void Signal(string name)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-" + name, _process.Id.ToString()]) { UseShellExecute = false });
        kill?.WaitForExit();
    }

    private void Run(params string[] args)
    {
        var (code, text) = XdoTool(args);
        Assert.True(code == 0, $"xdotool {string.Join(' ', args)} failed ({code}): {text}");
    }

    private (int Code, string Text) XdoTool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment["DISPLAY"] = _display.Name;
        foreach (var arg in args) info.ArgumentList.Add(arg);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            process.Kill();
            return (-1, "timed out");
        }

        return (process.ExitCode, stdout.Result + stderr);
    }
}
