using System.Globalization;
using HazardSprint.Game.Flow;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Motion;
using HazardSprint.Platform.Services.Input;
using HazardSprint.Platform.Services.Settings;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Ui;

/// <summary>
/// The words of the race view, written when it is shown at the end of the search: which level this is ("Level 4",
/// "Bonus Level"), the rivals' lobby names beside their progress bars, and the hold hint, which says "drive" on car
/// levels and fades away once the player's racer has set off.
/// </summary>
public class RaceHudLabels : Behaviour
{
    /// <summary>The game controller.</summary>
    public GameController? GC;

    /// <summary>The level's name.</summary>
    public Text? LevelLabel;

    /// <summary>Names beside the progress bars of computer racer 1 and 2.</summary>
    public Text? RivalLabel1, RivalLabel2;

    /// <summary>The hold hint (with a canvas group to fade it) and its text.</summary>
    public GameObject? Hint;

    /// <summary>The text of the hold hint.</summary>
    public Text? HintLabel;

    /// <summary>The hint on a course run on foot; {hold} stands for the keyboard's hold key.</summary>
    public string RunHint = "Hold the mouse or {hold} to run";

    /// <summary>The hint on a car course; {hold} stands for the keyboard's hold key.</summary>
    public string DriveHint = "Hold the mouse or {hold} to drive";

    /// <summary>Path distance the player's racer covers before the hint fades.</summary>
    public float MovedDistance = 0.4f;

    /// <summary>Seconds the hint takes to fade.</summary>
    public float FadeSeconds = 0.6f;

    private PathFollower? _player;
    private float _startDistance;
    private float _fade;

    /// <summary>Shown: writes the level's name, the rivals' names and the hint for this course.</summary>
    protected override void OnEnable()
    {
        var gc = GC;
        if (gc is null) return;
        if (LevelLabel is not null)
        {
            LevelLabel.Value = gc.BonusLevel ? "Bonus Level" : "Level " + (gc.TempLevel + 1).ToString(CultureInfo.InvariantCulture);
        }

        var level = gc.CurrentLevel;
        if (RivalLabel1 is not null && level.AIP1_PlayerScript is { Name.Length: > 0 } first) RivalLabel1.Value = first.Name;
        if (RivalLabel2 is not null && level.AIP2_PlayerScript is { Name.Length: > 0 } second) RivalLabel2.Value = second.Name;
        if (HintLabel is not null) HintLabel.Value = (gc.UseCars ? DriveHint : RunHint).Replace("{hold}", HoldKeyName(), StringComparison.Ordinal);

        // The level hands its racer to the controller before its own first frame, which may come after this.
        _player = null;
        _fade = 0f;
        if (Hint?.GetComponent<CanvasGroup>() is { } group) group.Alpha = 1f;
    }

    /// <summary>The keyboard key the player holds to run, as the controls screen shows it.</summary>
    private string HoldKeyName()
    {
        var controls = Runtime?.GetFrameSystem<LiveSettings>()?.Current.Controls ?? Settings.Controls;
        var keys = controls.Of(ControlDevice.Keyboard, ControlAction.Hold);
        return keys.Count > 0 ? ControlNames.Label(ControlDevice.Keyboard, keys[0]) : "Space";
    }

    /// <summary>Every frame: once the player's racer has moved off, the hint fades and hides.</summary>
    protected override void Update()
    {
        if (Hint is not { ActiveSelf: true } hint) return;
        if (_player is null)
        {
            _player = GC?.Player?.GetComponent<PathFollower>();
            if (_player is null) return;
            _startDistance = _player.DistanceTravelled;
        }

        if (_fade <= 0f && _player.DistanceTravelled - _startDistance < MovedDistance) return;
        _fade += Time.UnscaledDeltaTime / MathF.Max(FadeSeconds, 1e-3f);
        if (hint.GetComponent<CanvasGroup>() is { } group) group.Alpha = Math.Clamp(1f - _fade, 0f, 1f);
        if (_fade >= 1f) hint.SetActive(false);
    }
}
