using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Tests.Ui;

/// <summary>A behaviour whose operations note that an action list called them.</summary>
public sealed class ActionRecorder : Behaviour
{
    /// <summary>The operations called, in order.</summary>
    [NotSceneData]
    public List<string> Calls = new();

    /// <summary>Notes "click".</summary>
    public void Clicked() => Calls.Add("click");

    /// <summary>Notes "press".</summary>
    public void Pressed() => Calls.Add("press");

    /// <summary>Notes "release".</summary>
    public void Released() => Calls.Add("release");

    /// <summary>Notes the argument.</summary>
    public void Note(string what) => Calls.Add(what);
}
