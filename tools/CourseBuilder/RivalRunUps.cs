using System.Text.Json;

namespace HazardSprint.CourseBuilder;

/// <summary>
/// The rivals' run-up speeds, one per racer and hazard of each course: the computer racers cannot see, so the
/// speed each takes from a hazard's checkpoint is the one that, on that course and at that racer's pace, brings it
/// to the hazard's edge as the lane clears. They are timed in the game itself (the bench's rival-runups
/// measurement races each course and tries the speeds hazard by hazard, then the pace home past the last hazard
/// that puts the faster rival a set share behind a well-timed run) and kept in rival-runups.json beside this file;
/// a course or hazard missing there runs up at the standard speed.
/// </summary>
internal static class RivalRunUps
{
    private static Dictionary<string, float[][]>? _table;

    /// <summary>The run-up speeds of course <paramref name="id"/> ("level7"), two rows of <paramref name="hazards"/> (0: untimed).</summary>
    public static float[][] For(string id, int hazards)
    {
        _table ??= Load();
        var rows = new[] { new float[hazards], new float[hazards] };
        if (!_table.TryGetValue(id, out var timed)) return rows;
        for (int r = 0; r < 2 && r < timed.Length; r++)
            for (int h = 0; h < hazards && h < timed[r].Length; h++) rows[r][h] = timed[r][h];
        return rows;
    }

    /// <summary>How many times hazard <paramref name="hazard"/> of course <paramref name="id"/> was eased: each time no run-up got a blind rival past it, it goes slower.</summary>
    public static int Eased(string id, int hazard)
    {
        _table ??= Load();
        return _table.TryGetValue(id + " eased", out var rows) && rows.Length > 0 ? rows[0].Count(h => h == hazard) : 0;
    }

    /// <summary>The two racers' paces home past the last hazard of course <paramref name="id"/>, or none.</summary>
    public static float[] Home(string id)
    {
        _table ??= Load();
        return _table.TryGetValue(id + " home", out var rows) && rows.Length > 0 ? rows[0] : [];
    }

    /// <summary>
    /// The moment of its beat hazard <paramref name="hazard"/> of course <paramref name="id"/> starts at, as a share of
    /// the beat (set in the game against a player who never lets go: the bench's holder-phases measurement); 0 where
    /// none was set.
    /// </summary>
    public static float Phase(string id, int hazard)
    {
        _table ??= Load();
        return _table.TryGetValue(id + " phases", out var rows) && rows.Length > 0 && hazard < rows[0].Length ? rows[0][hazard] : 0f;
    }

    private static Dictionary<string, float[][]> Load()
    {
        string file = Path.Combine(AppContext.BaseDirectory, "rival-runups.json");
        if (!File.Exists(file)) return new Dictionary<string, float[][]>();
        return JsonSerializer.Deserialize<Dictionary<string, float[][]>>(File.ReadAllText(file)) ?? new Dictionary<string, float[][]>();
    }
}
