using System.Globalization;
using System.Text;
using System.Text.Json;

namespace HazardSprint.Platform.Services;

/// <summary>One setting: its key in settings.json, its environment variable, and how to read and write it.</summary>
internal sealed class SettingField
{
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
        Flag(nameof(GameSettings.AdsOff), s => s.AdsOff, (s, v) => s with { AdsOff = v }),
        Text(nameof(GameSettings.SmtpHost), s => s.SmtpHost, (s, v) => s with { SmtpHost = v }),
        Whole(nameof(GameSettings.SmtpPort), 1, 65535, s => s.SmtpPort, (s, v) => s with { SmtpPort = v }),
        Text(nameof(GameSettings.SmtpUser), s => s.SmtpUser, (s, v) => s with { SmtpUser = v }),
        Text(nameof(GameSettings.SmtpPassword), s => s.SmtpPassword, (s, v) => s with { SmtpPassword = v }),
        Text(nameof(GameSettings.SmtpFrom), s => s.SmtpFrom, (s, v) => s with { SmtpFrom = v }),
        Text(nameof(GameSettings.RedeemRecipient), s => s.RedeemRecipient, (s, v) => s with { RedeemRecipient = v }),
    ];

    /// <summary>The key in settings.json (matched ignoring case).</summary>
    public string Name { get; }

    /// <summary>The environment variable that overrides the file, e.g. HAZARDSPRINT_RATE_US_URL.</summary>
    public string EnvironmentName { get; }

    /// <summary>What a valid value looks like, for warnings (never the value itself).</summary>
    public string Expected { get; }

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

    private static bool? ParseFlag(string text) => text.Trim().ToLowerInvariant() switch
    {
        "true" or "1" or "yes" or "on" => true,
        "false" or "0" or "no" or "off" => false,
        _ => null,
    };
}
