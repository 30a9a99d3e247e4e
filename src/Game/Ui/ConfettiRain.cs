using System.Numerics;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Ui;

/// <summary>
/// Confetti falling over the whole window, in front of the result card, each time its object is shown after a win:
/// bright paper pieces that flutter down from above the top edge and are gone after a few seconds. The pieces are
/// copies of the object's first child (an image), made once.
/// </summary>
public class ConfettiRain : Behaviour
{
    /// <summary>Shown only while this object is active (the celebration, which a rival's win switches off).</summary>
    public GameObject? OnlyWhile;

    /// <summary>How many pieces fall.</summary>
    public int Count = 70;

    /// <summary>Seconds the rain lasts.</summary>
    public float Duration = 3.5f;

    /// <summary>Fall speed in layout pixels a second, drawn between these bounds.</summary>
    public float MinSpeed = 160f, MaxSpeed = 320f;

    /// <summary>Colours of the pieces, picked at random.</summary>
    public Color[] Colors = Array.Empty<Color>();

    private Image[] _pieces = Array.Empty<Image>();
    private Vector2[] _sizes = Array.Empty<Vector2>();
    private float[] _speeds = Array.Empty<float>(), _phases = Array.Empty<float>(), _starts = Array.Empty<float>();
    private float _age;

    /// <summary>Pieces on screen now.</summary>
    public int Falling { get; private set; }

    /// <summary>Shown: a new rain starts (none when the race was lost).</summary>
    protected override void OnEnable()
    {
        if (_pieces.Length == 0) MakePieces();
        _age = 0f;
        bool won = OnlyWhile is null || OnlyWhile.ActiveInHierarchy;
        for (int i = 0; i < _pieces.Length; i++)
        {
            var piece = _pieces[i];
            piece.GameObject.SetActive(won);
            if (!won) continue;
            // Spread along the top edge and a little above it, so the pieces arrive one after another.
            piece.AnchorMin = piece.AnchorMax = new Vector2(Random.Range(0.02f, 0.98f), 0f);
            _starts[i] = -Random.Range(20f, 360f);
            _speeds[i] = Random.Range(MinSpeed, MaxSpeed);
            _phases[i] = Random.Range(0f, MathF.PI * 2f);
            _sizes[i] = new Vector2(Random.Range(8f, 16f), Random.Range(12f, 22f));
            piece.Color = Colors.Length == 0 ? Color.White : Colors[Random.Range(0, Colors.Length)];
            Place(i);
        }

        Falling = won ? _pieces.Length : 0;
    }

    /// <summary>Every frame: the pieces fall and flutter, and the rain ends after its time.</summary>
    protected override void Update()
    {
        if (Falling == 0) return;
        _age += Time.UnscaledDeltaTime;
        if (_age >= Duration)
        {
            for (int i = 0; i < _pieces.Length; i++) _pieces[i].GameObject.SetActive(false);
            Falling = 0;
            return;
        }

        for (int i = 0; i < _pieces.Length; i++) Place(i);
    }

    private void Place(int i)
    {
        var piece = _pieces[i];
        float y = _starts[i] + _speeds[i] * _age;
        float sway = MathF.Sin(_phases[i] + _age * 5f) * 14f;
        // Turning paper: the piece narrows and widens as it flutters.
        float width = _sizes[i].X * (0.35f + 0.65f * MathF.Abs(MathF.Cos(_phases[i] + _age * 7f)));
        piece.OffsetMin = new Vector2(sway - width / 2f, y);
        piece.OffsetMax = new Vector2(sway + width / 2f, y + _sizes[i].Y);
    }

    private void MakePieces()
    {
        var template = Transform.GetChild(0)?.GameObject;
        if (template is null) return;
        int count = Math.Max(0, Count);
        _pieces = new Image[count];
        _sizes = new Vector2[count];
        _speeds = new float[count];
        _phases = new float[count];
        _starts = new float[count];
        for (int i = 0; i < count; i++)
        {
            var copy = Instantiate(template, Transform);
            _pieces[i] = copy.GetComponent<Image>()!;
        }
    }
}
