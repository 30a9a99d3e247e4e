using System.Text;

namespace HazardSprint.Platform.Services.Settings;

/// <summary>
/// The runtime's settings: the internet check address, the ad settings, and the player's own
/// choices (sound volumes, full screen, vertical sync, the frame-rate counter, the window's size and place, the controls).
/// Read from settings.json and HAZARDSPRINT_* environment variables by <see cref="SettingsLoader"/>; the game
/// reads its own settings (the mail account of redeems, the link addresses) from the same file through its own schema. The player's
/// choices are changed in the game through the frame loop's LiveSettings, which writes them back to settings.json.
/// </summary>
public sealed partial record GameSettings
{
    /// <summary>The mask shown in place of a password that is set.</summary>
    public const string SecretMask = SettingNames.SecretMask;

    /// <summary>The fields of the runtime's settings, in the order of the template file.</summary>
    public static SettingsSchema<GameSettings> Schema { get; } = new(
        new GameSettings(),
        [
            SettingField<GameSettings>.Text(nameof(InternetCheckUrl), s => s.InternetCheckUrl, (s, v) => s with { InternetCheckUrl = v }),
            SettingField<GameSettings>.Text(nameof(AdGameId), s => s.AdGameId, (s, v) => s with { AdGameId = v }),
            SettingField<GameSettings>.Flag(nameof(AdTestMode), s => s.AdTestMode, (s, v) => s with { AdTestMode = v }),
            SettingField<GameSettings>.Flag(nameof(AdsOff), s => s.AdsOff, (s, v) => s with { AdsOff = v }),
            SettingField<GameSettings>.Fraction(nameof(EffectsVolume), s => s.EffectsVolume, (s, v) => s with { EffectsVolume = v }),
            SettingField<GameSettings>.Fraction(nameof(MusicVolume), s => s.MusicVolume, (s, v) => s with { MusicVolume = v }),
            SettingField<GameSettings>.Flag(nameof(Muted), s => s.Muted, (s, v) => s with { Muted = v }),
            SettingField<GameSettings>.Flag(nameof(FullScreen), s => s.FullScreen, (s, v) => s with { FullScreen = v }),
            SettingField<GameSettings>.Flag(nameof(VSync), s => s.VSync, (s, v) => s with { VSync = v }),
            SettingField<GameSettings>.Flag(nameof(ShowFrameRate), s => s.ShowFrameRate, (s, v) => s with { ShowFrameRate = v }),
            SettingField<GameSettings>.Flag(nameof(ShowGhost), s => s.ShowGhost, (s, v) => s with { ShowGhost = v }),
            SettingField<GameSettings>.Whole(nameof(WindowWidth), MinWindowWidth, MaxWindowSide, s => s.WindowWidth, (s, v) => s with { WindowWidth = v }),
            SettingField<GameSettings>.Whole(nameof(WindowHeight), MinWindowHeight, MaxWindowSide, s => s.WindowHeight, (s, v) => s with { WindowHeight = v }),
            SettingField<GameSettings>.OptionalWhole(nameof(WindowX), -MaxWindowSide, MaxWindowSide, s => s.WindowX, (s, v) => s with { WindowX = v }),
            SettingField<GameSettings>.OptionalWhole(nameof(WindowY), -MaxWindowSide, MaxWindowSide, s => s.WindowY, (s, v) => s with { WindowY = v }),
            .. ControlFields(),
        ]);

    /// <summary>The keys of the player's own choices: the only keys the game writes back to settings.json.</summary>
    public static IReadOnlyList<string> PlayerChoiceKeys { get; } =
    [
        nameof(EffectsVolume), nameof(MusicVolume), nameof(Muted), nameof(FullScreen), nameof(VSync), nameof(ShowFrameRate), nameof(ShowGhost),
        nameof(WindowWidth), nameof(WindowHeight), nameof(WindowX), nameof(WindowY),
        .. ControlKeys(),
    ];

    /// <summary>The window's width on a first start.</summary>
    public const int DefaultWindowWidth = 1280;

    /// <summary>The window's height on a first start.</summary>
    public const int DefaultWindowHeight = 720;

    /// <summary>The smallest window the screens are laid out for.</summary>
    public const int MinWindowWidth = 800, MinWindowHeight = 450;

    /// <summary>The largest window side (and distance from the desktop's origin) a settings file may give.</summary>
    private const int MaxWindowSide = 16384;

    /// <summary>
    /// An address whose host is contacted (a TCP connect, nothing is downloaded) to tell whether the internet is
    /// reachable. Empty by default: the game then follows what the operating system reports about its network
    /// interfaces and contacts no one.
    /// </summary>
    public string InternetCheckUrl { get; init; } = "";

    /// <summary>The game's id at the video-ad service; with none set the service does not start and no video is ever ready.</summary>
    public string AdGameId { get; init; } = "hazardsprint-local";

    /// <summary>
    /// True to ask the video-ad service for test ads only (every video and the banner are then marked as tests). Off by
    /// default: the videos and the banner are the game's own house ads, nothing a player should see marked as a test.
    /// </summary>
    public bool AdTestMode { get; init; }

    /// <summary>True to switch video ads off: no video is ever ready, so none is shown, and the banner never shows.</summary>
    public bool AdsOff { get; init; }

    /// <summary>Loudness of the sound effects (collisions, coins, buttons, the countdown), 0 to 1.</summary>
    public float EffectsVolume { get; init; } = 0.8f;

    /// <summary>Loudness of the background music, 0 to 1.</summary>
    public float MusicVolume { get; init; } = 0.5f;

    /// <summary>True to silence effects and music alike, keeping both volumes for when sound comes back.</summary>
    public bool Muted { get; init; }

    /// <summary>True to fill the screen with the game (a borderless window the size of the monitor).</summary>
    public bool FullScreen { get; init; }

    /// <summary>True to wait for the monitor's refresh before showing each frame.</summary>
    public bool VSync { get; init; }

    /// <summary>True to show the frames per second in a corner of the screen.</summary>
    public bool ShowFrameRate { get; init; }

    /// <summary>True to race the ghost of the level's best run.</summary>
    public bool ShowGhost { get; init; } = true;

    /// <summary>Width of the window's drawing area in pixels when it is not full screen.</summary>
    public int WindowWidth { get; init; } = DefaultWindowWidth;

    /// <summary>Height of the window's drawing area in pixels when it is not full screen.</summary>
    public int WindowHeight { get; init; } = DefaultWindowHeight;

    /// <summary>Left edge of the window on the desktop; null centres the window.</summary>
    public int? WindowX { get; init; }

    /// <summary>Top edge of the window on the desktop; null centres the window.</summary>
    public int? WindowY { get; init; }

    /// <summary>The settings as text, safe to log.</summary>
    public string Describe() => ToString();

    // The record's generated ToString calls this by name.
#pragma warning disable IDE0051
    private bool PrintMembers(StringBuilder builder)
    {
        var text = Schema.Describe(nameof(GameSettings), this);
        // Describe gives "GameSettings { ... }"; the record's own ToString adds the name and braces itself.
        builder.Append(text, nameof(GameSettings).Length + 3, text.Length - nameof(GameSettings).Length - 5);
        return true;
    }
#pragma warning restore IDE0051
}
