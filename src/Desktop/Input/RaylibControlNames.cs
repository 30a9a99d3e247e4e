using HazardSprint.Platform.Services.Input;
using Raylib_cs;

namespace HazardSprint.Desktop.Input;

/// <summary>The raylib key and button behind each name of <see cref="ControlNames"/>.</summary>
internal static class RaylibControlNames
{
    private static readonly Dictionary<string, KeyboardKey> KeyByName = BuildKeys();

    private static readonly Dictionary<string, GamepadButton> ButtonByName = new(StringComparer.Ordinal)
    {
        ["South"] = GamepadButton.RightFaceDown,
        ["East"] = GamepadButton.RightFaceRight,
        ["West"] = GamepadButton.RightFaceLeft,
        ["North"] = GamepadButton.RightFaceUp,
        ["DpadUp"] = GamepadButton.LeftFaceUp,
        ["DpadDown"] = GamepadButton.LeftFaceDown,
        ["DpadLeft"] = GamepadButton.LeftFaceLeft,
        ["DpadRight"] = GamepadButton.LeftFaceRight,
        ["LeftShoulder"] = GamepadButton.LeftTrigger1,
        ["RightShoulder"] = GamepadButton.RightTrigger1,
        ["LeftTrigger"] = GamepadButton.LeftTrigger2,
        ["RightTrigger"] = GamepadButton.RightTrigger2,
        ["Back"] = GamepadButton.MiddleLeft,
        ["Guide"] = GamepadButton.Middle,
        ["Start"] = GamepadButton.MiddleRight,
        ["LeftStick"] = GamepadButton.LeftThumb,
        ["RightStick"] = GamepadButton.RightThumb,
    };

    /// <summary>Every keyboard key that has a name, with it, in the order of <see cref="ControlNames.Keys"/>.</summary>
    public static readonly (KeyboardKey Key, string Name)[] AllKeys = ControlNames.Keys.Select(n => (KeyByName[n], n)).ToArray();

    /// <summary>Every gamepad button that has a name, with it, in the order of <see cref="ControlNames.Buttons"/>.</summary>
    public static readonly (GamepadButton Button, string Name)[] AllButtons = ControlNames.Buttons.Select(n => (ButtonByName[n], n)).ToArray();

    /// <summary>The raylib key of a name (Null for a name that is none).</summary>
    public static KeyboardKey Key(string name) => KeyByName.GetValueOrDefault(name, KeyboardKey.Null);

    /// <summary>The raylib button of a name (Unknown for a name that is none).</summary>
    public static GamepadButton Button(string name) => ButtonByName.GetValueOrDefault(name, GamepadButton.Unknown);

    private static Dictionary<string, KeyboardKey> BuildKeys()
    {
        string[] digits = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];
        var keys = new Dictionary<string, KeyboardKey>(StringComparer.Ordinal);
        foreach (var name in ControlNames.Keys)
        {
            string raylibName = name switch
            {
                [>= '0' and <= '9'] => digits[name[0] - '0'],
                "Menu" => nameof(KeyboardKey.KeyboardMenu),
                _ when name.StartsWith("Keypad", StringComparison.Ordinal) => "Kp" + name["Keypad".Length..],
                _ => name,
            };
            if (!Enum.TryParse<KeyboardKey>(raylibName, out var key)) throw new InvalidOperationException($"No raylib key for '{name}'.");
            keys[name] = key;
        }

        return keys;
    }
}
