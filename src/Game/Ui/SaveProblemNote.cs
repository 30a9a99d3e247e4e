using HazardSprint.Platform.Core;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Ui;

/// <summary>
/// Tells the player, once per run of the game, that progress is not being saved (a read-only data folder, a store
/// that could not be opened): the first time the store reports the problem, <see cref="Note"/> shows its words.
/// </summary>
public class SaveProblemNote : Behaviour
{
    /// <summary>The note to show (it fades by itself).</summary>
    public GameObject? Note;

    /// <summary>The note's text.</summary>
    public Text? Message;

    /// <summary>The note was shown in this run of the game; it survives scene reloads so it shows only once.</summary>
    public static bool Shown;

    /// <summary>Every frame: the first report of a save problem shows the note.</summary>
    protected override void Update()
    {
        if (Shown || Prefs.SaveProblem is not { } problem) return;
        Shown = true;
        if (Message is not null) Message.Value = problem;
        Note?.SetActive(true);
    }
}
