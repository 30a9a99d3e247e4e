using HazardSprint.Platform.Core;
using HazardSprint.Platform.Services.Input;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Flow.Menus;

/// <summary>
/// Maps the back key (escape, a gamepad's back button) to the action list of the screen the player is on.
/// The screens' controls tell it where the player is. An open dialog takes the key first: it runs the dialog's own
/// back actions (closing it, resuming from the pause, leaving the result screen) instead of the screen's.
/// </summary>
public class BackButtonActionController : Behaviour
{
    /// <summary>The player is on the main menu.</summary>
    public bool InsideMainMenu = true;

    /// <summary>The player is on the car selection screen.</summary>
    public bool InsideCarSelection;

    /// <summary>The player is in a race.</summary>
    public bool InsideGamePlay;

    /// <summary>Actions of the back key on the main menu.</summary>
    public CustomEvents FromMainMenuEvents = new();

    /// <summary>Actions of the back key on the car selection screen.</summary>
    public CustomEvents FromCarSelectionEvents = new();

    /// <summary>Actions of the back key during a race.</summary>
    public CustomEvents FromGamePlayEvents = new();

    /// <summary>The player is now on the main menu.</summary>
    public void OnClick_InsideMainMenu()
    {
        InsideMainMenu = true;
        InsideCarSelection = false;
        InsideGamePlay = false;
    }

    /// <summary>The player is now on the car selection screen.</summary>
    public void OnClick_InsideCarSelection()
    {
        InsideMainMenu = false;
        InsideCarSelection = true;
        InsideGamePlay = false;
    }

    /// <summary>The player is now in a race.</summary>
    public void OnClick_InsideGamePlay()
    {
        InsideMainMenu = false;
        InsideCarSelection = false;
        InsideGamePlay = true;
    }

    /// <summary>Every frame: on the frame the back key goes down, runs the open dialog's back actions or else the lists of the screens flagged.</summary>
    protected override void Update()
    {
        if (!Input.IsKeyPressed(Key.Escape)) return;
        // An open dialog (or a text field being typed in) takes the back key before the screen does.
        if (Runtime?.GetFrameSystem<UiSystem>()?.Navigation.Back() == true) return;
        // Each flag is read after the step before has run, so a list that moves the player on is followed.
        if (InsideMainMenu) FromMainMenuEvents.Invoke();
        if (InsideCarSelection) FromCarSelectionEvents.Invoke();
        if (InsideGamePlay) FromGamePlayEvents.Invoke();
    }
}
