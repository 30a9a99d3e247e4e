namespace HazardSprint.Platform.Services;

/// <summary>
/// One screenshot asked of the device: a plain file name in the game's screenshot folder and a multiple of the
/// window size. The device writes it once the frame is drawn and then marks it saved or failed; the game looks
/// at <see cref="State"/> on a later frame.
/// </summary>
public sealed class ScreenshotRequest
{
    /// <summary>A pending request for <paramref name="fileName"/> at <paramref name="superSize"/> times the window size.</summary>
    public ScreenshotRequest(string fileName, int superSize)
    {
        FileName = fileName;
        SuperSize = superSize;
    }

    /// <summary>The file name, without a folder.</summary>
    public string FileName { get; }

    /// <summary>The multiple of the window size the picture is drawn at.</summary>
    public int SuperSize { get; }

    // The device may finish the file on a worker thread: the path or error is written before the state, and the
    // state is read and written as a volatile value, so a reader that sees the outcome also sees its details.
    private volatile int _state;

    /// <summary>Whether the picture is written yet, and how it went.</summary>
    public ScreenshotState State => (ScreenshotState)_state;

    /// <summary>The full path of the written picture, once saved.</summary>
    public string? SavedPath { get; private set; }

    /// <summary>Why no picture was written, once failed.</summary>
    public string? Error { get; private set; }

    /// <summary>Marks the request saved at <paramref name="path"/> (from any thread).</summary>
    public void Succeed(string path)
    {
        SavedPath = path;
        _state = (int)ScreenshotState.Saved;
    }

    /// <summary>Marks the request failed for <paramref name="error"/> (from any thread).</summary>
    public void Fail(string error)
    {
        Error = error;
        _state = (int)ScreenshotState.Failed;
    }

    /// <summary>A request that failed before it was asked for.</summary>
    public static ScreenshotRequest Failed(string fileName, int superSize, string error)
    {
        var request = new ScreenshotRequest(fileName, superSize);
        request.Fail(error);
        return request;
    }

    /// <summary>True when <paramref name="fileName"/> is a plain file name: no folder, not "." or "..", no invalid characters.</summary>
    public static bool IsPlainFileName(string? fileName) =>
        !string.IsNullOrWhiteSpace(fileName)
        && Path.GetFileName(fileName) == fileName
        && fileName is not ("." or "..")
        && fileName.AsSpan().IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && fileName.IndexOf('\\') < 0;
}
