using HazardSprint.Platform.Services.Input;
using System.Text.Json;

namespace HazardSprint.Platform.Services.Settings;

// The setting of one control: the names of its keys or buttons.
public sealed partial class SettingField<T>
{
    /// <summary>
    /// The keys (buttons) of <paramref name="action"/> on <paramref name="device"/>: one name of <see cref="ControlNames"/>
    /// ("RightShift"), a list of them (["Home", "F12"]), or none ("" or []) for an action that may go without; the
    /// environment takes the names separated by commas. Written as one name, or as a list when there are more.
    /// </summary>
    public static SettingField<T> Binding(
        string name, ControlDevice device, ControlAction action, Func<T, ControlBindings> get, Func<T, ControlBindings, T> set)
    {
        string what = device == ControlDevice.Keyboard ? "keyboard key" : "gamepad button";
        string expected = ControlBindings.IsRequired(action)
            ? $"the name of a {what} or a list of them (for example \"{ControlBindings.Defaults.Of(device, action).FirstOrDefault()}\")"
            : $"the name of a {what}, a list of them, or \"\" for none";
        T? Bound(T settings, IEnumerable<string?> names)
        {
            var known = new List<string>();
            foreach (var n in names)
            {
                if (n is null || ControlNames.Find(device, n.Trim()) is not { } found) return default;
                if (!known.Contains(found)) known.Add(found);
            }

            if (known.Count == 0 && ControlBindings.IsRequired(action)) return default;
            return set(settings, get(settings).With(device, action, known));
        }

        return new(
            name,
            expected,
            false,
            (s, e) => e.ValueKind switch
            {
                JsonValueKind.String when e.GetString()!.Trim().Length == 0 => Bound(s, []),
                JsonValueKind.String => Bound(s, [e.GetString()]),
                JsonValueKind.Array when e.EnumerateArray().All(v => v.ValueKind == JsonValueKind.String) =>
                    Bound(s, e.EnumerateArray().Select(v => v.GetString())),
                _ => default,
            },
            (s, t) => Bound(s, t.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)),
            (w, s) =>
            {
                var names = get(s).Of(device, action);
                if (names.Count == 1)
                {
                    w.WriteStringValue(names[0]);
                    return;
                }

                w.WriteStartArray();
                foreach (var n in names) w.WriteStringValue(n);
                w.WriteEndArray();
            },
            s => get(s).Of(device, action) is { Count: > 0 } names ? string.Join(",", names) : "none");
    }
}
