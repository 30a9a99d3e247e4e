using System.Numerics;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Services;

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
    private readonly List<Widget> _scanWidgets = new(256);
    private readonly List<CanvasGroup> _scanGroups = new(32);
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

    // ----- the cached tree -----

    /// <summary>The tree's objects in depth-first scene order (a node's parent is an index into it).</summary>
    internal List<UiNode> Nodes => _nodes;

    /// <summary>The tree's widgets, back to front.</summary>
    internal List<UiNode> DrawOrder => _drawOrder;

    /// <summary>The tree's node for <paramref name="go"/>, or null when it is not in the tree.</summary>
    internal UiNode? NodeOf(GameObject go) => _nodeOf.GetValueOrDefault(go);

    private bool IsStale()
    {
        if (_dirty) return true;
        for (int i = 0; i < _nodes.Count; i++)
        {
            var n = _nodes[i];
            if (n.Object.IsDestroyed || !ReferenceEquals(n.Object.Transform.Parent?.GameObject, n.ParentObject)) return true;
        }
        return false;
    }

    private void Rebuild()
    {
        _dirty = false;
        BuildCount++;
        ReleaseNodes();
        _drawOrder.Clear();
        _marked.Clear();
        _nodeOf.Clear();
        _scanWidgets.Clear();
        _scanGroups.Clear();

        var scene = _runtime.Scene;
        scene.FindObjectsOfType(_scanWidgets);
        scene.FindObjectsOfType(_scanGroups);
        foreach (var w in _scanWidgets) Mark(w.GameObject);
        foreach (var g in _scanGroups) Mark(g.GameObject);

        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (_marked.Contains(roots[i])) Visit(roots[i], -1, 0);
        }

        foreach (var node in _nodes)
        {
            if (node.Widget is ScrollView { Content: { } content } view
                && _nodeOf.TryGetValue(content.GameObject, out var contentNode)
                && ReferenceEquals(contentNode.Widget, content)
                && IsBelow(contentNode, node))
            {
                contentNode.ScrollOwner = view;
            }
            if (node.Widget is not null) _drawOrder.Add(node);
        }
        _drawOrder.Sort(DrawComparison);
    }

    private void Mark(GameObject go)
    {
        // Ancestors of a marked object are marked already, so the walk stops at the first one.
        for (var t = go.Transform; t is not null && _marked.Add(t.GameObject); t = t.Parent)
        {
        }
    }

    private void Visit(GameObject go, int parent, int layer)
    {
        if (!go.ActiveInHierarchy) return;
        var node = TakeNode();
        int index = _nodes.Count;
        node.Object = go;
        node.ParentObject = go.Transform.Parent?.GameObject;
        node.Parent = parent;
        node.Order = index;
        node.Widget = go.GetComponent<Widget>();
        node.Group = go.GetComponent<CanvasGroup>();
        node.Layout = go.GetComponent<HorizontalLayout>();
        if (node.Widget is { SortOrder: not 0 } sorted) layer = sorted.SortOrder;
        node.SortLayer = layer;
        if (parent >= 0)
        {
            var p = _nodes[parent];
            if (p.FirstChild < 0) p.FirstChild = index;
            else
            {
                int last = p.FirstChild;
                while (_nodes[last].NextSibling >= 0) last = _nodes[last].NextSibling;
                _nodes[last].NextSibling = index;
            }
        }
        _nodes.Add(node);
        _nodeOf[go] = node;

        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i)!.GameObject;
            if (_marked.Contains(child)) Visit(child, index, layer);
        }
    }

    private bool IsBelow(UiNode node, UiNode ancestor)
    {
        for (int p = node.Parent; p >= 0; p = _nodes[p].Parent)
        {
            if (ReferenceEquals(_nodes[p], ancestor)) return true;
        }
        return false;
    }

    private UiNode TakeNode()
    {
        if (_spareNodes.Count == 0) return new UiNode();
        var node = _spareNodes[^1];
        _spareNodes.RemoveAt(_spareNodes.Count - 1);
        return node;
    }

    private void ReleaseNodes()
    {
        foreach (var n in _nodes)
        {
            n.Clear();
            _spareNodes.Add(n);
        }
        _nodes.Clear();
    }

    // ----- layout -----

    private void Layout()
    {
        float scale = Scale;
        var screen = new UiRect(0f, 0f, ScreenWidth, ScreenHeight);
        for (int i = 0; i < _nodes.Count; i++)
        {
            var n = _nodes[i];
            UiRect pr;
            Vector2 ps;
            float alpha;
            bool interactable, raycast, clipped;
            UiRect clip;
            if (n.Parent < 0)
            {
                pr = screen;
                ps = Vector2.One;
                alpha = 1f;
                interactable = raycast = true;
                clipped = false;
                clip = default;
            }
            else
            {
                var p = _nodes[n.Parent];
                pr = p.Rect;
                ps = p.Scale;
                alpha = p.Alpha;
                interactable = p.Interactable;
                raycast = p.Raycast;
                clipped = p.Clipped;
                clip = p.Clip;
                if (p.Widget is ScrollView { IsActiveAndEnabled: true })
                {
                    // Everything below a scroll view is seen only through its viewport.
                    clip = clipped ? clip.Intersect(p.Rect) : p.Rect;
                    clipped = true;
                }
            }

            var w = n.Widget;
            Vector2 amin, amax, omin, omax, pivot;
            if (w is not null)
            {
                amin = w.AnchorMin;
                amax = w.AnchorMax;
                omin = w.OffsetMin;
                omax = w.OffsetMax;
                pivot = w.Pivot;
            }
            else
            {
                amin = Vector2.Zero;
                amax = Vector2.One;
                omin = omax = Vector2.Zero;
                pivot = new Vector2(0.5f, 0.5f);
            }

            var k = ps * scale;
            float x0 = pr.X + amin.X * pr.Width + omin.X * k.X;
            float y0 = pr.Y + amin.Y * pr.Height + omin.Y * k.Y;
            float x1 = pr.X + amax.X * pr.Width + omax.X * k.X;
            float y1 = pr.Y + amax.Y * pr.Height + omax.Y * k.Y;
            if (!float.IsNaN(n.LayoutX))
            {
                x0 = pr.X + n.LayoutX * k.X;
                x1 = x0 + (omax.X - omin.X) * k.X;
            }

            var tr = n.Object.Transform;
            var lp = tr.LocalPosition;
            var ls = tr.LocalScale;
            x0 += lp.X * k.X;
            x1 += lp.X * k.X;
            y0 += lp.Y * k.Y;
            y1 += lp.Y * k.Y;
            if (ls.X != 1f || ls.Y != 1f)
            {
                float px = x0 + pivot.X * (x1 - x0), py = y0 + pivot.Y * (y1 - y0);
                x0 = px + (x0 - px) * ls.X;
                x1 = px + (x1 - px) * ls.X;
                y0 = py + (y0 - py) * ls.Y;
                y1 = py + (y1 - py) * ls.Y;
            }
            n.Scale = new Vector2(ps.X * ls.X, ps.Y * ls.Y);

            if (n.Layout is { } row)
            {
                float width = ArrangeRow(n, row);
                if (row.FitWidth && w is not null) x1 = x0 + width * scale * n.Scale.X;
            }
            if (n.ScrollOwner is { } view)
            {
                // The viewport was laid out first (it is an ancestor): slide the content under it.
                var viewport = view.ScreenRect;
                float contentWidth = x1 - x0;
                view.ContentWidth = contentWidth;
                float range = MathF.Max(0f, contentWidth - viewport.Width);
                float dx = viewport.X - view.HorizontalNormalizedPosition * range - x0;
                x0 += dx;
                x1 += dx;
            }
            n.Rect = UiRect.FromEdges(x0, y0, x1, y1);

            if (n.Group is { Enabled: true } group)
            {
                alpha *= group.DrawnAlpha;
                interactable &= group.Interactable;
                raycast &= group.BlocksRaycasts;
            }
            n.Alpha = alpha;
            n.Interactable = interactable;
            n.Raycast = raycast;
            n.Clipped = clipped;
            n.Clip = clip;

            if (w is not null)
            {
                w.ScreenRect = n.Rect;
                w.PixelScale = scale * n.Scale.Y;
                w.EffectiveAlpha = alpha;
                w.GroupsInteractable = interactable;
                w.IsShown = w.IsActiveAndEnabled;
            }
        }
    }

    /// <summary>Gives the child widgets of a row their left edges; returns the row's width in reference pixels.</summary>
    private float ArrangeRow(UiNode n, HorizontalLayout row)
    {
        float cursor = row.PaddingLeft;
        int placed = 0;
        for (int c = n.FirstChild; c >= 0; c = _nodes[c].NextSibling)
        {
            var child = _nodes[c];
            if (child.Widget is not { } cw) continue;
            if (placed > 0) cursor += row.Spacing;
            child.LayoutX = cursor;
            cursor += cw.OffsetMax.X - cw.OffsetMin.X;
            placed++;
        }
        return cursor + row.PaddingRight;
    }

    // ----- input -----

    private void RouteInput(IInput input)
    {
        var pos = input.PointerPosition;
        if (input.IsPointerPressed(PointerButton.Left)) PointerPressed(pos);
        if (_pointerActive) PointerMoved(pos);
        if (_pointerActive && !input.IsPointerDown(PointerButton.Left)) PointerReleased(pos);

        float wheel = input.WheelDelta;
        if (wheel != 0f && !_dragging) RouteWheel(pos, wheel);

        if (_pointerActive) HoldAreaUnderHeldPointer(pos);
        UpdateHover(pos);
        _navigation.Route(input, _clock);
        RouteScrollKeys(input);
        RouteHoldKey(input);
        RouteTyping(input);
    }

    private void PointerPressed(Vector2 pos)
    {
        _pointerActive = true;
        _dragging = false;
        _pressPosition = pos;
        var hit = HitNode(pos);
        _pressTarget = hit is null ? null : FindHandler(hit, drag: false);
        _dragTarget = hit is null ? null : FindHandler(hit, drag: true);
        if (_focused is not null && !ReferenceEquals(_pressTarget, _focused)) Focus(null);
        _navigation.PointerPressed(_pressTarget);
        if (_pressTarget is { } target)
        {
            target.IsPressed = true;
            target.PointerDown(this, pos);
        }
        if (hit is null && PressAreaAt(pos) is { } area)
        {
            _pointerArea = area;
            area.SetHold(byPointer: true, held: true);
        }
    }

    private void PointerMoved(Vector2 pos)
    {
        if (!_dragging && _dragTarget is not null && Vector2.Distance(pos, _pressPosition) >= DragThreshold * Scale)
        {
            _dragging = true;
            if (_pressTarget is { } pressed && !ReferenceEquals(pressed, _dragTarget))
            {
                // The drag takes over from the control it started on: that control is not clicked.
                pressed.IsPressed = false;
                _pressTarget = null;
            }
            if (_dragTarget.IsActiveAndEnabled) _dragTarget.BeginDrag(_pressPosition, pos);
        }
        if (_dragging && _dragTarget is { IsActiveAndEnabled: true } dragged) dragged.Drag(_pressPosition, pos);
    }

    private void PointerReleased(Vector2 pos)
    {
        _pointerActive = false;
        _dragging = false;
        _dragTarget = null;
        if (_pressTarget is { } target)
        {
            _pressTarget = null;
            target.IsPressed = false;
            if (target.IsActiveAndEnabled && target.AcceptsPress && HitNode(pos) is { } under
                && ReferenceEquals(FindHandler(under, drag: false), target))
            {
                target.PointerClick();
            }
        }
        if (_pointerArea is { } area)
        {
            _pointerArea = null;
            if (area.IsActiveAndEnabled) area.SetHold(byPointer: true, held: false);
        }
    }

    /// <summary>
    /// A pointer held since before a hold area could take it (the area was hidden, or a panel over it has closed)
    /// holds the area as soon as it can: holding means holding, not pressing at the right moment.
    /// </summary>
    private void HoldAreaUnderHeldPointer(Vector2 pos)
    {
        if (_pointerArea is { IsHeldByPointer: true } || _pressTarget is not null || _dragging) return;
        if (HitNode(pos) is not null || PressAreaAt(pos) is not { } area) return;
        _pointerArea = area;
        area.SetHold(byPointer: true, held: true);
    }

    private void RouteWheel(Vector2 pos, float wheel)
    {
        var hit = HitNode(pos);
        for (var n = hit; n is not null; n = n.Parent >= 0 ? _nodes[n.Parent] : null)
        {
            if (n.Widget is { IsActiveAndEnabled: true } w && w.Wheel(wheel)) return;
        }
    }

    private void UpdateHover(Vector2 pos)
    {
        Widget? hover = null;
        if (!_pointerActive)
        {
            if (HitNode(pos) is { } n) hover = FindHandler(n, drag: false);
        }
        else if (_pressTarget is not null && HitNode(pos) is { } n && ReferenceEquals(FindHandler(n, drag: false), _pressTarget))
        {
            hover = _pressTarget;
        }
        if (ReferenceEquals(hover, _hovered)) return;
        if (_hovered is not null) _hovered.IsHovered = false;
        _hovered = hover;
        if (hover is not null) hover.IsHovered = true;
    }

    private void RouteHoldKey(IInput input)
    {
        // While an input field takes the typing, space is a character, not the hold key.
        bool down = input.IsHoldDown && _focused is null;
        // A key held since before any area could take it holds the area once one can.
        if (down && _keyArea is not { IsHeldByKey: true })
        {
            if (TopKeyArea() is { } area)
            {
                _keyArea = area;
                area.SetHold(byPointer: false, held: true);
            }
        }
        else if (!down && _holdKeyWasDown && _keyArea is { } held)
        {
            _keyArea = null;
            if (held.IsActiveAndEnabled) held.SetHold(byPointer: false, held: false);
        }
        _holdKeyWasDown = down;
    }

    private void RouteTyping(IInput input)
    {
        if (_focused is not { } field) return;
        if (!field.IsActiveAndEnabled || !field.AcceptsPress)
        {
            Focus(null);
            return;
        }
        field.Tick(_clock);
        var typed = input.TypedText;
        if (!typed.IsEmpty) field.Insert(typed);
        if (input.IsPastePressed) field.Insert(input.ClipboardText);
        if (input.IsBackspacePressed) field.Backspace();
        if (input.IsDeletePressed) field.DeleteForward();
        if (input.IsCaretLeftPressed) field.MoveCaret(-1);
        if (input.IsCaretRightPressed) field.MoveCaret(1);
    }

    // ----- hit testing -----

    private UiNode? HitNode(Vector2 pos)
    {
        for (int i = _drawOrder.Count - 1; i >= 0; i--)
        {
            var n = _drawOrder[i];
            var w = n.Widget!;
            if (w is PressArea || !n.Raycast || !w.CatchesPointer || !w.IsActiveAndEnabled) continue;
            if (!n.Rect.Contains(pos) || (n.Clipped && !n.Clip.Contains(pos))) continue;
            return n;
        }
        return null;
    }

    private Widget? FindHandler(UiNode hit, bool drag)
    {
        for (var n = hit; ; n = _nodes[n.Parent])
        {
            if (n.Widget is { IsActiveAndEnabled: true } w && (drag ? w.AcceptsDrag : w.AcceptsPress)) return w;
            if (n.Parent < 0) return null;
        }
    }

    private PressArea? PressAreaAt(Vector2 pos)
    {
        for (int i = _drawOrder.Count - 1; i >= 0; i--)
        {
            var n = _drawOrder[i];
            if (n.Widget is not PressArea { CanHold: true } area || !n.Raycast) continue;
            if (!n.Rect.Contains(pos) || (n.Clipped && !n.Clip.Contains(pos))) continue;
            return area;
        }
        return null;
    }

    private PressArea? TopKeyArea()
    {
        for (int i = _drawOrder.Count - 1; i >= 0; i--)
        {
            // An open dialog covers the race: the hold key holds nothing behind it.
            if (_drawOrder[i].Widget is PressArea { CanHold: true, UseHoldKey: true } area && !_navigation.IsCovered(_drawOrder[i])) return area;
        }
        return null;
    }
}
