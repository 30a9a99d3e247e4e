using System.Text;

namespace HazardSprint.Platform.Services;

/// <summary>
/// The game's settings: link addresses, the internet check address, ad and mail settings, and the player's
/// own choices (sound volumes, full screen, vertical sync, the frame-rate counter, the window's place).
/// Read from settings.json and HAZARDSPRINT_* environment variables by <see cref="SettingsLoader"/>; the player's
/// choices are changed in the game through <see cref="LiveSettings"/>, which writes them back to settings.json.
/// <see cref="ToString"/> masks the mail password, so a settings object can be logged safely.
/// </summary>
public sealed record GameSettings
{
    /// <summary>The mask shown in place of a password that is set.</summary>
    public const string SecretMask = "********";

    /// <summary>
    /// This game's own page, opened by "Rate Us" and the review link. Empty until the game has a published page:
    /// the controls then show as unavailable.
    /// </summary>
    public string RateUsUrl { get; init; } = string.Empty;

    /// <summary>The page of more games, opened by the "More games" link: a catalogue of free games.</summary>
    public string MoreGamesUrl { get; init; } = "https://libregamewiki.org/List_of_games";

    /// <summary>The page the extra link opens unless the scene gives one (another page of free games than <see cref="MoreGamesUrl"/>).</summary>
    public string OpenLinkUrl { get; init; } = "https://itch.io/games/free";

    /// <summary>
    /// The address whose host is contacted to tell whether the internet is reachable: by default a public
    /// connectivity-check endpoint that is up around the clock (a TCP connect to its port 80, nothing is downloaded).
    /// </summary>
    public string InternetCheckUrl { get; init; } = "http://connectivitycheck.gstatic.com/generate_204";

    /// <summary>The game id at the ad network; empty when ads are not set up.</summary>
    public string AdGameId { get; init; } = string.Empty;

    /// <summary>True to ask the ad network for test ads only.</summary>
    public bool AdTestMode { get; init; } = true;

    /// <summary>The mail server used to send redeem mails; empty when mail is not set up.</summary>
    public string SmtpHost { get; init; } = string.Empty;

    /// <summary>The mail server port (587, submission with STARTTLS, by default).</summary>
    public int SmtpPort { get; init; } = 587;

    /// <summary>The user name at the mail server.</summary>
    public string SmtpUser { get; init; } = string.Empty;

    /// <summary>The password at the mail server: never logged or shown; comes only from the environment or the settings file.</summary>
    public string SmtpPassword { get; init; } = string.Empty;

    /// <summary>The sender address of redeem mails.</summary>
    public string SmtpFrom { get; init; } = string.Empty;

    /// <summary>Where redeem mails are sent.</summary>
    public string RedeemRecipient { get; init; } = string.Empty;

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

    /// <summary>Width of the window's drawing area in pixels when it is not full screen.</summary>
    public int WindowWidth { get; init; } = DefaultWindowWidth;

    /// <summary>Height of the window's drawing area in pixels when it is not full screen.</summary>
    public int WindowHeight { get; init; } = DefaultWindowHeight;

    /// <summary>Left edge of the window on the desktop; null centres the window.</summary>
    public int? WindowX { get; init; }

    /// <summary>Top edge of the window on the desktop; null centres the window.</summary>
    public int? WindowY { get; init; }

    /// <summary>The window's width on a first start.</summary>
    public const int DefaultWindowWidth = 1280;

    /// <summary>The window's height on a first start.</summary>
    public const int DefaultWindowHeight = 720;

    /// <summary>The smallest window the screens are laid out for.</summary>
    public const int MinWindowWidth = 800, MinWindowHeight = 450;

    /// <summary>The settings as text with the password masked.</summary>
    public string Describe() => ToString();

    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append("RateUsUrl = ").Append(RateUsUrl)
            .Append(", MoreGamesUrl = ").Append(MoreGamesUrl)
            .Append(", OpenLinkUrl = ").Append(OpenLinkUrl)
            .Append(", InternetCheckUrl = ").Append(InternetCheckUrl)
            .Append(", AdGameId = ").Append(AdGameId)
            .Append(", AdTestMode = ").Append(AdTestMode ? "true" : "false")
            .Append(", SmtpHost = ").Append(SmtpHost)
            .Append(", SmtpPort = ").Append(SmtpPort)
            .Append(", SmtpUser = ").Append(SmtpUser)
            .Append(", SmtpPassword = ").Append(SmtpPassword.Length == 0 ? "(not set)" : SecretMask)
            .Append(", SmtpFrom = ").Append(SmtpFrom)
            .Append(", RedeemRecipient = ").Append(RedeemRecipient)
            .Append(", EffectsVolume = ").Append(EffectsVolume.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Append(", MusicVolume = ").Append(MusicVolume.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Append(", Muted = ").Append(Muted ? "true" : "false")
            .Append(", FullScreen = ").Append(FullScreen ? "true" : "false")
            .Append(", VSync = ").Append(VSync ? "true" : "false")
            .Append(", ShowFrameRate = ").Append(ShowFrameRate ? "true" : "false")
            .Append(", Window = ").Append(WindowWidth).Append('x').Append(WindowHeight)
            .Append(" at ").Append(WindowX is { } x ? x.ToString(System.Globalization.CultureInfo.InvariantCulture) : "centre")
            .Append(',').Append(WindowY is { } y ? y.ToString(System.Globalization.CultureInfo.InvariantCulture) : "centre");
        return true;
    }
}
