using System.Collections;
using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Tests.Fixtures;

/// <summary>
/// A behaviour that writes every moment it receives into a shared <see cref="CallLog"/> as "Label.Moment", can be
/// told to throw in one moment, and lets tests reach the protected helpers of <see cref="Behaviour"/>.
/// </summary>
public sealed class Recorder : Behaviour
{
    /// <summary>Name written in front of each moment.</summary>
    public string Label = "";

    /// <summary>Where moments are written.</summary>
    public CallLog? Calls;

    /// <summary>A moment ("Update", "Start", ...) in which this behaviour throws after recording it.</summary>
    public string FailIn = "";

    /// <summary>When false, physics steps are not written (they still run).</summary>
    public bool RecordFixed = true;

    protected internal override void Awake() => Note("Awake");

    protected internal override void OnEnable() => Note("OnEnable");

    protected internal override void Start() => Note("Start");

    protected internal override void FixedUpdate()
    {
        if (RecordFixed) Note("FixedUpdate");
    }

    protected internal override void Update() => Note("Update");

    protected internal override void LateUpdate() => Note("LateUpdate");

    protected internal override void OnDisable() => Note("OnDisable");

    protected internal override void OnApplicationQuit() => Note("OnApplicationQuit");

    /// <summary>An operation for scheduled calls and action lists.</summary>
    public void Ping() => Note("Ping");

    /// <summary>An operation that returns a value, for scheduled calls.</summary>
    public int Score()
    {
        Note("Score");
        return 1;
    }

    /// <summary>A private operation: scheduled calls reach it by name, which the compiler cannot see.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "Called by name through scheduled calls.")]
    private void Hidden() => Note("Hidden");

    /// <summary>An operation that needs an argument, which a scheduled call cannot give.</summary>
    public void Needs(int value) => Note("Needs(" + value + ")");

    /// <summary>An operation with a text, for action lists.</summary>
    public void Mark(string text) => Note("Mark(" + text + ")");

    /// <summary>Starts a timed sequence.</summary>
    public void Begin(string name, IEnumerator routine) => StartSequence(name, routine);

    /// <summary>Stops this behaviour's sequences of a name.</summary>
    public void End(string name) => StopSequence(name);

    /// <summary>True while a sequence of the name runs.</summary>
    public bool Running(string name) => IsSequenceRunning(name);

    /// <summary>Schedules a call of an operation by name.</summary>
    public void Later(string operation, float delaySeconds) => Invoke(operation, delaySeconds);

    /// <summary>Copies a template under a parent.</summary>
    public GameObject Spawn(GameObject template, Transform? parent = null) => Instantiate(template, parent);

    /// <summary>Destroys an object after a delay.</summary>
    public void Remove(GameObject target, float delaySeconds = 0f) => Destroy(target, delaySeconds);

    /// <summary>The first active component of a type anywhere in the scene.</summary>
    public T? FindAnywhere<T>() where T : class => FindObjectOfType<T>();

    private void Note(string moment)
    {
        Calls?.Add(Label + "." + moment);
        Calls?.Hook?.Invoke(this, moment);
        if (moment == FailIn) throw new InvalidOperationException($"{Label} broke in {moment}");
    }
}
