using HazardSprint.Platform.Services.Logs;
using System.Diagnostics;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace HazardSprint.Platform.Services.Settings;

/// <summary>
/// Writes the player's choices into settings.json, keeping every other key of the file as it stands (account
/// settings, keys the player typed, a key typed twice, even values the loader ignores). The new text goes to a
/// temporary file beside it (settings.json.PID.tmp) that only its owner can read while it is written, takes the
/// old file's permissions (owner-only when the file holds a password or when there was none), is flushed to the
/// disk, and is then renamed over the old file: a crash or a kill at any moment leaves either the old file or the
/// new one, whole. A file that cannot be read as settings is never replaced: the player may still want what is in
/// it. A failure is warned about once per kind, not at every try. Values are never written to the log.
/// </summary>
public sealed class SettingsWriter
{
    /// <summary>What the player is told while a file that cannot be read holds the choices back.</summary>
    public const string UnreadableNote = "Settings not saved: settings.json could not be read";

    /// <summary>What the player is told while the disk refuses the new file (full, read-only, no access).</summary>
    public const string NotWritableNote = "Settings not saved: the settings folder cannot be written";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private const UnixFileMode OwnerBits = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private const UnixFileMode PermissionBits = OwnerBits | UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    // The file is the player's: letters outside ASCII stay as they typed them.
    private static readonly JsonWriterOptions WriteOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly ILog _log;
    private string? _warnedKind;

    /// <summary>A writer that warns through <paramref name="log"/>.</summary>
    public SettingsWriter(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    /// <summary>The game's own groups of settings in the same file: their passwords make the file owner-only.</summary>
    public IReadOnlyList<ISettingsSchema> OtherSchemas { get; init; } = [];

    /// <summary>What the player is told about the last write that failed; null once a write went through.</summary>
    public string? Problem { get; private set; }

    /// <summary>Opens the new temporary file with the given permissions; tests replace it to fail part-way.</summary>
    internal Func<string, UnixFileMode, Stream> OpenTemporary { get; init; } = CreateTemporary;

    /// <summary>The temporary file this process writes the new text of <paramref name="settingsFile"/> to.</summary>
    public static string TemporaryFileOf(string settingsFile) =>
        Path.GetFullPath(settingsFile) + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";

    /// <summary>
    /// Deletes the temporary files a game killed in the middle of a write left beside <paramref name="settingsFile"/>
    /// (settings.json.PID.tmp): each may hold a password. A file of a game still running is left to it.
    /// </summary>
    public static void RemoveLeftovers(string settingsFile, ILog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(settingsFile);
        ArgumentNullException.ThrowIfNull(log);
        var path = Path.GetFullPath(settingsFile);
        var folder = Path.GetDirectoryName(path)!;
        var prefix = Path.GetFileName(path) + ".";
        if (!Directory.Exists(folder)) return;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, prefix + "*.tmp"))
            {
                var name = Path.GetFileName(file);
                var digits = name.AsSpan(prefix.Length, name.Length - prefix.Length - ".tmp".Length);
                if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) || IsThisGameRunning(pid)) continue;
                File.Delete(file);
                log.Info($"Removed '{file}', left by a game that ended in the middle of writing its settings.");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings folder '{folder}': a temporary settings file left by an earlier game could not be removed ({ex.Message}).");
        }
    }

    /// <summary>
    /// Writes the values of <paramref name="keys"/> (names of player choices) from <paramref name="settings"/>
    /// into <paramref name="settingsFile"/>. Returns false when the file could not be written (the old file is
    /// then unchanged) and sets <see cref="Problem"/>; the warning is given the first time a kind of failure occurs.
    /// </summary>
    public bool Write(string settingsFile, GameSettings settings, IEnumerable<string> keys)
    {
        ArgumentException.ThrowIfNullOrEmpty(settingsFile);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(keys);
        var fields = new List<SettingField<GameSettings>>();
        foreach (var key in keys)
        {
            var field = GameSettings.Schema.Find(key);
            if (field is null || !GameSettings.PlayerChoiceKeys.Contains(field.Name)) throw new ArgumentException($"'{key}' is not a choice the game writes.", nameof(keys));
            fields.Add(field);
        }

        var path = Path.GetFullPath(settingsFile);
        var temporary = TemporaryFileOf(path);
        try
        {
            var existing = File.Exists(path) ? File.ReadAllBytes(path) : null;
            byte[] text;
            bool holdsSecret;
            if (existing is null)
            {
                text = NewText(default, fields, settings, out holdsSecret);
            }
            else
            {
                var body = existing.AsMemory();
                if (body.Span.StartsWith("\uFEFF"u8)) body = body[3..];
                if (Unreadable(body, out var document) is { } reason)
                {
                    Failed("unreadable", UnreadableNote, $"Settings file '{path}' {reason}; it is left as it is so nothing in it is lost. The changed choices hold until the game ends and are written once the file can be read.");
                    return false;
                }

                using (document)
                {
                    text = NewText(document!.RootElement, fields, settings, out holdsSecret);
                }
            }

            var mode = OwnerOnly;
            if (existing is not null && !OperatingSystem.IsWindows())
            {
                mode = File.GetUnixFileMode(path) & PermissionBits;
                if (holdsSecret) mode &= OwnerBits;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = OpenTemporary(temporary, mode))
            {
                stream.Write(text);
                if (stream is FileStream file) file.Flush(flushToDisk: true);
                else stream.Flush();
            }

            File.Move(temporary, path, overwrite: true);
            if (_warnedKind is not null) _log.Info($"Settings file '{path}' written again; the changed choices are saved.");
            _warnedKind = null;
            Problem = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            Failed(ex.GetType().Name + ":" + ex.HResult.ToString(CultureInfo.InvariantCulture), NotWritableNote,
                $"Settings file '{path}' could not be written ({ex.Message}); the changed choices are kept and written at the next chance.");
            return false;
        }
    }

    private void Failed(string kind, string note, string warning)
    {
        Problem = note;
        if (kind == _warnedKind) return;
        _warnedKind = kind;
        _log.Warning(warning);
    }

    /// <summary>Why the file's text is not an object of settings, or null with the parsed document.</summary>
    private static string? Unreadable(ReadOnlyMemory<byte> text, out JsonDocument? document)
    {
        document = null;
        // The JSON reader only checks the text of keys and strings when they are read: check the whole file first.
        if (!Utf8.IsValid(text.Span)) return "is not UTF-8 text";
        try
        {
            document = JsonDocument.Parse(text, ParseOptions);
        }
        catch (JsonException ex)
        {
            return $"is not valid JSON (line {(ex.LineNumber ?? 0) + 1}, position {(ex.BytePositionInLine ?? 0) + 1})";
        }

        if (document.RootElement.ValueKind == JsonValueKind.Object) return null;
        document.Dispose();
        document = null;
        return "does not hold a JSON object of settings";
    }

    /// <summary>
    /// The file's keys in their order and spelling, each changed choice written where the file has it (every time,
    /// for a key typed twice) and the new ones at the end. Comments are not kept.
    /// </summary>
    private byte[] NewText(JsonElement root, List<SettingField<GameSettings>> fields, GameSettings settings, out bool holdsSecret)
    {
        holdsSecret = false;
        var written = new HashSet<string>(StringComparer.Ordinal);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriteOptions))
        {
            writer.WriteStartObject();
            if (root.ValueKind == JsonValueKind.Object)
            {
                foreach (var property in root.EnumerateObject())
                {
                    if (IsSecret(property.Name) && property.Value.ValueKind == JsonValueKind.String && property.Value.GetString()!.Length > 0) holdsSecret = true;
                    var field = fields.Find(f => string.Equals(f.Name, property.Name, StringComparison.OrdinalIgnoreCase));
                    if (field is null)
                    {
                        property.WriteTo(writer);
                        continue;
                    }

                    writer.WritePropertyName(property.Name);
                    field.WriteValue(writer, settings);
                    written.Add(field.Name);
                }
            }

            foreach (var field in fields)
            {
                if (written.Add(field.Name)) field.Write(writer, settings);
            }

            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private bool IsSecret(string key)
    {
        foreach (var secret in GameSettings.Schema.SecretKeys)
        {
            if (string.Equals(secret, key, StringComparison.OrdinalIgnoreCase)) return true;
        }

        foreach (var schema in OtherSchemas)
        {
            foreach (var secret in schema.SecretKeys)
            {
                if (string.Equals(secret, key, StringComparison.OrdinalIgnoreCase)) return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A new file only its owner can open, never one left from before (whose permissions it would keep), then given
    /// <paramref name="mode"/> before anything is written to it.
    /// </summary>
    internal static FileStream CreateTemporary(string path, UnixFileMode mode)
    {
        File.Delete(path);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (OperatingSystem.IsWindows()) return new FileStream(path, options);
        options.UnixCreateMode = OwnerOnly;
        var stream = new FileStream(path, options);
        File.SetUnixFileMode(stream.SafeFileHandle, mode);
        return stream;
    }

    private static bool IsThisGameRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var process = Process.GetProcessById(pid);
            using var self = Process.GetCurrentProcess();
            return !process.HasExited && process.ProcessName == self.ProcessName;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A temporary file left behind is removed at the next start.
        }
    }
}
