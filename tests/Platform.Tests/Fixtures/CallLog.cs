using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Tests.Fixtures;

/// <summary>
/// The calls that recording behaviours saw, in order, shared by every copy of a fixture scene (it is a shared
/// asset, so loads and copies keep the same log). <see cref="Hook"/> lets a test act at an exact moment.
/// </summary>
public sealed class CallLog : ISharedAsset
{
    private readonly List<string> _calls = new();

    /// <summary>The calls so far, oldest first.</summary>
    public IReadOnlyList<string> Calls => _calls;

    /// <summary>Called after each recorded moment with the behaviour and the moment's name.</summary>
    public Action<Recorder, string>? Hook { get; set; }

    /// <summary>Records a line.</summary>
    public void Add(string line) => _calls.Add(line);

    /// <summary>Forgets the calls so far.</summary>
    public void Clear() => _calls.Clear();

    /// <summary>The calls so far as one array, for exact comparisons.</summary>
    public string[] Take()
    {
        var all = _calls.ToArray();
        _calls.Clear();
        return all;
    }
}
