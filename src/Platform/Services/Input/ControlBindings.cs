namespace HazardSprint.Platform.Services.Input;

/// <summary>What a control does: each is bound to keyboard keys and to gamepad buttons the player can change.</summary>
public enum ControlAction
{
    /// <summary>Held, the player's racer runs (drives); in the menus it also presses the control in focus.</summary>
    Hold,

    /// <summary>Presses the control in focus.</summary>
    Press,

    /// <summary>The back button: closes a dialog, pauses a race, leaves a screen.</summary>
    Back,

    /// <summary>Pauses a race and resumes it.</summary>
    Pause,

    /// <summary>Moves the focus up.</summary>
    Up,

    /// <summary>Moves the focus down.</summary>
    Down,

    /// <summary>Moves the focus left (a slider down).</summary>
    Left,

    /// <summary>Moves the focus right (a slider up).</summary>
    Right,

    /// <summary>Moves the focus to the next control in reading order (with Shift: the one before).</summary>
    NextControl,

    /// <summary>Scrolls a list back by a page.</summary>
    PageBack,

    /// <summary>Scrolls a list on by a page.</summary>
    PageOn,

    /// <summary>Saves a screenshot.</summary>
    Screenshot,

    /// <summary>Fills the screen, or returns to the window.</summary>
    FullScreen,
}

/// <summary>The two kinds of device a control is bound on.</summary>
public enum ControlDevice
{
    /// <summary>The keyboard.</summary>
    Keyboard,

    /// <summary>Any gamepad.</summary>
    Gamepad,
}

/// <summary>
/// Which keyboard keys and gamepad buttons stand for each <see cref="ControlAction"/>, by the names of
/// <see cref="ControlNames"/>. Immutable: every change gives new bindings. The defaults: Space (south) holds, Enter
/// (south) presses, Escape (east, back) is the back button, A (start) pauses, the arrows (d-pad) move the focus, Tab
/// goes to the next control, Page Up and Page Down (the shoulder buttons) page, Home and F12 save a screenshot and
/// F11 fills the screen.
/// </summary>
public sealed class ControlBindings : IEquatable<ControlBindings>
{
    private static readonly int ActionCount = Enum.GetValues<ControlAction>().Length;

    private readonly string[][] _keys;
    private readonly string[][] _buttons;

    private ControlBindings(string[][] keys, string[][] buttons)
    {
        _keys = keys;
        _buttons = buttons;
    }

    /// <summary>The game's own bindings.</summary>
    public static ControlBindings Defaults { get; } = BuildDefaults();

    /// <summary>Every action, in the order the controls screen lists them.</summary>
    public static IReadOnlyList<ControlAction> Actions { get; } = Enum.GetValues<ControlAction>();

    /// <summary>
    /// True when the action must keep a key (button) on the device: without it a player on that device alone could
    /// not run, press, go back or move the focus.
    /// </summary>
    public static bool IsRequired(ControlAction action) => action is ControlAction.Hold or ControlAction.Press or ControlAction.Back
        or ControlAction.Up or ControlAction.Down or ControlAction.Left or ControlAction.Right;

    /// <summary>The names bound to <paramref name="action"/> on <paramref name="device"/>, the first one shown first.</summary>
    public IReadOnlyList<string> Of(ControlDevice device, ControlAction action) => Table(device)[(int)action];

    /// <summary>True when every binding is the game's own.</summary>
    public bool IsDefault => SameAs(Defaults);

    /// <summary>
    /// These bindings with <paramref name="action"/> bound to exactly <paramref name="names"/> on <paramref name="device"/>
    /// (names checked by the caller: the settings file's reader), nothing else changed.
    /// </summary>
    public ControlBindings With(ControlDevice device, ControlAction action, IReadOnlyList<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var keys = (string[][])_keys.Clone();
        var buttons = (string[][])_buttons.Clone();
        (device == ControlDevice.Keyboard ? keys : buttons)[(int)action] = [.. names];
        return new ControlBindings(keys, buttons);
    }

    /// <summary>
    /// The player chose <paramref name="name"/> for <paramref name="action"/>: it becomes the action's only key (button),
    /// and leaves any other action it stood for; one that is left with nothing takes the action's old keys instead,
    /// so no two actions swap into silence. Running and pressing may share one (south presses in the menus and runs in
    /// a race). Null when the change would leave a required action (<see cref="IsRequired"/>) with nothing.
    /// </summary>
    public ControlBindings? Rebind(ControlDevice device, ControlAction action, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var table = Table(device);
        var old = table[(int)action];
        if (old.Length == 1 && old[0] == name) return this;
        var next = (string[][])table.Clone();
        next[(int)action] = [name];
        var given = old.Where(n => n != name).ToArray();
        for (int i = 0; i < ActionCount; i++)
        {
            var other = (ControlAction)i;
            if (other == action || IsSharedPair(action, other) || !next[i].Contains(name)) continue;
            var rest = next[i].Where(n => n != name).ToArray();
            if (rest.Length == 0) rest = given;
            if (rest.Length == 0 && IsRequired(other)) return null;
            next[i] = rest;
        }

        return device == ControlDevice.Keyboard ? new ControlBindings(next, _buttons) : new ControlBindings(_keys, next);
    }

    /// <summary>The action <paramref name="name"/> stands for on <paramref name="device"/> besides <paramref name="action"/> that would lose it, or null.</summary>
    public ControlAction? TakenBy(ControlDevice device, ControlAction action, string name)
    {
        var table = Table(device);
        for (int i = 0; i < ActionCount; i++)
        {
            var other = (ControlAction)i;
            if (other != action && !IsSharedPair(action, other) && table[i].Contains(name)) return other;
        }

        return null;
    }

    /// <summary>True when both bind the same names to every action.</summary>
    public bool SameAs(ControlBindings other)
    {
        ArgumentNullException.ThrowIfNull(other);
        for (int i = 0; i < ActionCount; i++)
        {
            if (!_keys[i].SequenceEqual(other._keys[i]) || !_buttons[i].SequenceEqual(other._buttons[i])) return false;
        }

        return true;
    }

    /// <inheritdoc />
    public bool Equals(ControlBindings? other) => other is not null && SameAs(other);

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is ControlBindings other && SameAs(other);

    /// <inheritdoc />
    public override int GetHashCode()
    {
        var hash = new HashCode();
        foreach (var names in _keys.Concat(_buttons))
        {
            foreach (var n in names) hash.Add(n, StringComparer.Ordinal);
            hash.Add(names.Length);
        }

        return hash.ToHashCode();
    }

    private string[][] Table(ControlDevice device) => device == ControlDevice.Keyboard ? _keys : _buttons;

    private static bool IsSharedPair(ControlAction a, ControlAction b) =>
        (a, b) is (ControlAction.Hold, ControlAction.Press) or (ControlAction.Press, ControlAction.Hold);

    private static ControlBindings BuildDefaults()
    {
        var keys = new string[ActionCount][];
        var buttons = new string[ActionCount][];
        void Bind(ControlAction action, string[] k, string[] b)
        {
            keys[(int)action] = k;
            buttons[(int)action] = b;
        }

        Bind(ControlAction.Hold, ["Space"], ["South"]);
        Bind(ControlAction.Press, ["Enter", "KeypadEnter"], ["South"]);
        Bind(ControlAction.Back, ["Escape"], ["East", "Back"]);
        Bind(ControlAction.Pause, ["A"], ["Start"]);
        Bind(ControlAction.Up, ["Up"], ["DpadUp"]);
        Bind(ControlAction.Down, ["Down"], ["DpadDown"]);
        Bind(ControlAction.Left, ["Left"], ["DpadLeft"]);
        Bind(ControlAction.Right, ["Right"], ["DpadRight"]);
        Bind(ControlAction.NextControl, ["Tab"], []);
        Bind(ControlAction.PageBack, ["PageUp"], ["LeftShoulder"]);
        Bind(ControlAction.PageOn, ["PageDown"], ["RightShoulder"]);
        Bind(ControlAction.Screenshot, ["Home", "F12"], []);
        Bind(ControlAction.FullScreen, ["F11"], []);
        return new ControlBindings(keys, buttons);
    }
}
