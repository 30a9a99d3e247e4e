using HazardSprint.Platform.Core;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Services.Input;
using HazardSprint.Platform.Services.Settings;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Ui;

/// <summary>
/// The controls screen, opened from the settings screen: one row per control with its keyboard key and its gamepad
/// button. Pressing either one listens for the next key (button) of that device, which becomes the control's; a key
/// another control had moves over, and that control takes the old one, so every control keeps a key. The back
/// key (button) keeps the old binding instead (unless it is the back control being bound), as do a press on the other
/// device, a click and <see cref="ListenSeconds"/> without a press. "Reset to defaults" brings every control back.
/// The choices are written to the settings file as they change and when the screen closes.
/// </summary>
public class ControlsPanel : Behaviour
{
    /// <summary>Each control's name on the screen, one per <see cref="ControlBindings.Actions"/>, in that order.</summary>
    public Text[] ActionLabels = [];

    /// <summary>Each control's keyboard button, in the order of <see cref="ControlBindings.Actions"/>; its text shows the keys.</summary>
    public Button[] KeyboardButtons = [];

    /// <summary>Each control's gamepad button, in the order of <see cref="ControlBindings.Actions"/>; its text shows the buttons.</summary>
    public Button[] GamepadButtons = [];

    /// <summary>A line under the rows: what is being listened for, and what the last change did.</summary>
    public Text? Note;

    /// <summary>The control that opened the screen: the focus goes back to it when the screen closes.</summary>
    public Widget? ReturnFocus;

    /// <summary>Seconds of listening before the old binding is kept.</summary>
    public float ListenSeconds = 5f;

    /// <summary>Colour of the button whose key is being listened for.</summary>
    public Color ListeningColor = new(0.96f, 0.70f, 0.16f);

    private ControlAction? _action;
    private ControlDevice _device;
    private double _until;
    private int _shownSeconds;
    private Color _restColor, _restHover;

    private LiveSettings? Choices => Runtime?.GetFrameSystem<LiveSettings>();

    /// <summary>The control whose key is being listened for, or null.</summary>
    public ControlAction? Listening => _action;

    /// <summary>Listens for the keyboard key of the control named <paramref name="action"/> ("Hold", "Pause", ...).</summary>
    public void OnClickKeyboard(string action) => Listen(ControlDevice.Keyboard, action);

    /// <summary>Listens for the gamepad button of the control named <paramref name="action"/>.</summary>
    public void OnClickGamepad(string action) => Listen(ControlDevice.Gamepad, action);

    /// <summary>Brings every control back to the game's own keys and buttons.</summary>
    public void OnClickReset()
    {
        StopListening();
        Choices?.SetControls(ControlBindings.Defaults);
        ShowValues();
        Say("Every control is back to its own key and button.");
    }

    /// <summary>Closes the screen (its changes are written).</summary>
    public void OnClickClose() => GameObject.SetActive(false);

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _action = null;
        ShowValues();
        Say("Choose a key or a button, then press the new one.");
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        StopListening();
        Choices?.Save();
        // The settings screen below is a dialog too: without this its focus would start over on its first control.
        if (ReturnFocus is not null && Runtime?.GetFrameSystem<UiSystem>() is { } ui) ui.Navigation.Focus(ReturnFocus);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_action is not { } action) return;
        if (Input.TakeCaptured() is { } heard)
        {
            EndListening();
            Take(action, heard);
            return;
        }

        double now = Time.UnscaledTime;
        if (now >= _until || Input.IsPointerPressed(PointerButton.Left))
        {
            StopListening();
            Say(now >= _until ? "No key came: the old one stays." : "Nothing changed.");
            return;
        }

        int seconds = Math.Max(1, (int)Math.Ceiling(_until - now));
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            SetValue(_device, action, (_device == ControlDevice.Keyboard ? "Press a key... " : "Press a button... ") + seconds);
        }
    }

    private void Listen(ControlDevice device, string actionName)
    {
        if (!Enum.TryParse<ControlAction>(actionName, out var action)) return;
        StopListening();
        if (!Input.StartCapture(device))
        {
            Say("This input cannot listen for keys.");
            return;
        }

        _action = action;
        _device = device;
        _until = Time.UnscaledTime + ListenSeconds;
        _shownSeconds = 0;
        if (ButtonOf(device, action) is { } button)
        {
            _restColor = button.NormalColor;
            _restHover = button.HoverColor;
            button.NormalColor = ListeningColor;
            button.HoverColor = ListeningColor;
        }

        var back = Choices?.Current.Controls.Of(device, ControlAction.Back) ?? [];
        string keep = action == ControlAction.Back || back.Count == 0 ? "" : $" {ControlNames.Label(device, back)}: keep the old one.";
        Say((device == ControlDevice.Keyboard ? "Press the new key for " : "Press the new button for ") + NameOf(action) + "." + keep);
    }

    private void Take(ControlAction action, CapturedControl heard)
    {
        if (Choices is not { } choices) return;
        var controls = choices.Current.Controls;
        if (heard.Device != _device || (action != ControlAction.Back && controls.Of(_device, ControlAction.Back).Contains(heard.Name)))
        {
            Say("Nothing changed.");
            return;
        }

        var taken = controls.TakenBy(_device, action, heard.Name);
        if (controls.Rebind(_device, action, heard.Name) is not { } next)
        {
            Say($"{ControlNames.Label(_device, heard.Name)} stays with {NameOf(taken ?? action)}: it needs it.");
            return;
        }

        choices.SetControls(next);
        ShowValues();
        string label = ControlNames.Label(_device, heard.Name);
        Say(taken is { } other
            ? $"{NameOf(action)}: {label}. {NameOf(other)} now has {ControlNames.Label(_device, next.Of(_device, other))}."
            : $"{NameOf(action)}: {label}.");
    }

    private void StopListening()
    {
        if (_action is null) return;
        Input.StopCapture();
        EndListening();
    }

    private void EndListening()
    {
        if (_action is { } action && ButtonOf(_device, action) is { } button)
        {
            button.NormalColor = _restColor;
            button.HoverColor = _restHover;
        }

        _action = null;
        ShowValues();
    }

    private void ShowValues()
    {
        var controls = Choices?.Current.Controls ?? ControlBindings.Defaults;
        foreach (var action in ControlBindings.Actions)
        {
            SetValue(ControlDevice.Keyboard, action, ControlNames.Label(ControlDevice.Keyboard, controls.Of(ControlDevice.Keyboard, action)));
            SetValue(ControlDevice.Gamepad, action, ControlNames.Label(ControlDevice.Gamepad, controls.Of(ControlDevice.Gamepad, action)));
        }
    }

    private void SetValue(ControlDevice device, ControlAction action, string value)
    {
        if (ButtonOf(device, action)?.GetComponentInChildren<Text>() is { } text) text.Value = value;
    }

    private Button? ButtonOf(ControlDevice device, ControlAction action)
    {
        var buttons = device == ControlDevice.Keyboard ? KeyboardButtons : GamepadButtons;
        return (int)action < buttons.Length ? buttons[(int)action] : null;
    }

    private string NameOf(ControlAction action) =>
        (int)action < ActionLabels.Length && ActionLabels[(int)action] is { } label ? label.Value : action.ToString();

    private void Say(string message)
    {
        if (Note is not null) Note.Value = message;
    }
}
