using HazardSprint.Platform.Services;
using Raylib_cs;

namespace HazardSprint.Desktop.Services;

/// <summary>Writes pictures of the window to PNG files, whole or not at all.</summary>
public static class ScreenCapture
{
    /// <summary>Reads the window's pixels (after EndDrawing) and writes them to <paramref name="path"/>; false (logged) on failure.</summary>
    public static bool Write(string path, ILog log) => TryWrite(path, log, out _);

    /// <summary>Reads the window's pixels (after EndDrawing) and writes them to <paramref name="path"/>; the reason when it fails.</summary>
    public static bool TryWrite(string path, ILog log, out string? error)
    {
        var image = Raylib.LoadImageFromScreen();
        return TryExport(image, path, log, out error);
    }

    /// <summary>
    /// Writes <paramref name="image"/> to <paramref name="path"/> as a PNG and unloads it. The file is written beside
    /// the target and moved over it, so a reader never sees half a picture. False, with the reason logged, on failure.
    /// </summary>
    public static bool TryExport(Image image, string path, ILog log, out string? error)
    {
        error = null;
        try
        {
            if (image.Width == 0 || image.Height == 0)
            {
                error = "the picture could not be read from the window";
                log.Warning($"The screenshot '{path}' could not be read from the window.");
                return false;
            }

            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var partial = path + ".partial.png";
            if (!Raylib.ExportImage(image, partial))
            {
                error = "the file could not be written (is the folder writable, is the disk full?)";
                log.Warning($"The screenshot '{path}' could not be written.");
                TryDelete(partial);
                return false;
            }

            File.Move(partial, path, overwrite: true);
            log.Info($"Screenshot written to {path} ({image.Width}x{image.Height}).");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            log.Warning($"The screenshot '{path}' could not be written: {ex.Message}");
            TryDelete(path + ".partial.png");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done about a leftover partial file.
        }
    }
}
