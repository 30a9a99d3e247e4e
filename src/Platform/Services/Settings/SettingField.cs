using System.Globalization;
using System.Text;
using System.Text.Json;

namespace HazardSprint.Platform.Services.Settings;

/// <summary>
/// One setting of a settings record <typeparamref name="T"/>: its key in settings.json, its environment variable,
/// and how to read and write it. A secret field is never written to the template file nor shown in a description.
/// </summary>
public sealed partial class SettingField<T>
    where T : notnull
{
    private readonly Func<T, JsonElement, T?> _fromJson;
    private readonly Func<T, string, T?> _fromText;
    private readonly Action<Utf8JsonWriter, T> _writeValue;
    private readonly Func<T, string> _show;

    private SettingField(
        string name,
        string expected,
        bool isSecret,
        Func<T, JsonElement, T?> fromJson,
        Func<T, string, T?> fromText,
        Action<Utf8JsonWriter, T> writeValue,
        Func<T, string> show)
    {
        Name = name;
        Expected = expected;
        IsSecret = isSecret;
        EnvironmentName = SettingsLoader.EnvironmentPrefix + SettingNames.ToUpperSnake(name);
        _fromJson = fromJson;
        _fromText = fromText;
        _writeValue = writeValue;
        _show = show;
    }

    /// <summary>The key in settings.json (matched ignoring case).</summary>
    public string Name { get; }

    /// <summary>The environment variable that overrides the file, e.g. HAZARDSPRINT_RATE_US_URL.</summary>
    public string EnvironmentName { get; }

    /// <summary>What a valid value looks like, for warnings (never the value itself).</summary>
    public string Expected { get; }

    /// <summary>True for a password: left out of the template and masked in descriptions.</summary>
    public bool IsSecret { get; }

    /// <summary>A text setting.</summary>
    public static SettingField<T> Text(string name, Func<T, string> get, Func<T, string, T> set, bool secret = false) =>
        new(
            name,
            "a string",
            secret,
            (s, e) => e.ValueKind == JsonValueKind.String ? set(s, e.GetString()!) : default,
            set,
            (w, s) => w.WriteStringValue(get(s)),
            s => secret ? (get(s).Length == 0 ? "(not set)" : SettingNames.SecretMask) : get(s));

    /// <summary>
    /// A server's host name or IP address, spaces around it trimmed; empty means not set. Anything else (a line
    /// break, a space, a slash) is refused, so it can never reach a connection as part of a command.
    /// </summary>
    public static SettingField<T> HostName(string name, Func<T, string> get, Func<T, string, T> set)
    {
        T? Read(T s, string text)
        {
            var host = text.Trim();
            return host.Length == 0 || Uri.CheckHostName(host) is UriHostNameType.Dns or UriHostNameType.IPv4 or UriHostNameType.IPv6 ? set(s, host) : default;
        }

        return new(
            name,
            "a host name such as smtp.example.com, or an IP address",
            false,
            (s, e) => e.ValueKind == JsonValueKind.String ? Read(s, e.GetString()!) : default,
            Read,
            (w, s) => w.WriteStringValue(get(s)),
            get);
    }

    /// <summary>A true-or-false setting; the environment also takes 1/0, yes/no and on/off.</summary>
    public static SettingField<T> Flag(string name, Func<T, bool> get, Func<T, bool, T> set) =>
        new(
            name,
            "true or false",
            false,
            (s, e) => e.ValueKind is JsonValueKind.True or JsonValueKind.False ? set(s, e.GetBoolean()) : default,
            (s, t) => ParseFlag(t) is { } flag ? set(s, flag) : default,
            (w, s) => w.WriteBooleanValue(get(s)),
            s => get(s) ? "true" : "false");

    /// <summary>A whole-number setting from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static SettingField<T> Whole(string name, int min, int max, Func<T, int> get, Func<T, int, T> set) =>
        new(
            name,
            $"a whole number from {min} to {max}",
            false,
            (s, e) => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) && n >= min && n <= max ? set(s, n) : default,
            (s, t) => int.TryParse(t.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max ? set(s, n) : default,
            (w, s) => w.WriteNumberValue(get(s)),
            s => get(s).ToString(CultureInfo.InvariantCulture));

    /// <summary>A share from 0 to 1 (a volume), written with two decimals as a slider shows it.</summary>
    public static SettingField<T> Fraction(string name, Func<T, float> get, Func<T, float, T> set) =>
        new(
            name,
            "a number from 0 to 1",
            false,
            (s, e) => e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var v) && v is >= 0 and <= 1 ? set(s, (float)v) : default,
            (s, t) => double.TryParse(t.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v is >= 0 and <= 1 ? set(s, (float)v) : default,
            // 0.7 stays 0.7 in the file instead of 0.699999988.
            (w, s) => w.WriteNumberValue(Math.Round((double)get(s), 2)),
            s => Math.Round((double)get(s), 2).ToString(CultureInfo.InvariantCulture));

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, or null (not set).</summary>
    public static SettingField<T> OptionalWhole(string name, int min, int max, Func<T, int?> get, Func<T, int?, T> set) =>
        new(
            name,
            $"a whole number from {min} to {max}, or null",
            false,
            (s, e) => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) && n >= min && n <= max ? set(s, n) : default,
            (s, t) => int.TryParse(t.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max ? set(s, n) : default,
            (w, s) =>
            {
                if (get(s) is { } n) w.WriteNumberValue(n);
                else w.WriteNullValue();
            },
            s => get(s) is { } n ? n.ToString(CultureInfo.InvariantCulture) : "null");

    /// <summary>The settings with this field taken from a JSON value, or null when the value is of the wrong type.</summary>
    public T? FromJson(T settings, JsonElement value) => _fromJson(settings, value);

    /// <summary>The settings with this field taken from environment text, or null when the text is not valid.</summary>
    public T? FromText(T settings, string text) => _fromText(settings, text);

    /// <summary>Writes this field's value of <paramref name="settings"/> as a JSON property.</summary>
    public void Write(Utf8JsonWriter writer, T settings)
    {
        writer.WritePropertyName(Name);
        _writeValue(writer, settings);
    }

    /// <summary>Writes this field's value of <paramref name="settings"/> alone, after a property name the caller wrote.</summary>
    public void WriteValue(Utf8JsonWriter writer, T settings) => _writeValue(writer, settings);

    /// <summary>The value as it may be shown or logged: a secret as a mask.</summary>
    public string Show(T settings) => _show(settings);

    private static bool? ParseFlag(string text) => text.Trim().ToLowerInvariant() switch
    {
        "true" or "1" or "yes" or "on" => true,
        "false" or "0" or "no" or "off" => false,
        _ => null,
    };
}

/// <summary>Name forms shared by every settings record.</summary>
public static class SettingNames
{
    /// <summary>The mask shown in place of a password that is set.</summary>
    public const string SecretMask = "********";

    /// <summary>"RateUsUrl" as "RATE_US_URL", "SMTPHost" as "SMTP_HOST", "senderMail" as "SENDER_MAIL".</summary>
    public static string ToUpperSnake(string name)
    {
        var builder = new StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            if (i > 0 && char.IsUpper(c))
            {
                // A word starts at a capital after a small letter or digit, or at the last capital of a run
                // of capitals that a small letter follows ("SMTPHost": SMTP_HOST).
                var previous = name[i - 1];
                var next = i + 1 < name.Length ? name[i + 1] : '\0';
                if (!char.IsUpper(previous) || char.IsLower(next))
                {
                    builder.Append('_');
                }
            }

            builder.Append(char.ToUpperInvariant(c));
        }

        return builder.ToString();
    }
}
