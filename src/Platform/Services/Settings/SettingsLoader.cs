using HazardSprint.Platform.Services.Logs;
using HazardSprint.Platform.Services.Paths;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace HazardSprint.Platform.Services.Settings;

/// <summary>
/// Loads <see cref="GameSettings"/>: defaults, then settings.json, then HAZARDSPRINT_* environment variables.
/// A missing file gives the defaults; a malformed file gives the defaults and one warning; unknown keys and
/// invalid values are ignored with a warning; a key given twice is warned about and its last value counts. Setting values are never written to the log.
/// When settings.json does not exist, settings.example.json is written beside it with every key at its default
/// (never a secret), so the player can find the keys and copy the ones they want.
/// </summary>
public sealed class SettingsLoader
{
    /// <summary>The prefix of the environment variables that override the settings file.</summary>
    public const string EnvironmentPrefix = "HAZARDSPRINT_";

    /// <summary>The name of the template file written beside a missing settings file.</summary>
    public const string TemplateFileName = "settings.example.json";

    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly byte[] Utf8ByteOrderMark = [0xEF, 0xBB, 0xBF];

    private readonly ILog _log;
    private readonly Func<string, string?> _environment;
    private readonly Dictionary<string, List<KeyValuePair<string, JsonElement>>> _readFiles = new(StringComparer.Ordinal);

    /// <summary>A loader that warns through <paramref name="log"/> and reads variables through <paramref name="environment"/> (the process environment when null).</summary>
    public SettingsLoader(ILog log, Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _environment = environment ?? Environment.GetEnvironmentVariable;
    }

    /// <summary>True (the default) to write the template file when the settings file does not exist.</summary>
    public bool WriteTemplate { get; init; } = true;

    /// <summary>The game's own groups of settings, read from the same file: their keys are known, and in the template.</summary>
    public IReadOnlyList<ISettingsSchema> OtherSchemas { get; init; } = [];

    /// <summary>The template text of the runtime's settings alone.</summary>
    public static string TemplateJson() => TemplateJson([]);

    /// <summary>The template text: every setting at its default, secrets left out, indented JSON.</summary>
    public static string TemplateJson(IReadOnlyList<ISettingsSchema> otherSchemas)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            GameSettings.Schema.WriteTemplate(writer);
            foreach (var schema in otherSchemas)
            {
                schema.WriteTemplate(writer);
            }

            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>Loads the settings from the settings file of <paramref name="paths"/> and the environment.</summary>
    public GameSettings Load(AppPaths paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        return Load(paths.SettingsFile);
    }

    /// <summary>Loads the runtime's settings from <paramref name="settingsFile"/> and the environment; never throws for a bad file.</summary>
    public GameSettings Load(string settingsFile) => Load(settingsFile, GameSettings.Schema);

    /// <summary>
    /// Loads one group of settings from <paramref name="settingsFile"/> and the environment; never throws for a bad
    /// file. The file is read once per loader: warnings about the file itself are given by the first load only.
    /// </summary>
    public T Load<T>(string settingsFile, SettingsSchema<T> schema)
        where T : notnull
    {
        ArgumentException.ThrowIfNullOrEmpty(settingsFile);
        ArgumentNullException.ThrowIfNull(schema);
        var path = Path.GetFullPath(settingsFile);
        if (!_readFiles.TryGetValue(path, out var entries))
        {
            entries = ReadFile(path);
            _readFiles[path] = entries;
        }

        var settings = schema.Defaults;
        foreach (var (key, value) in entries)
        {
            var field = schema.Find(key);
            if (field is null || value.ValueKind == JsonValueKind.Null)
            {
                continue;
            }

            var updated = field.FromJson(settings, value);
            if (updated is null)
            {
                _log.Warning($"Settings file '{path}': '{field.Name}' must be {field.Expected}; the value was ignored.");
                continue;
            }

            settings = updated;
        }

        return ApplyEnvironment(settings, schema);
    }

    private List<KeyValuePair<string, JsonElement>> ReadFile(string path)
    {
        var entries = new List<KeyValuePair<string, JsonElement>>();
        if (!File.Exists(path))
        {
            _log.Info($"No settings file at '{path}'; using the defaults.");
            if (WriteTemplate)
            {
                WriteTemplateBeside(path);
            }

            return entries;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Settings file '{path}' could not be read ({ex.Message}); using the defaults.");
            return entries;
        }

        // Windows editors save UTF-8 with a byte order mark, which the JSON reader does not skip by itself.
        var text = bytes.AsMemory();
        if (text.Span.StartsWith(Utf8ByteOrderMark))
        {
            text = text[Utf8ByteOrderMark.Length..];
        }

        // The JSON reader only checks the text of keys and strings when they are read, and then throws
        // InvalidOperationException; check the whole file first so bad text is a warning, not a crash.
        if (!Utf8.IsValid(text.Span))
        {
            _log.Warning($"Settings file '{path}' is not UTF-8 text; using the defaults.");
            return entries;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, ParseOptions);
        }
        catch (JsonException ex)
        {
            var line = (ex.LineNumber ?? 0) + 1;
            var position = (ex.BytePositionInLine ?? 0) + 1;
            _log.Warning($"Settings file '{path}' is not valid JSON (line {line}, position {position}); using the defaults.");
            return entries;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                _log.Warning($"Settings file '{path}' does not hold a JSON object of settings; using the defaults.");
                return entries;
            }

            var warnedTwice = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (!IsKnown(property.Name))
                {
                    _log.Warning($"Settings file '{path}': unknown key '{property.Name}' ignored.");
                    continue;
                }

                // Keys match ignoring case, so "MusicVolume" and "musicvolume" are one key given twice.
                var earlier = entries.FindIndex(e => string.Equals(e.Key, property.Name, StringComparison.OrdinalIgnoreCase));
                if (earlier >= 0)
                {
                    if (warnedTwice.Add(property.Name)) _log.Warning($"Settings file '{path}': '{property.Name}' is given more than once; the last one counts.");
                    entries.RemoveAt(earlier);
                }

                entries.Add(new(property.Name, property.Value.Clone()));
            }

            return entries;
        }
    }

    private bool IsKnown(string key)
    {
        if (GameSettings.Schema.Find(key) is not null)
        {
            return true;
        }

        foreach (var schema in OtherSchemas)
        {
            foreach (var known in schema.Keys)
            {
                if (string.Equals(known, key, StringComparison.OrdinalIgnoreCase))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private T ApplyEnvironment<T>(T settings, SettingsSchema<T> schema)
        where T : notnull
    {
        foreach (var field in schema.Fields)
        {
            // An empty variable counts as unset, as launchers and env files often define variables empty.
            var text = _environment(field.EnvironmentName);
            if (string.IsNullOrEmpty(text))
            {
                continue;
            }

            var updated = field.FromText(settings, text);
            if (updated is null)
            {
                _log.Warning($"Environment variable {field.EnvironmentName} must be {field.Expected}; the value was ignored.");
                continue;
            }

            settings = updated;
        }

        return settings;
    }

    private void WriteTemplateBeside(string settingsPath)
    {
        var folder = Path.GetDirectoryName(settingsPath)!;
        var templatePath = Path.Combine(folder, TemplateFileName);
        var text = TemplateJson(OtherSchemas);
        try
        {
            if (File.Exists(templatePath) && File.ReadAllText(templatePath) == text)
            {
                return;
            }

            Directory.CreateDirectory(folder);
            var temporary = templatePath + ".tmp";
            File.WriteAllText(temporary, text);
            File.Move(temporary, templatePath, overwrite: true);
            _log.Info($"Wrote the settings template '{templatePath}'; copy keys from it into '{settingsPath}' to change them.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Settings template '{templatePath}' could not be written ({ex.Message}).");
        }
    }
}
