/*
 * Checks how key bindings travel between settings.json, the environment and ControlBindings. Most
 * tests write a settings file into the temp folder, read it through Load and compare the controls
 * and the logged warnings. The last one goes the whole way round: LiveSettings takes a rebinding,
 * Save writes it, and a new Load must give the same controls.
 */
using System.Text.Json;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Input;
using HazardSprint.Platform.Services.Logs;
using HazardSprint.Platform.Services.Settings;

namespace HazardSprint.Platform.Tests.Services;

/// <summary>
/// The controls in settings.json: one key per control and device, read back as typed, a bad binding ignored with a
/// warning (the control keeps its own key), and a change written as the one key it changed.
/// </summary>
public sealed class ControlSettingsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Loader and writer share this log, so a check for no warnings covers both reading and saving.
    /// </summary>
    private readonly MemoryLog _log = new();

    private string SettingsPath => _folder.File("settings.json");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// By default each environment variable reads as unset, so variables on the machine running the
    /// tests can't override the file.
    /// </summary>
    private GameSettings Load(Func<string, string?>? environment = null) =>
        new SettingsLoader(_log, environment ?? (_ => null)) { WriteTemplate = false }.Load(SettingsPath);

    [Fact]
    public void Bindings_in_the_file_are_read_as_one_name_a_list_or_none()
    {
        // Three forms in one file: the name in lower case comes back as "RightShift", the second
        // F12 is dropped while the order stays, and the empty string leaves pause without a
        // button.
        File.WriteAllText(SettingsPath, """
            {
              "HoldKey": "rightshift",
              "ScreenshotKey": ["F12", "Home", "F12"],
              "PauseButton": "",
              "HoldButton": ["RightTrigger", "South"]
            }
            """);

        var controls = Load().Controls;

        Assert.Equal(["RightShift"], controls.Of(ControlDevice.Keyboard, ControlAction.Hold));
        Assert.Equal(["F12", "Home"], controls.Of(ControlDevice.Keyboard, ControlAction.Screenshot));
        Assert.Empty(controls.Of(ControlDevice.Gamepad, ControlAction.Pause));
        Assert.Equal(["RightTrigger", "South"], controls.Of(ControlDevice.Gamepad, ControlAction.Hold));
        // BackKey is not in the file, so that control keeps its default.
        Assert.Equal(ControlBindings.Defaults.Of(ControlDevice.Keyboard, ControlAction.Back), controls.Of(ControlDevice.Keyboard, ControlAction.Back));
        Assert.Empty(_log.LinesAt(LogLevel.Warning));
    }

    /// <summary>
    /// Hold and press may not be left empty, unlike the pause button in the test above. One wrong
    /// element spoils a whole list: "Escape" is a valid key, but the 3 beside it makes the list
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("HoldKey", "\"Shiftt\"")]
    [InlineData("HoldKey", "\"\"")]
    [InlineData("PressButton", "[]")]
    [InlineData("BackKey", "[\"Escape\", 3]")]
    [InlineData("UpButton", "\"Up\"")]
    [InlineData("LeftKey", "true")]
    public void A_bad_binding_is_ignored_with_a_warning_and_the_control_keeps_its_own(string key, string value)
    {
        // MusicVolume stands beside the bad binding to show that the rest of the file is still
        // read.
        File.WriteAllText(SettingsPath, $$"""{ "{{key}}": {{value}}, "MusicVolume": 0.3 }""");

        var settings = Load();

        Assert.Equal(ControlBindings.Defaults, settings.Controls);
        Assert.Equal(0.3f, settings.MusicVolume);
        // Single also fails on a second warning, so a bad value must be reported exactly once.
        var warning = Assert.Single(_log.LinesAt(LogLevel.Warning)).Message;
        Assert.Contains($"'{key}' must be", warning, StringComparison.Ordinal);
        Assert.Contains("the value was ignored", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void The_environment_takes_names_separated_by_commas_and_wins_over_the_file()
    {
        File.WriteAllText(SettingsPath, """{ "HoldKey": "LeftShift" }""");

        // The space after the comma is trimmed. The file's LeftShift is replaced, not added to the
        // list.
        var settings = Load(name => name == "HAZARDSPRINT_HOLD_KEY" ? "RightShift, Space" : null);

        Assert.Equal(["RightShift", "Space"], settings.Controls.Of(ControlDevice.Keyboard, ControlAction.Hold));
    }

    [Fact]
    public void A_rebinding_writes_only_the_keys_it_changed_and_the_next_start_reads_it_back()
    {
        File.WriteAllText(SettingsPath, """{ "AdGameId": "mine", "PauseKey": "P" }""");
        var choices = new LiveSettings(Load(), SettingsPath, new SettingsWriter(_log));

        // Escape goes to pause: the back control, left with nothing, takes pause's P.
        choices.SetControls(choices.Current.Controls.Rebind(ControlDevice.Keyboard, ControlAction.Pause, "Escape")!);
        Assert.True(choices.Save());

        using (var document = JsonDocument.Parse(File.ReadAllText(SettingsPath)))
        {
            var keys = document.RootElement.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal);
            // BackKey is the only name added, because back lost Escape and took P. AdGameId, which
            // no rebinding touches, must survive the save.
            Assert.Equal(["AdGameId", "BackKey", "PauseKey"], keys);
            Assert.Equal("Escape", document.RootElement.GetProperty("PauseKey").GetString());
            Assert.Equal("P", document.RootElement.GetProperty("BackKey").GetString());
        }

        var next = Load().Controls;
        Assert.Equal(["Escape"], next.Of(ControlDevice.Keyboard, ControlAction.Pause));
        Assert.Equal(["P"], next.Of(ControlDevice.Keyboard, ControlAction.Back));

        // Reset to defaults writes the defaults back over them; a list is written as a list.
        choices.SetControls(ControlBindings.Defaults);
        Assert.True(choices.Save());
        Assert.Equal(ControlBindings.Defaults, Load().Controls);
        // Press is changed and put back before the save, yet PressKey must still be written. Its
        // default has two names, Enter and KeypadEnter, so the value is an array.
        choices.SetControls(ControlBindings.Defaults.Rebind(ControlDevice.Keyboard, ControlAction.Press, "E")!);
        choices.SetControls(ControlBindings.Defaults);
        Assert.True(choices.Save());
        using var reset = JsonDocument.Parse(File.ReadAllText(SettingsPath));
        Assert.Equal(JsonValueKind.Array, reset.RootElement.GetProperty("PressKey").ValueKind);
        Assert.Empty(_log.LinesAt(LogLevel.Warning));
    }
}
