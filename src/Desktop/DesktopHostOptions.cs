using HazardSprint.Platform.Loop;

namespace HazardSprint.Desktop;

/// <summary>How the desktop window is opened and, for smoke runs, when it takes a screenshot and closes.</summary>
public sealed class DesktopHostOptions
{
    /// <summary>The window's title.</summary>
    public string Title { get; init; } = "HazardSprint";

    /// <summary>Window width in pixels at start.</summary>
    public int Width { get; init; } = 1280;

    /// <summary>Window height in pixels at start.</summary>
    public int Height { get; init; } = 720;

    /// <summary>
    /// The player's choices: the window opens at the remembered size, place and full screen, and keeps them as they
    /// change; the sound follows the chosen volumes. Null opens at <see cref="Width"/> x <see cref="Height"/> and remembers nothing.
    /// </summary>
    public HazardSprint.Platform.Loop.LiveSettings? Settings { get; init; }

    /// <summary>The content folder (fonts/, sounds/, pictures); null looks for one beside the program or above the working folder.</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>
    /// The player's own gamepad mappings (SDL's gamecontrollerdb format), read after the game's when the file exists;
    /// null reads none.
    /// </summary>
    public string? GamepadMappingsFile { get; init; }

    /// <summary>The folder the game's numbered screenshots are saved in (null: the game saves none).</summary>
    public string? ScreenshotDirectory { get; init; }

    /// <summary>
    /// A folder of the game's own that the drawing library is started in. raylib writes its built-in F12 picture
    /// into the folder it was started in; the window deletes those pictures, so nothing lands in the folder the game
    /// was started from. Null leaves the library in the current folder.
    /// </summary>
    public string? LibraryDirectory { get; init; }

    /// <summary>After this many drawn frames, write a screenshot to <see cref="SmokeScreenshotPath"/> (0: never).</summary>
    public int SmokeScreenshotAfterFrames { get; init; }

    /// <summary>Where the smoke screenshot is written.</summary>
    public string? SmokeScreenshotPath { get; init; }

    /// <summary>Close the window after this many drawn frames (0: run until closed or quit).</summary>
    public int ExitAfterFrames { get; init; }

    /// <summary>
    /// When the window's connection to the X server is dropped while it opens, start this program again in the same
    /// process (the game does; a test or bench process that only hosts the window ends with the no-display message).
    /// </summary>
    public bool StartAgainIfTheWindowFails { get; init; }
}
