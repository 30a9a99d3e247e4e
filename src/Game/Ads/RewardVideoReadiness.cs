using HazardSprint.Platform.Core;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Ads;

/// <summary>
/// Keeps a reward control honest about its video: while no rewarded video is ready the control is shown as
/// unavailable and its <see cref="Note"/> says "Video loading..." (or that videos are off, when none will ever be
/// ready); once one is ready the control and its words come back. A press on an unavailable control does nothing.
/// </summary>
public sealed class RewardVideoReadiness : Behaviour
{
    /// <summary>What the note says while the video loads.</summary>
    public const string LoadingText = "Video loading...";

    /// <summary>What the note says when no video will be ready in this run (ads switched off, no game id).</summary>
    public const string OffText = "Videos are off";

    /// <summary>The text that tells: the control's label or its hint line.</summary>
    public Text? Note;

    /// <summary>Font size of the note while it says the video is not ready; 0 keeps its own size.</summary>
    public float WaitingFontSize;

    private Button? _button;
    private string _readyText = "";
    private float _readyFontSize;
    private bool _captured;
    private int _shown = -1;

    /// <summary>True when the control is offered now (a rewarded video is ready).</summary>
    public bool Ready => _shown == 1;

    /// <inheritdoc/>
    protected override void OnEnable() => Refresh();

    /// <inheritdoc/>
    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (!_captured)
        {
            _captured = true;
            _button = GetComponent<Button>();
            _readyText = Note?.Value ?? "";
            _readyFontSize = Note?.FontSize ?? 0f;
        }

        var control = VideoAdControl.instace;
        int state = control is { IsRewardedVideoReady: true } ? 1 : control is { VideosUnavailable: true } ? 2 : 0;
        if (state == _shown) return;
        _shown = state;
        if (_button is not null) _button.Interactable = state == 1;
        if (Note is null) return;
        Note.Value = state switch { 1 => _readyText, 2 => OffText, _ => LoadingText };
        Note.FontSize = state == 1 || WaitingFontSize <= 0f ? _readyFontSize : WaitingFontSize;
    }
}
