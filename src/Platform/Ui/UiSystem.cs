using System.Numerics;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Platform.Ui;

/// <summary>
/// Lays out the scene's active widgets every frame, routes the pointer, the wheel, the hold key and typing
/// to them, and writes the frame's user-interface draw list.
/// <para>
/// Layout: widgets are placed in reference pixels of a 1280x720 screen, scaled uniformly by the smaller of
/// the window's width/1280 and height/720, so a layout made for 1280x720 always fits in the window; anchors
/// take fractions of the parent widget's rectangle (the window's for a widget with none above it). Every
/// object from the scene root down to a widget also places it: its local position x and y move it in
/// reference pixels (y downwards), its local scale x and y scale it about its pivot and scale everything
/// below it. An object without a widget covers its parent's rectangle.
/// </para>
/// <para>
/// Order: widgets draw in depth-first scene order (children over their parents, later siblings over earlier
/// ones) within their draw layer (<see cref="Widget.SortOrder"/>, inherited from the widget above when 0).
/// The pointer goes to the topmost widget that catches it, and from there up to the first control that takes
/// it; only a press that no widget catches reaches a <see cref="PressArea"/>.
/// </para>
/// The widget tree is cached and rebuilt only when widgets or canvas groups are enabled or disabled, or an
/// object in the tree is moved to another parent.
/// </summary>
public sealed partial class UiSystem : IFrameSystem
{
    /// <summary>Width of the reference screen that layouts are made for.</summary>
    public const float ReferenceWidth = 1280f;

    /// <summary>Height of the reference screen that layouts are made for.</summary>
    public const float ReferenceHeight = 720f;

    /// <summary>How far the held pointer moves, in reference pixels, before it drags instead of pressing.</summary>
    public const float DragThreshold = 8f;

    private static readonly Comparison<UiNode> DrawComparison = static (a, b) =>
        a.SortLayer != b.SortLayer ? a.SortLayer.CompareTo(b.SortLayer) : a.Order.CompareTo(b.Order);

    private readonly GameRuntime _runtime;
    private readonly List<UiNode> _nodes = new(256);
    private readonly List<UiNode> _spareNodes = new(256);
    private readonly List<UiNode> _drawOrder = new(256);
    private readonly HashSet<GameObject> _marked = new(256);
    private readonly Dictionary<GameObject, UiNode> _nodeOf = new(256);
    private readonly UiPainter _painter;
    private bool _dirty = true;
    private double _clock;

    private bool _pointerActive, _dragging, _holdKeyWasDown;
    private Vector2 _pressPosition;
    private Widget? _pressTarget, _dragTarget, _hovered;
    private PressArea? _pointerArea, _keyArea;
    private InputField? _focused;
    private readonly FocusNavigator _navigation;

    /// <summary>Makes the system for <paramref name="runtime"/>'s scenes; register it with <see cref="GameRuntime.AddFrameSystem"/> (or use <see cref="AddTo"/>).</summary>
    public UiSystem(GameRuntime runtime, ITextMeasurer? measurer = null)
    {
        _runtime = runtime;
        TextMeasurer = measurer ?? ApproximateTextMeasurer.Instance;
        _painter = new UiPainter(TextMeasurer);
        _navigation = new FocusNavigator(this, runtime);
    }

    /// <summary>Makes a system and registers it as a frame system of <paramref name="runtime"/>.</summary>
    public static UiSystem AddTo(GameRuntime runtime, ITextMeasurer? measurer = null)
    {
        var ui = new UiSystem(runtime, measurer);
        runtime.AddFrameSystem(ui);
        return ui;
    }

    /// <summary>The clip a button plays when it is clicked ("" plays none).</summary>
    public string ClickSound { get; set; } = "";

    /// <summary>Plays <see cref="ClickSound"/>, for a control that was just used.</summary>
    public void PlayClickSound()
    {
        if (ClickSound.Length > 0) _runtime.Audio.Play(ClickSound);
    }

    /// <summary>Measures text as the backend draws it (an approximation unless the backend supplies its own).</summary>
    public ITextMeasurer TextMeasurer { get; set; }

    /// <summary>Width of the window in pixels.</summary>
    public float ScreenWidth { get; private set; } = ReferenceWidth;

    /// <summary>Height of the window in pixels.</summary>
    public float ScreenHeight { get; private set; } = ReferenceHeight;

    /// <summary>Window pixels per reference pixel: the smaller of width/1280 and height/720.</summary>
    public float Scale => MathF.Min(ScreenWidth / ReferenceWidth, ScreenHeight / ReferenceHeight);

    /// <summary>The control the pointer is over (none while another control is held).</summary>
    public Widget? Hovered => _hovered;

    /// <summary>The control the held pointer went down on, until it is released or a drag takes over.</summary>
    public Widget? Pressed => _pressTarget;

    /// <summary>The input field that takes the typing, if any.</summary>
    public InputField? Focused => _focused;

    /// <summary>The keyboard and gamepad focus (see <see cref="FocusNavigator"/>).</summary>
    public FocusNavigator Navigation => _navigation;

    /// <summary>Number of times the widget tree has been built (the cache at work).</summary>
    internal int BuildCount { get; private set; }

    /// <summary>Number of widgets in the cached tree.</summary>
    public int WidgetCount => _drawOrder.Count;

    /// <summary>Sets the window size in pixels (the desktop calls it before each frame).</summary>
    public void SetScreenSize(float width, float height)
    {
        ScreenWidth = MathF.Max(1f, width);
        ScreenHeight = MathF.Max(1f, height);
    }

    /// <summary>Asks for the widget tree to be built again before its next use.</summary>
    public void Invalidate() => _dirty = true;

    /// <inheritdoc />
    public void Update(GameTime time)
    {
        _clock = time.UnscaledTime;
        Refresh();
        RouteInput(_runtime.Input);
    }

    /// <inheritdoc />
    public void Reset()
    {
        ReleaseNodes();
        _drawOrder.Clear();
        _dirty = true;
        _pointerActive = _dragging = _holdKeyWasDown = false;
        _pressTarget = _dragTarget = _hovered = null;
        _pointerArea = _keyArea = null;
        _focused = null;
        _navigation.Reset();
    }

    /// <summary>Builds the widget tree if it changed and lays every widget out for the current window size.</summary>
    public void Refresh()
    {
        if (IsStale()) Rebuild();
        Layout();
    }

    /// <summary>Lays the widgets out as the frame ends and appends their draw items to <paramref name="frame"/>'s UI list.</summary>
    public void EmitDraws(RenderFrame frame) => EmitDraws(frame.Ui);

    /// <summary>Lays the widgets out as the frame ends and appends their draw items, back to front, to <paramref name="output"/>.</summary>
    public void EmitDraws(List<UiDraw> output)
    {
        Refresh();
        _painter.Measurer = TextMeasurer;
        _painter.Clock = _clock;
        for (int i = 0; i < _drawOrder.Count; i++)
        {
            var node = _drawOrder[i];
            var widget = node.Widget!;
            if (!widget.IsActiveAndEnabled) continue;
            _painter.Begin(output, node.Alpha, node.Clipped, node.Clip);
            widget.Paint(_painter);
        }
        _navigation.EmitRing(output, Scale);
    }

    /// <summary>The topmost widget under <paramref name="point"/> that catches the pointer (hold areas aside), or null.</summary>
    public Widget? HitTest(Vector2 point) => HitNode(point)?.Widget;

    /// <summary>Gives the typing to <paramref name="field"/> (null: to nobody); the field losing it runs its end-of-edit actions.</summary>
    public void Focus(InputField? field)
    {
        if (ReferenceEquals(_focused, field)) return;
        var old = _focused;
        _focused = field;
        old?.Unfocus();
        field?.TakeFocus(_clock);
    }
}
