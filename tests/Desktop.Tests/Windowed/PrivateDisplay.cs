using System.Diagnostics;

namespace HazardSprint.Desktop.Tests.Windowed;

/// <summary>
/// A virtual X display of its own (Xvfb, 1920x1080, 24-bit) for one game window, so window tests can run side by
/// side without one test's pointer, keys or focus reaching another's window. Xvfb picks a free display number
/// itself. Disposing stops it.
/// </summary>
internal sealed class PrivateDisplay : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);

    private readonly Process _xvfb;

    private PrivateDisplay(Process xvfb, string name)
    {
        _xvfb = xvfb;
        Name = name;
    }

    /// <summary>The display's name for DISPLAY, such as ":3".</summary>
    public string Name { get; }

    /// <summary>Starts a display; fails the test when Xvfb is missing or does not come up.</summary>
    public static PrivateDisplay Start()
    {
        var info = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd 1: Xvfb takes the first free number and writes it to its standard output once it accepts clients.
        // A key held by a test repeats only after 2 s: on a machine many tests share, the release of a short press
        // can come late, and a repeat would press twice (the arrow keys move the focus once per press or repeat).
        // -noreset: the display keeps what a test set on it (its DPI) when the client that set it disconnects.
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp", "-ardelay", "2000", "-noreset" }) info.ArgumentList.Add(arg);
        Process xvfb;
        try
        {
            xvfb = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start.");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Assert.Fail("The window tests need Xvfb (apt-get install xvfb): " + e.Message);
            throw;
        }

        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartTimeout) || line.Result is not { Length: > 0 } number || !number.Trim().All(char.IsAsciiDigit))
        {
            Stop(xvfb);
            Assert.Fail("Xvfb gave no display number.");
        }

        return new PrivateDisplay(xvfb, ":" + line.Result!.Trim());
    }

    /// <inheritdoc />
    public void Dispose() => Stop(_xvfb);

    private static void Stop(Process xvfb)
    {
        try
        {
            if (!xvfb.HasExited)
            {
                xvfb.Kill();
                xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        finally
        {
            xvfb.Dispose();
        }
    }
}
