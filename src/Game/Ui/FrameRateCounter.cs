using HazardSprint.Platform.Core;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Services.Settings;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Ui;

/// <summary>
/// Shows the frames per second on the text of its object while the player has the counter switched on,
/// counted over half a second of real time (so a pause does not stop it).
/// </summary>
public class FrameRateCounter : Behaviour
{
    /// <summary>Seconds of real time each shown figure is counted over.</summary>
    public float Interval = 0.5f;

    // The texts of every figure up to this one are made once, so the counter allocates nothing while it runs.
    private const int MostShown = 999;
    private static readonly string?[] Figures = new string?[MostShown + 1];

    private Text? _text;
    private float _elapsed;
    private int _frames;

    /// <summary>The figure shown last (frames per second, rounded).</summary>
    public int Shown { get; private set; } = -1;

    /// <inheritdoc />
    protected override void Awake() => _text = GetComponent<Text>();

    /// <inheritdoc />
    protected override void Update()
    {
        if (_text is null) return;
        bool show = Runtime?.GetFrameSystem<LiveSettings>()?.Current.ShowFrameRate ?? false;
        if (_text.Enabled != show)
        {
            _text.Enabled = show;
            _elapsed = 0f;
            _frames = 0;
            if (show) _text.Value = "";
        }

        if (!show) return;
        _elapsed += Time.UnscaledDeltaTime;
        _frames++;
        if (_elapsed < Interval) return;
        Shown = Math.Clamp((int)MathF.Round(_frames / _elapsed), 0, MostShown);
        _text.Value = Figures[Shown] ??= Shown + " FPS";
        _elapsed = 0f;
        _frames = 0;
    }
}
