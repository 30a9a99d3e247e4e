namespace HazardSprint.Platform.Services.Input;

/// <summary>
/// The names of the keyboard keys and gamepad buttons a control can be bound to, as settings.json spells them, and
/// how the controls screen shows them. Gamepad buttons are named by where they sit on a standard pad (the mapping
/// database puts every known pad's buttons there): south, east, west and north for the four face buttons.
/// </summary>
public static class ControlNames
{
    private static readonly (string Name, string Label)[] KeyTable = BuildKeys();

    private static readonly (string Name, string Label)[] ButtonTable =
    [
        ("South", "A (south)"), ("East", "B (east)"), ("West", "X (west)"), ("North", "Y (north)"),
        ("DpadUp", "D-pad up"), ("DpadDown", "D-pad down"), ("DpadLeft", "D-pad left"), ("DpadRight", "D-pad right"),
        ("LeftShoulder", "LB"), ("RightShoulder", "RB"), ("LeftTrigger", "LT"), ("RightTrigger", "RT"),
        ("Back", "Back"), ("Start", "Start"), ("Guide", "Guide"), ("LeftStick", "Left stick"), ("RightStick", "Right stick"),
    ];

    /// <summary>Every keyboard key name.</summary>
    public static IEnumerable<string> Keys => KeyTable.Select(k => k.Name);

    /// <summary>Every gamepad button name.</summary>
    public static IEnumerable<string> Buttons => ButtonTable.Select(b => b.Name);

    /// <summary>The names of <paramref name="device"/>.</summary>
    public static IEnumerable<string> Of(ControlDevice device) => device == ControlDevice.Keyboard ? Keys : Buttons;

    /// <summary>The name as settings.json spells it when <paramref name="name"/> is one of the device's (ignoring case), else null.</summary>
    public static string? Find(ControlDevice device, string name)
    {
        foreach (var (known, _) in device == ControlDevice.Keyboard ? KeyTable : ButtonTable)
        {
            if (string.Equals(known, name, StringComparison.OrdinalIgnoreCase)) return known;
        }

        return null;
    }

    /// <summary>How the screen shows a key or button: "Right Shift", "Page Up", "A (south)".</summary>
    public static string Label(ControlDevice device, string name)
    {
        foreach (var (known, label) in device == ControlDevice.Keyboard ? KeyTable : ButtonTable)
        {
            if (known == name) return label;
        }

        return name;
    }

    /// <summary>How the screen shows a binding: its names joined by " / ", or "None".</summary>
    public static string Label(ControlDevice device, IReadOnlyList<string> names) =>
        names.Count == 0 ? "None" : string.Join(" / ", names.Select(n => Label(device, n)));

    private static (string, string)[] BuildKeys()
    {
        var keys = new List<(string, string)>();
        for (char c = 'A'; c <= 'Z'; c++) keys.Add((c.ToString(), c.ToString()));
        for (char c = '0'; c <= '9'; c++) keys.Add((c.ToString(), c.ToString()));
        for (int f = 1; f <= 12; f++) keys.Add(("F" + f, "F" + f));
        for (int n = 0; n <= 9; n++) keys.Add(("Keypad" + n, "Keypad " + n));
        keys.AddRange(
        [
            ("Space", "Space"), ("Enter", "Enter"), ("Escape", "Escape"), ("Tab", "Tab"), ("Backspace", "Backspace"),
            ("Insert", "Insert"), ("Delete", "Delete"), ("Up", "Up"), ("Down", "Down"), ("Left", "Left"), ("Right", "Right"),
            ("PageUp", "Page Up"), ("PageDown", "Page Down"), ("Home", "Home"), ("End", "End"),
            ("CapsLock", "Caps Lock"), ("ScrollLock", "Scroll Lock"), ("NumLock", "Num Lock"), ("PrintScreen", "Print Screen"), ("Pause", "Pause"),
            ("LeftShift", "Left Shift"), ("RightShift", "Right Shift"), ("LeftControl", "Left Ctrl"), ("RightControl", "Right Ctrl"),
            ("LeftAlt", "Left Alt"), ("RightAlt", "Right Alt"), ("LeftSuper", "Left Super"), ("RightSuper", "Right Super"), ("Menu", "Menu"),
            ("Apostrophe", "'"), ("Comma", ","), ("Minus", "-"), ("Period", "."), ("Slash", "/"), ("Semicolon", ";"), ("Equal", "="),
            ("LeftBracket", "["), ("Backslash", "\\"), ("RightBracket", "]"), ("Grave", "`"),
            ("KeypadDecimal", "Keypad ."), ("KeypadDivide", "Keypad /"), ("KeypadMultiply", "Keypad *"), ("KeypadSubtract", "Keypad -"),
            ("KeypadAdd", "Keypad +"), ("KeypadEnter", "Keypad Enter"), ("KeypadEqual", "Keypad ="),
        ]);
        return [.. keys];
    }
}
