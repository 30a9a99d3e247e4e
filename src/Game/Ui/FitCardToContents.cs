using System.Numerics;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Ui;

/// <summary>
/// Stacks the sections of a card (the result card: place, stars, finish order or headline, coins, rewards, buttons)
/// from the top with the same gap between each two that show, and makes the card just as tall as they are, centred
/// in the window above the banner's strip. A section that shows nothing (hidden, or a text left empty) takes no
/// room, so the card never keeps an empty band; a reserved section keeps its room while hidden, so a row that comes
/// a moment after the card opens does not make the card jump.
/// </summary>
/// <remarks>
/// The sections' widgets are laid out against the card's top edge in the scene data; the card moves each section
/// as a whole (its object's local position), so a section's own arrangement stays as the scene data has it.
/// </remarks>
public class FitCardToContents : Behaviour
{
    /// <summary>The sections, top to bottom.</summary>
    public GameObject[] Sections = Array.Empty<GameObject>();

    /// <summary>Sections whose room is kept while they are hidden.</summary>
    public GameObject[] Reserved = Array.Empty<GameObject>();

    /// <summary>Room above the first section, in reference pixels (below the ribbon that overlaps the card's top).</summary>
    public float Top = 50f;

    /// <summary>Room between two sections, in reference pixels.</summary>
    public float Gap = 18f;

    /// <summary>Room below the last section, in reference pixels.</summary>
    public float Bottom = 26f;

    /// <summary>How far the card's ribbon stands out above its top edge, in reference pixels; the card is centred with it.</summary>
    public float Overhang;

    /// <summary>Strip at the window's bottom the card keeps clear of (the banner's), in reference pixels.</summary>
    public float BottomReserve = 44f;

    private Widget? _card;
    private float[] _top = Array.Empty<float>(), _bottom = Array.Empty<float>();
    private bool[] _reserved = Array.Empty<bool>();
    private Widget[][] _widgets = Array.Empty<Widget[]>();

    /// <summary>The card's height in reference pixels after the latest fit.</summary>
    public float Height { get; private set; }

    /// <summary>When created: each section's extent, from the widgets laid out directly against the card.</summary>
    protected override void Awake()
    {
        _card = GetComponent<Widget>();
        int n = Sections.Length;
        _top = new float[n];
        _bottom = new float[n];
        _reserved = new bool[n];
        _widgets = new Widget[n][];
        var found = new List<Widget>(8);
        for (int i = 0; i < n; i++)
        {
            found.Clear();
            CollectOuterWidgets(Sections[i].Transform, found);
            _widgets[i] = found.ToArray();
            float top = float.MaxValue, bottom = float.MinValue;
            foreach (var w in found)
            {
                top = MathF.Min(top, w.OffsetMin.Y);
                bottom = MathF.Max(bottom, w.OffsetMax.Y);
            }
            _top[i] = found.Count > 0 ? top : 0f;
            _bottom[i] = found.Count > 0 ? bottom : 0f;
            _reserved[i] = Array.IndexOf(Reserved, Sections[i]) >= 0;
        }
    }

    /// <summary>When the card opens: fitted before its first picture.</summary>
    protected override void OnEnable() => Fit();

    /// <summary>Every frame, before the widgets are laid out: sections that came or went move the ones below.</summary>
    protected override void Update() => Fit();

    /// <summary>Places the sections that show and sizes and centres the card round them.</summary>
    public void Fit()
    {
        if (_card is null) return;
        float y = Top;
        bool any = false;
        for (int i = 0; i < Sections.Length; i++)
        {
            if (!_reserved[i] && !Shows(_widgets[i])) continue;
            var t = Sections[i].Transform;
            var p = t.LocalPosition;
            float dy = y - _top[i];
            if (p.Y != dy) t.LocalPosition = new Vector3(p.X, dy, p.Z);
            y += _bottom[i] - _top[i] + Gap;
            any = true;
        }

        float height = (any ? y - Gap : y) + Bottom;
        Height = height;
        // The card and the ribbon above it, centred in the room above the banner's strip.
        float top = -(Overhang + height + BottomReserve) * 0.5f + Overhang;
        _card.AnchorMin = new Vector2(_card.AnchorMin.X, 0.5f);
        _card.AnchorMax = new Vector2(_card.AnchorMax.X, 0.5f);
        _card.OffsetMin = new Vector2(_card.OffsetMin.X, top);
        _card.OffsetMax = new Vector2(_card.OffsetMax.X, top + height);
    }

    private static bool Shows(Widget[] widgets)
    {
        foreach (var w in widgets)
        {
            if (!w.IsActiveAndEnabled) continue;
            if (w is Text text && text.Value.Length == 0) continue;
            return true;
        }
        return false;
    }

    // The widgets of a section laid out against the card itself: the section's own, or the first ones down each branch.
    private static void CollectOuterWidgets(Transform t, List<Widget> found)
    {
        var own = t.GameObject.GetComponent<Widget>();
        if (own is not null)
        {
            found.Add(own);
            return;
        }
        for (int i = 0; i < t.ChildCount; i++) CollectOuterWidgets(t.GetChild(i)!, found);
    }
}
