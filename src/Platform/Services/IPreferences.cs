namespace HazardSprint.Platform.Services;

/// <summary>The persistent key-value store of integers and strings that survives runs of the game.</summary>
public interface IPreferences
{
    /// <summary>True when the key has ever been written (as an integer or a string).</summary>
    bool HasKey(string key);

    /// <summary>The integer stored under the key, or <paramref name="defaultValue"/> when absent.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>Writes an integer; visible to every later read at once, persisted by <see cref="Save"/> or a normal quit.</summary>
    void SetInt(string key, int value);

    /// <summary>The string stored under the key, or <paramref name="defaultValue"/> when absent.</summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>Writes a string; persisted like <see cref="SetInt"/>.</summary>
    void SetString(string key, string value);

    /// <summary>Removes every key (a test aid; the game itself never deletes keys).</summary>
    void DeleteAll();

    /// <summary>Makes every write so far persist, as one atomic step.</summary>
    void Save();

    /// <summary>What to tell the player when saves are not reaching the disk (null while they are).</summary>
    string? SaveProblem => null;
}
