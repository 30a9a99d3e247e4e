using System.Globalization;
using System.Text;
using System.Text.Json;

namespace HazardSprint.Platform.Services;

/// <summary>One setting: its key in settings.json, its environment variable, and how to read and write it.</summary>
internal sealed class SettingField
{
    // Before the field table below: static fields are set in the order they are written.
    private static readonly string[] PlayerChoiceNames =
    [
        nameof(GameSettings.EffectsVolume), nameof(GameSettings.MusicVolume), nameof(GameSettings.Muted),
        nameof(GameSettings.FullScreen), nameof(GameSettings.VSync), nameof(GameSettings.ShowFrameRate),
        nameof(GameSettings.WindowWidth), nameof(GameSettings.WindowHeight), nameof(GameSettings.WindowX), nameof(GameSettings.WindowY),
    ];

    private readonly Func<GameSettings, JsonElement, GameSettings?> fromJson;
    private readonly Func<GameSettings, string, GameSettings?> fromText;
    private readonly Action<Utf8JsonWriter, GameSettings> writeValue;

    private SettingField(
        string name,
        string expected,
        Func<GameSettings, JsonElement, GameSettings?> fromJson,
        Func<GameSettings, string, GameSettings?> fromText,
        Action<Utf8JsonWriter, GameSettings> writeValue)
    {
        Name = name;
        Expected = expected;
        EnvironmentName = SettingsLoader.EnvironmentPrefix + ToUpperSnake(name);
        this.fromJson = fromJson;
        this.fromText = fromText;
        this.writeValue = writeValue;
    }

    /// <summary>Every setting, in the order of the template file.</summary>
    public static IReadOnlyList<SettingField> All { get; } =
    [
        Text(nameof(GameSettings.RateUsUrl), s => s.RateUsUrl, (s, v) => s with { RateUsUrl = v }),
        Text(nameof(GameSettings.MoreGamesUrl), s => s.MoreGamesUrl, (s, v) => s with { MoreGamesUrl = v }),
        Text(nameof(GameSettings.OpenLinkUrl), s => s.OpenLinkUrl, (s, v) => s with { OpenLinkUrl = v }),
        Text(nameof(GameSettings.InternetCheckUrl), s => s.InternetCheckUrl, (s, v) => s with { InternetCheckUrl = v }),
        Text(nameof(GameSettings.AdGameId), s => s.AdGameId, (s, v) => s with { AdGameId = v }),
        Flag(nameof(GameSettings.AdTestMode), s => s.AdTestMode, (s, v) => s with { AdTestMode = v }),
        Text(nameof(GameSettings.SmtpHost), s => s.SmtpHost, (s, v) => s with { SmtpHost = v }),
        Whole(nameof(GameSettings.SmtpPort), 1, 65535, s => s.SmtpPort, (s, v) => s with { SmtpPort = v }),
        Text(nameof(GameSettings.SmtpUser), s => s.SmtpUser, (s, v) => s with { SmtpUser = v }),
        Text(nameof(GameSettings.SmtpPassword), s => s.SmtpPassword, (s, v) => s with { SmtpPassword = v }),
        Text(nameof(GameSettings.SmtpFrom), s => s.SmtpFrom, (s, v) => s with { SmtpFrom = v }),
        Text(nameof(GameSettings.RedeemRecipient), s => s.RedeemRecipient, (s, v) => s with { RedeemRecipient = v }),
        Fraction(nameof(GameSettings.EffectsVolume), s => s.EffectsVolume, (s, v) => s with { EffectsVolume = v }),
        Fraction(nameof(GameSettings.MusicVolume), s => s.MusicVolume, (s, v) => s with { MusicVolume = v }),
        Flag(nameof(GameSettings.Muted), s => s.Muted, (s, v) => s with { Muted = v }),
        Flag(nameof(GameSettings.FullScreen), s => s.FullScreen, (s, v) => s with { FullScreen = v }),
        Flag(nameof(GameSettings.VSync), s => s.VSync, (s, v) => s with { VSync = v }),
        Flag(nameof(GameSettings.ShowFrameRate), s => s.ShowFrameRate, (s, v) => s with { ShowFrameRate = v }),
        Whole(nameof(GameSettings.WindowWidth), GameSettings.MinWindowWidth, MaxWindowSide, s => s.WindowWidth, (s, v) => s with { WindowWidth = v }),
        Whole(nameof(GameSettings.WindowHeight), GameSettings.MinWindowHeight, MaxWindowSide, s => s.WindowHeight, (s, v) => s with { WindowHeight = v }),
        OptionalWhole(nameof(GameSettings.WindowX), -MaxWindowSide, MaxWindowSide, s => s.WindowX, (s, v) => s with { WindowX = v }),
        OptionalWhole(nameof(GameSettings.WindowY), -MaxWindowSide, MaxWindowSide, s => s.WindowY, (s, v) => s with { WindowY = v }),
    ];

    /// <summary>The player's own choices, which the game writes back to settings.json when they change.</summary>
    public static IReadOnlyList<SettingField> PlayerChoices { get; } = All.Where(f => f.IsPlayerChoice).ToArray();

    /// <summary>The field named <paramref name="name"/> (ignoring case), or null.</summary>
    public static SettingField? Find(string name) =>
        All.FirstOrDefault(f => string.Equals(f.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The largest window side (and distance from the desktop's origin) a settings file may give.</summary>
    private const int MaxWindowSide = 16384;

    /// <summary>The key in settings.json (matched ignoring case).</summary>
    public string Name { get; }

    /// <summary>The environment variable that overrides the file, e.g. HAZARDSPRINT_RATE_US_URL.</summary>
    public string EnvironmentName { get; }

    /// <summary>What a valid value looks like, for warnings (never the value itself).</summary>
    public string Expected { get; }

    /// <summary>True for a choice the player makes in the game (volumes, screen, window), never an account setting.</summary>
    public bool IsPlayerChoice => Array.IndexOf(PlayerChoiceNames, Name) >= 0;


    /// <summary>The settings with this field taken from a JSON value, or null when the value is of the wrong type.</summary>
    public GameSettings? FromJson(GameSettings settings, JsonElement value) => fromJson(settings, value);

    /// <summary>The settings with this field taken from environment text, or null when the text is not valid.</summary>
    public GameSettings? FromText(GameSettings settings, string text) => fromText(settings, text);

    /// <summary>Writes this field's value of <paramref name="settings"/> as a JSON property.</summary>
    public void Write(Utf8JsonWriter writer, GameSettings settings)
    {
        writer.WritePropertyName(Name);
        writeValue(writer, settings);
    }

    /// <summary>"RateUsUrl" as "RATE_US_URL".</summary>
    internal static string ToUpperSnake(string name)
    {
        var builder = new StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]))
            {
                builder.Append('_');
            }

            builder.Append(char.ToUpperInvariant(name[i]));
        }

        return builder.ToString();
    }

    private static SettingField Text(string name, Func<GameSettings, string> get, Func<GameSettings, string, GameSettings> set) =>
        new(
            name,
            "a string",
            (s, e) => e.ValueKind == JsonValueKind.String ? set(s, e.GetString()!) : null,
            set,
            (w, s) => w.WriteStringValue(get(s)));

    private static SettingField Flag(string name, Func<GameSettings, bool> get, Func<GameSettings, bool, GameSettings> set) =>
        new(
            name,
            "true or false",
            (s, e) => e.ValueKind is JsonValueKind.True or JsonValueKind.False ? set(s, e.GetBoolean()) : null,
            (s, t) => ParseFlag(t) is { } flag ? set(s, flag) : null,
            (w, s) => w.WriteBooleanValue(get(s)));

    private static SettingField Whole(string name, int min, int max, Func<GameSettings, int> get, Func<GameSettings, int, GameSettings> set) =>
        new(
            name,
            $"a whole number from {min} to {max}",
            (s, e) => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) && n >= min && n <= max ? set(s, n) : null,
            (s, t) => int.TryParse(t.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max ? set(s, n) : null,
            (w, s) => w.WriteNumberValue(get(s)));

    private static SettingField Fraction(string name, Func<GameSettings, float> get, Func<GameSettings, float, GameSettings> set) =>
        new(
            name,
            "a number from 0 to 1",
            (s, e) => e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var v) && v is >= 0 and <= 1 ? set(s, (float)v) : null,
            (s, t) => double.TryParse(t.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v is >= 0 and <= 1 ? set(s, (float)v) : null,
            // Two decimals are all a slider shows; 0.7 stays 0.7 in the file instead of 0.699999988.
            (w, s) => w.WriteNumberValue(Math.Round((double)get(s), 2)));

    private static SettingField OptionalWhole(string name, int min, int max, Func<GameSettings, int?> get, Func<GameSettings, int?, GameSettings> set) =>
        new(
            name,
            $"a whole number from {min} to {max}, or null",
            (s, e) => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) && n >= min && n <= max ? set(s, n) : null,
            (s, t) => int.TryParse(t.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max ? set(s, n) : null,
            (w, s) =>
            {
                if (get(s) is { } n) w.WriteNumberValue(n);
                else w.WriteNullValue();
            });

    private static bool? ParseFlag(string text) => text.Trim().ToLowerInvariant() switch
    {
        "true" or "1" or "yes" or "on" => true,
        "false" or "0" or "no" or "off" => false,
        _ => null,
    };
}
