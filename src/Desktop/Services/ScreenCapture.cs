using HazardSprint.Platform.Services;
using Raylib_cs;

namespace HazardSprint.Desktop.Services;

/// <summary>Writes what the window shows to a PNG file, optionally scaled up to a multiple of the window size.</summary>
public static class ScreenCapture
{
    /// <summary>Reads the window's pixels (after EndDrawing) and writes them to <paramref name="path"/>; false (logged) on failure.</summary>
    public static bool Write(string path, int superSize, ILog log)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Width == 0 || image.Height == 0)
            {
                log.Warning($"The screenshot '{path}' could not be read from the window.");
                return false;
            }

            if (superSize > 1)
            {
                Raylib.ImageResize(ref image, image.Width * superSize, image.Height * superSize);
            }

            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Written beside the target and moved over it, so a reader never sees half a picture.
            var partial = path + ".partial.png";
            if (!Raylib.ExportImage(image, partial))
            {
                log.Warning($"The screenshot '{path}' could not be written.");
                return false;
            }

            File.Move(partial, path, overwrite: true);

            log.Info($"Screenshot written to {path} ({image.Width}x{image.Height}).");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The screenshot '{path}' could not be written: {ex.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
