using HazardSprint.Platform.Services.Input;

namespace HazardSprint.Platform.Services.Settings;

// The controls: one key of settings.json per action and device ("HoldKey": "RightShift", "HoldButton": "RightTrigger").
public sealed partial record GameSettings
{
    /// <summary>The keyboard keys and gamepad buttons of every control.</summary>
    public ControlBindings Controls { get; init; } = ControlBindings.Defaults;

    /// <summary>The settings.json key of <paramref name="action"/> on <paramref name="device"/>: "HoldKey", "HoldButton".</summary>
    public static string ControlKey(ControlDevice device, ControlAction action) =>
        action + (device == ControlDevice.Keyboard ? "Key" : "Button");

    private static IEnumerable<SettingField<GameSettings>> ControlFields()
    {
        foreach (var device in new[] { ControlDevice.Keyboard, ControlDevice.Gamepad })
        {
            foreach (var action in ControlBindings.Actions)
            {
                yield return SettingField<GameSettings>.Binding(
                    ControlKey(device, action), device, action, s => s.Controls, (s, v) => s with { Controls = v });
            }
        }
    }

    private static IEnumerable<string> ControlKeys() => ControlFields().Select(f => f.Name);
}
