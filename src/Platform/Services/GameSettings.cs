using System.Text;

namespace HazardSprint.Platform.Services;

/// <summary>
/// The game's settings: the link addresses, the internet check address, ad and mail settings.
/// Read from settings.json and HAZARDSPRINT_* environment variables by <see cref="SettingsLoader"/>.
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

    /// <summary>The game's id at the video-ad service; with none set the service does not start and no video is ever ready.</summary>
    public string AdGameId { get; init; } = "hazardsprint-local";

    /// <summary>True to ask the video-ad service for test ads only (every video is then marked as a test).</summary>
    public bool AdTestMode { get; init; } = true;

    /// <summary>True to switch video ads off: no video is ever ready, so none is shown, and the banner never shows.</summary>
    public bool AdsOff { get; init; }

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
            .Append(", AdsOff = ").Append(AdsOff ? "true" : "false")
            .Append(", SmtpHost = ").Append(SmtpHost)
            .Append(", SmtpPort = ").Append(SmtpPort)
            .Append(", SmtpUser = ").Append(SmtpUser)
            .Append(", SmtpPassword = ").Append(SmtpPassword.Length == 0 ? "(not set)" : SecretMask)
            .Append(", SmtpFrom = ").Append(SmtpFrom)
            .Append(", RedeemRecipient = ").Append(RedeemRecipient);
        return true;
    }
}
