using System.Globalization;
using System.Numerics;
using HazardSprint.Game.Course;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Ui;

/// <summary>
/// The "+40" (on a bonus level "+20") that pops up beside the coin balance at every pickup: it shows the worth just
/// taken, rises into the balance and fades out.
/// </summary>
public class CoinPop : Behaviour
{
    /// <summary>Seconds the pop lasts.</summary>
    public float Duration = 0.8f;

    /// <summary>How far it rises over its life, in layout pixels.</summary>
    public float Rise = 34f;

    private Text? _text;
    private Vector2 _restMin, _restMax;
    private Color _color;
    private int _seen;
    private float _age = float.MaxValue;

    /// <summary>Seconds since the last pop began (very large while none shows).</summary>
    public float Age => _age;

    /// <summary>Before the first frame: the pop waits hidden, counting from the race's coins so far.</summary>
    protected override void Start()
    {
        _text = GetComponent<Text>();
        if (_text is null) return;
        _restMin = _text.OffsetMin;
        _restMax = _text.OffsetMax;
        _color = _text.Color;
        _seen = CoinScript.TotalCoinsGathered;
        _text.Color = _color.WithAlpha(0f);
    }

    /// <summary>Every frame: a rise in the race's coins starts a pop; a running pop rises and fades.</summary>
    protected override void Update()
    {
        if (_text is null) return;
        int total = CoinScript.TotalCoinsGathered;
        if (total > _seen)
        {
            _text.Value = "+" + (total - _seen).ToString(CultureInfo.InvariantCulture);
            _age = 0f;
        }

        // A new race starts the count from nothing again.
        _seen = total;
        if (_age >= Duration)
        {
            _text.Color = _color.WithAlpha(0f);
            return;
        }

        _age += Time.UnscaledDeltaTime;
        float t = Math.Clamp(_age / Duration, 0f, 1f);
        var lift = new Vector2(0f, -Rise * (1f - (1f - t) * (1f - t)));
        _text.OffsetMin = _restMin + lift;
        _text.OffsetMax = _restMax + lift;
        // Full strength for the first half, then gone by the end.
        _text.Color = _color.WithAlpha(_color.A * Math.Clamp(2f - 2f * t, 0f, 1f));
    }
}
