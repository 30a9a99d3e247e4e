using HazardSprint.Platform.Core;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Services.Settings;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Ui;

/// <summary>
/// Tells the player that the choices of the settings screen (or the window's size) could not be written: a
/// settings file the game cannot read, a full or read-only disk. The first time in a run of the game that a kind of
/// problem stops a write, <see cref="Note"/> shows its words; the choices hold meanwhile and are written at the
/// next try.
/// </summary>
public class SettingsProblemNote : Behaviour
{
    /// <summary>The note to show (it fades by itself).</summary>
    public GameObject? Note;

    /// <summary>The note's text.</summary>
    public Text? Message;

    /// <summary>The problem shown last in this run of the game; it survives scene reloads so a problem shows only once.</summary>
    public static string? Shown;

    private LiveSettings? _choices;

    /// <inheritdoc />
    protected override void Start() => _choices = Runtime?.GetFrameSystem<LiveSettings>();

    /// <summary>Every frame: a problem not shown before shows the note.</summary>
    protected override void Update()
    {
        if (_choices?.UnsavedNote is not { } problem || problem == Shown) return;
        Shown = problem;
        if (Message is not null) Message.Value = problem;
        Note?.SetActive(true);
    }
}
