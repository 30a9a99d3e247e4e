using HazardSprint.Platform.Services.Input;

namespace HazardSprint.Platform.Tests.Services;

/// <summary>Choosing a new key for a control: it moves over from any control that had it, and no control is left without one.</summary>
public class ControlBindingsTests
{
    private static readonly ControlBindings D = ControlBindings.Defaults;

    public static TheoryData<ControlDevice, ControlAction, string, ControlAction, string[], string[]> Moves => new()
    {
        // device, action, new name, another action, what the action then has, what the other then has
        { ControlDevice.Keyboard, ControlAction.Hold, "RightShift", ControlAction.Press, ["RightShift"], ["Enter", "KeypadEnter"] },
        // Escape leaves the back control, which takes pause's old A instead of going silent.
        { ControlDevice.Keyboard, ControlAction.Pause, "Escape", ControlAction.Back, ["Escape"], ["A"] },
        // One of two keys moves over: the screenshot control keeps F12.
        { ControlDevice.Keyboard, ControlAction.FullScreen, "Home", ControlAction.Screenshot, ["Home"], ["F12"] },
        // Running and pressing may share a key: Space presses and still runs.
        { ControlDevice.Keyboard, ControlAction.Press, "Space", ControlAction.Hold, ["Space"], ["Space"] },
        // A trigger can run; south still presses in the menus.
        { ControlDevice.Gamepad, ControlAction.Hold, "RightTrigger", ControlAction.Press, ["RightTrigger"], ["South"] },
        // A button that had no control, for a control that had none.
        { ControlDevice.Gamepad, ControlAction.Screenshot, "North", ControlAction.Pause, ["North"], ["Start"] },
        // Start goes to the screenshot control: pause, which may go without a button, is left with none.
        { ControlDevice.Gamepad, ControlAction.Screenshot, "Start", ControlAction.Pause, ["Start"], [] },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_new_key_moves_over_from_the_control_that_had_it(
        ControlDevice device, ControlAction action, string name, ControlAction other, string[] actionHas, string[] otherHas)
    {
        var next = D.Rebind(device, action, name);

        Assert.NotNull(next);
        Assert.Equal(actionHas, next.Of(device, action));
        Assert.Equal(otherHas, next.Of(device, other));
        var otherDevice = device == ControlDevice.Keyboard ? ControlDevice.Gamepad : ControlDevice.Keyboard;
        foreach (var a in ControlBindings.Actions)
        {
            Assert.Equal(D.Of(otherDevice, a), next.Of(otherDevice, a));
            if (a != action && a != other) Assert.Equal(D.Of(device, a), next.Of(device, a));
        }
    }

    [Fact]
    public void A_button_that_would_leave_running_and_pressing_without_one_is_refused()
    {
        // South is the gamepad's only button for both; the screenshot control had none to give back.
        Assert.Null(D.Rebind(ControlDevice.Gamepad, ControlAction.Screenshot, "South"));
        Assert.Equal(ControlAction.Hold, D.TakenBy(ControlDevice.Gamepad, ControlAction.Screenshot, "South"));
    }

    [Fact]
    public void Choosing_the_key_a_control_has_changes_nothing_and_the_defaults_know_themselves()
    {
        Assert.Same(D, D.Rebind(ControlDevice.Keyboard, ControlAction.Hold, "Space"));
        Assert.True(D.IsDefault);
        var moved = D.Rebind(ControlDevice.Keyboard, ControlAction.Hold, "RightShift")!;
        Assert.False(moved.IsDefault);
        Assert.NotEqual(D, moved);
        Assert.Equal(D, moved.Rebind(ControlDevice.Keyboard, ControlAction.Hold, "Space"));
        Assert.Equal(D.GetHashCode(), moved.Rebind(ControlDevice.Keyboard, ControlAction.Hold, "Space")!.GetHashCode());
    }

    [Fact]
    public void Every_default_name_is_known_and_labelled()
    {
        foreach (var device in Enum.GetValues<ControlDevice>())
        {
            foreach (var action in ControlBindings.Actions)
            {
                foreach (var name in D.Of(device, action))
                {
                    Assert.Equal(name, ControlNames.Find(device, name.ToLowerInvariant()));
                    Assert.NotEqual("", ControlNames.Label(device, name));
                }
            }
        }

        Assert.Equal("Right Shift", ControlNames.Label(ControlDevice.Keyboard, "RightShift"));
        Assert.Equal("None", ControlNames.Label(ControlDevice.Gamepad, D.Of(ControlDevice.Gamepad, ControlAction.FullScreen)));
        Assert.Equal("Home / F12", ControlNames.Label(ControlDevice.Keyboard, D.Of(ControlDevice.Keyboard, ControlAction.Screenshot)));
    }
}
