using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace HazardSprint.Platform.Services;

/// <summary>
/// Writes the player's choices into settings.json, keeping every other key of the file as it stands (account
/// settings, keys the player typed, even values the loader ignores). The new text goes to a temporary file
/// beside it, is flushed to the disk, and is then renamed over the old file: a crash or a kill at any moment
/// leaves either the old file or the new one, whole. A file that is not a JSON object is kept beside it as
/// settings.json.unreadable-&lt;time&gt; before a fresh one is written. Values are never written to the log.
/// </summary>
public sealed class SettingsWriter
{
    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private readonly ILog log;
    private readonly Func<DateTime> clock;

    /// <summary>A writer that warns through <paramref name="log"/>; <paramref name="clock"/> stamps the copy of an unreadable file.</summary>
    public SettingsWriter(ILog log, Func<DateTime>? clock = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        this.clock = clock ?? (() => DateTime.Now);
    }

    /// <summary>Opens the temporary file the new text is written to; tests replace it to fail part-way.</summary>
    internal Func<string, Stream> OpenTemporary { get; init; } =
        path => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None);

    /// <summary>
    /// Writes the values of <paramref name="keys"/> (names of player choices) from <paramref name="settings"/>
    /// into <paramref name="settingsFile"/>. Returns false, with a warning, when the file could not be written;
    /// the old file is then unchanged.
    /// </summary>
    public bool Write(string settingsFile, GameSettings settings, IEnumerable<string> keys)
    {
        ArgumentException.ThrowIfNullOrEmpty(settingsFile);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(keys);
        var path = Path.GetFullPath(settingsFile);
        var temporary = path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            var root = ReadExisting(path);
            foreach (var key in keys)
            {
                var field = GameSettings.Schema.Find(key);
                if (field is null || !GameSettings.PlayerChoiceKeys.Contains(field.Name)) throw new ArgumentException($"'{key}' is not a choice the game writes.", nameof(keys));
                SetValue(root, field, settings);
            }

            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var bytes = Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
            using (var stream = OpenTemporary(temporary))
            {
                stream.Write(bytes);
                if (stream is FileStream file) file.Flush(flushToDisk: true);
                else stream.Flush();
            }

            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings file '{path}' could not be written ({ex.Message}); the change holds until the game ends.");
            TryDelete(temporary);
            return false;
        }
    }

    private JsonObject ReadExisting(string path)
    {
        if (!File.Exists(path)) return new JsonObject();
        var bytes = File.ReadAllBytes(path);
        var text = bytes.AsSpan();
        if (text.StartsWith("\uFEFF"u8)) text = text[3..];
        try
        {
            if (System.Text.Unicode.Utf8.IsValid(text) && JsonNode.Parse(text, documentOptions: ParseOptions) is JsonObject root)
            {
                // The object is filled on first use: a key given twice only shows here.
                _ = root.Count;
                return root;
            }
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException)
        {
            // Kept aside below, as any other file that is not a JSON object of settings.
        }

        var copy = path + ".unreadable-" + clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        File.Copy(path, copy, overwrite: true);
        log.Warning($"Settings file '{path}' is not a JSON object of settings; it was kept as '{copy}' and a new one is written.");
        return new JsonObject();
    }

    private static void SetValue(JsonObject root, SettingField<GameSettings> field, GameSettings settings)
    {
        // The field's own writer gives the value exactly as the template and the loader spell it.
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            field.Write(writer, settings);
            writer.WriteEndObject();
        }

        var value = JsonNode.Parse(buffer.ToArray())![field.Name]?.DeepClone();
        // A key the player typed in another case keeps its spelling and its place in the file.
        var existing = root.FirstOrDefault(p => string.Equals(p.Key, field.Name, StringComparison.OrdinalIgnoreCase)).Key;
        root[existing ?? field.Name] = value;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A temporary file left behind is harmless: the next write replaces it.
        }
    }
}
