using System.Globalization;
using System.Text.Json;
using HazardSprint.Platform.Services.Logs;

namespace HazardSprint.Game.Race.Records;

/// <summary>The best run of one level of one track: its time and, when it was recorded, the packed run the ghost replays.</summary>
public sealed record LevelRecord(int Track, int Level, double Best, byte[]? Ghost);

/// <summary>
/// The player's best times, kept in records.json in the data folder, beside the saved progress but apart from it: a
/// damaged file costs the best times only. Each level of each track keeps its best time and the run that set it. A
/// write goes to records.json.PID.tmp, is flushed to the disk and is renamed over the old file, so a crash leaves
/// the old file or the new one, whole. A file that cannot be read is kept as records.json.damaged the first time
/// the book is written. With no file (tests, benches) the book lives in memory only.
/// </summary>
public sealed class RecordBook
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "records.json";

    private const int Format = 1;
    private readonly Dictionary<(int Track, int Level), LevelRecord> _records = new();
    private readonly string? _file;
    private readonly ILog? _log;
    private bool _keepDamaged;
    private string? _warned;

    /// <summary>A book in memory only.</summary>
    public RecordBook()
    {
    }

    /// <summary>The book kept in <paramref name="file"/>, read now; a missing file is an empty book, a damaged one is warned about and read as empty.</summary>
    public RecordBook(string file, ILog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(file);
        ArgumentNullException.ThrowIfNull(log);
        _file = Path.GetFullPath(file);
        _log = log;
        Read();
    }

    /// <summary>The file the book is kept in (null in memory).</summary>
    public string? File => _file;

    /// <summary>Every level's record.</summary>
    public IEnumerable<LevelRecord> Records => _records.Values;

    /// <summary>The record of <paramref name="level"/> on <paramref name="track"/>, or null before its first finish.</summary>
    public LevelRecord? Find(int track, int level) => _records.GetValueOrDefault((track, level));

    /// <summary>
    /// A finish in <paramref name="seconds"/>: it becomes the level's record, with <paramref name="ghost"/>, when it
    /// beats the best (or is the first). Returns whether it did; the book is written at once when it did.
    /// </summary>
    public bool Offer(int track, int level, double seconds, GhostRun? ghost)
    {
        if (!double.IsFinite(seconds) || seconds <= 0) return false;
        var old = Find(track, level);
        if (old is not null && RaceTime.Hundredths(seconds) >= RaceTime.Hundredths(old.Best)) return false;
        _records[(track, level)] = new LevelRecord(track, level, seconds, ghost?.Pack());
        Write();
        return true;
    }

    private void Read()
    {
        var file = _file!;
        if (!System.IO.File.Exists(file))
        {
            _log!.Info($"Best times: no '{file}' yet; every level starts with no best time.");
            return;
        }

        try
        {
            using var doc = JsonDocument.Parse(System.IO.File.ReadAllBytes(file));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format) || format.GetInt32() != Format)
                throw new InvalidDataException("it is not a best-times file of this game");
            var found = new Dictionary<(int, int), LevelRecord>();
            foreach (var e in root.GetProperty("records").EnumerateArray())
            {
                int track = e.GetProperty("track").GetInt32();
                int level = e.GetProperty("level").GetInt32();
                double best = e.GetProperty("best").GetDouble();
                if (track is < 0 or > 1 || level is < 0 or > 1000 || !double.IsFinite(best) || best <= 0 || best > 24 * 3600)
                    throw new InvalidDataException($"a record is out of range (track {track}, level {level})");
                byte[]? ghost = null;
                if (e.TryGetProperty("ghost", out var g) && g.ValueKind == JsonValueKind.String)
                {
                    ghost = g.GetBytesFromBase64();
                    // A run that cannot be replayed is dropped; the time stands.
                    try
                    {
                        GhostRun.Unpack(ghost);
                    }
                    catch (InvalidDataException ex)
                    {
                        _log!.Warning($"Best times: the recorded run of level {level + 1} on track {track} in '{file}' cannot be replayed ({ex.Message}); its best time is kept.");
                        ghost = null;
                    }
                }

                found[(track, level)] = new LevelRecord(track, level, best, ghost);
            }

            foreach (var pair in found) _records[pair.Key] = pair.Value;
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or InvalidOperationException or KeyNotFoundException or FormatException or IOException or UnauthorizedAccessException)
        {
            _records.Clear();
            _keepDamaged = ex is not (IOException or UnauthorizedAccessException);
            _log!.Warning($"Best times: '{file}' could not be read ({ex.Message}); starting with no best times. Saved progress, coins and settings are not affected.");
        }
    }

    private void Write()
    {
        if (_file is null) return;
        var temporary = _file + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
            if (_keepDamaged && System.IO.File.Exists(_file))
            {
                System.IO.File.Copy(_file, _file + ".damaged", overwrite: true);
                _log!.Info($"Best times: the unreadable file is kept as '{_file}.damaged'.");
            }

            _keepDamaged = false;
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    json.WriteStartObject();
                    json.WriteNumber("format", Format);
                    json.WriteStartArray("records");
                    foreach (var r in _records.Values.OrderBy(r => r.Track).ThenBy(r => r.Level))
                    {
                        json.WriteStartObject();
                        json.WriteNumber("track", r.Track);
                        json.WriteNumber("level", r.Level);
                        json.WriteNumber("best", r.Best);
                        if (r.Ghost is not null) json.WriteBase64String("ghost", r.Ghost);
                        json.WriteEndObject();
                    }

                    json.WriteEndArray();
                    json.WriteEndObject();
                }

                stream.Flush(flushToDisk: true);
            }

            System.IO.File.Move(temporary, _file, overwrite: true);
            _warned = null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try
            {
                System.IO.File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // The temporary file stays; the next write replaces it.
            }

            if (_warned != ex.GetType().Name)
            {
                _warned = ex.GetType().Name;
                _log!.Warning($"Best times: '{_file}' could not be written ({ex.Message}); the new best time is kept until the game ends.");
            }
        }
    }
}
