using System.Numerics;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Services.Input;

namespace HazardSprint.Platform.Ui;

/// <summary>
/// The keyboard and gamepad focus of the interface, so that every screen can be played without the mouse.
/// <para>
/// Focusable: every shown, enabled and interactable button, slider and input field that catches the pointer, is
/// not faded out, lies on the screen (or in a scroll view, which brings it into view) and is not covered by an
/// open <see cref="ModalDialog"/>: while one is open only the controls below the topmost one take the focus.
/// </para>
/// <para>
/// Keys: the arrows (the d-pad) move the focus to the nearest control in that direction, Tab to the next control
/// in reading order and Shift+Tab back; held, they repeat. Enter presses the focused control; Space (the gamepad's
/// south button) does too, unless a hold-to-move area is live (a race with no dialog over it: there Space runs)
/// or was so a moment ago, or nothing shows the focus was put there on purpose. Left and right change a focused slider. While an input
/// field takes the typing, letters, digits, Space and the left and right arrows are the field's; Tab, up, down
/// and Enter end the typing. The back key is not handled here: the screen's back handling asks <see cref="Back"/> first.
/// </para>
/// <para>
/// The focus ring shows once a key was used and hides when the pointer is pressed; the first key while it is
/// hidden only shows it. A control the player picked gets the focus back when a dialog over it closes. A control the player did not pick is re-chosen as the screen changes: the topmost
/// dialog's <see cref="ModalDialog.FirstFocus"/>, else the first control in reading order; in a live race none
/// is chosen until a key asks for the focus.
/// </para>
/// </summary>
public sealed partial class FocusNavigator
{
    /// <summary>Seconds a held arrow or Tab waits before it repeats.</summary>
    public const double RepeatDelay = 0.4;

    /// <summary>Seconds between repeats of a held arrow or Tab.</summary>
    public const double RepeatInterval = 0.11;

    /// <summary>
    /// Seconds after a hold-to-move area was last live during which Space presses no control: a player still
    /// tapping to run as the race ends does not press the result screen's buttons.
    /// </summary>
    public const double SpaceAfterRace = 1.5;

    /// <summary>Share of its range one arrow press moves a focused slider.</summary>
    public const float SliderStep = 0.1f;

    /// <summary>Reference pixels the focus ring stands off its control.</summary>
    public const float RingGap = 5f;

    /// <summary>Thickness of the focus ring in reference pixels.</summary>
    public const float RingThickness = 4f;

    private static readonly Key[] MoveKeys = [Key.Up, Key.Down, Key.Left, Key.Right, Key.Tab];

    private readonly UiSystem _ui;
    private readonly GameRuntime _runtime;
    private readonly List<UiNode> _candidates = new(64);
    private readonly List<ModalDialog> _dialogs = new(8);
    private readonly Comparison<UiNode> _readingOrder;
    private int _scannedBuild = -1;

    private Widget? _focus;
    private bool _chosen;
    private Widget? _beforeDialog;
    private bool _keysInUse;
    private ModalDialog? _topDialog;
    private UiNode? _topDialogNode;
    private bool _holdLive;
    private double _spaceFreeAt;
    private Key? _heldMove;
    private double _nextRepeat;

    internal FocusNavigator(UiSystem ui, GameRuntime runtime)
    {
        _ui = ui;
        _runtime = runtime;
        _readingOrder = CompareReadingOrder;
    }

    /// <summary>The control that has the focus, or null.</summary>
    public Widget? Focused => _focus;

    /// <summary>True while the focus ring is drawn: a key was used since the pointer was last pressed and a control has the focus.</summary>
    public bool IsRingShown => (_keysInUse || _topDialogNode is not null) && _focus is not null;

    /// <summary>The topmost open dialog, or null.</summary>
    public ModalDialog? TopDialog => _topDialog;

    /// <summary>True while a hold-to-move area can be held by the hold key (no dialog covers it): Space runs instead of pressing.</summary>
    public bool IsHoldKeyLive => _holdLive;

    /// <summary>Gives the focus to <paramref name="control"/> as if the player had moved it there (null: to nobody).</summary>
    public void Focus(Widget? control)
    {
        _focus = control;
        _chosen = control is not null;
        if (control is not null) BringIntoView(control);
    }

    /// <summary>
    /// The back key went down: ends the typing of an input field, or runs the back actions of the topmost open
    /// dialog. Returns true when one of them took the key; false leaves it to the screen.
    /// </summary>
    public bool Back()
    {
        _keysInUse = true;
        if (_ui.Focused is not null)
        {
            _ui.Focus(null);
            return true;
        }
        _ui.Refresh();
        Survey();
        if (_topDialog is null) return false;
        _topDialog.OnBack.Invoke();
        return true;
    }

    /// <summary>Forgets the focus (a scene load); whether keys are in use carries over.</summary>
    internal void Reset()
    {
        _focus = null;
        _chosen = false;
        _beforeDialog = null;
        _topDialog = null;
        _topDialogNode = null;
        _holdLive = false;
        _spaceFreeAt = 0;
        _heldMove = null;
        _scannedBuild = -1;
        _candidates.Clear();
        _dialogs.Clear();
    }

    /// <summary>The pointer went down on <paramref name="control"/> (null: on no control): the ring hides, a focusable control takes the focus.</summary>
    internal void PointerPressed(Widget? control)
    {
        _keysInUse = false;
        if (control is not null && IndexOf(control) >= 0)
        {
            _focus = control;
            _chosen = true;
        }
    }

    /// <summary>True when <paramref name="node"/> lies under an open dialog that it is not part of.</summary>
    internal bool IsCovered(UiNode node) => _topDialogNode is { } dialog && !ReferenceEquals(node, dialog) && !IsBelow(node, dialog);

    /// <summary>Every frame after the pointer: finds the focusable controls, keeps the focus among them and handles the keys.</summary>
    internal void Route(IInput input, double clock)
    {
        Survey();
        if (_holdLive) _spaceFreeAt = clock + SpaceAfterRace;
        bool typing = _ui.Focused is not null;
        if (typing && IndexOf(_ui.Focused!) >= 0) _focus = _ui.Focused;

        if (!typing && (input.IsKeyPressed(Key.Escape) || input.IsKeyPressed(Key.A))) _keysInUse = true;

        if (MovePressed(input, clock) is { } move)
        {
            if (typing && move is Key.Left or Key.Right) return;
            if (typing) _ui.Focus(null);
            if (!_keysInUse || _focus is null) Reveal();
            else Move(move, input.IsKeyDown(Key.Shift));
            return;
        }

        if (input.IsKeyPressed(Key.Enter))
        {
            if (typing) _ui.Focus(null);
            // In a dialog the focus is on its default control however it was opened, so Enter presses it at once.
            else if (_focus is null || (!_keysInUse && _topDialogNode is null)) Reveal();
            else
            {
                _keysInUse = true;
                Press(_focus);
            }

            return;
        }

        // Space is the hold key where something can be held; elsewhere it presses a control the focus was put on.
        if (!typing && !_holdLive && clock >= _spaceFreeAt && input.IsKeyPressed(Key.Space) && _keysInUse && _focus is not null
            && (_chosen || _topDialogNode is not null))
        {
            Press(_focus);
        }
    }

    /// <summary>Appends the focus ring after the widgets, when it shows.</summary>
    internal void EmitRing(List<UiDraw> output, float scale)
    {
        if (!IsRingShown || _focus is not { IsShown: true } control) return;
        int index = IndexOf(control);
        if (index < 0) return;
        var node = _candidates[index];
        float gap = RingGap * scale;
        var r = node.Rect;
        float roundness = control switch
        {
            Button b => b.Roundness,
            Slider => 1f,
            _ => 0.2f,
        };
        output.Add(new UiDraw
        {
            Kind = UiDrawKind.FocusRing,
            X = r.X - gap,
            Y = r.Y - gap,
            Width = r.Width + 2f * gap,
            Height = r.Height + 2f * gap,
            Roundness = roundness,
            Thickness = RingThickness * scale,
            Color = new Color(1f, 0.86f, 0.2f),
            Clipped = node.Clipped,
            ClipX = node.Clip.X - gap,
            ClipY = node.Clip.Y - gap,
            ClipWidth = node.Clip.Width + 2f * gap,
            ClipHeight = node.Clip.Height + 2f * gap,
        });
    }

    // ----- what can take the focus -----

    private void Survey()
    {
        if (_scannedBuild != _ui.BuildCount)
        {
            _scannedBuild = _ui.BuildCount;
            _dialogs.Clear();
            _runtime.Scene.FindObjectsOfType(_dialogs);
        }

        _topDialog = null;
        _topDialogNode = null;
        foreach (var dialog in _dialogs)
        {
            if (!dialog.IsActiveAndEnabled || _ui.NodeOf(dialog.GameObject) is not { } node) continue;
            if (_topDialogNode is null || IsDrawnAfter(node, _topDialogNode))
            {
                _topDialog = dialog;
                _topDialogNode = node;
            }
        }

        _candidates.Clear();
        _holdLive = false;
        var screen = new UiRect(0f, 0f, _ui.ScreenWidth, _ui.ScreenHeight);
        var drawOrder = _ui.DrawOrder;
        for (int i = 0; i < drawOrder.Count; i++)
        {
            var n = drawOrder[i];
            var w = n.Widget!;
            if (!w.IsActiveAndEnabled || IsCovered(n)) continue;
            if (w is PressArea { CanHold: true, UseHoldKey: true })
            {
                _holdLive = true;
                continue;
            }
            if (w is not (Button or Slider or InputField) || !w.AcceptsPress || !w.CatchesPointer || !n.Raycast) continue;
            if (n.Alpha <= 0.01f || n.Rect.Width < 1f || n.Rect.Height < 1f) continue;
            // A control in a scroll view may lie outside its viewport: the view brings it in when it takes the focus.
            if (!n.Clipped && !n.Rect.Overlaps(screen)) continue;
            _candidates.Add(n);
        }
        _candidates.Sort(_readingOrder);

        if (_focus is not null && IndexOf(_focus) < 0)
        {
            // A dialog opening over the focus keeps it for the player's return.
            if (_topDialog is not null && _chosen && _beforeDialog is null) _beforeDialog = _focus;
            _focus = null;
            _chosen = false;
        }
        if (_topDialog is null && _beforeDialog is { } back)
        {
            _beforeDialog = null;
            if (IndexOf(back) >= 0 && _focus is null)
            {
                _focus = back;
                _chosen = true;
            }
        }
        // In a live race no control is chosen for the player: the ring would sit on the pause button all race long.
        if (!_chosen) _focus = _holdLive ? null : DefaultFocus();
    }

    private Widget? DefaultFocus()
    {
        if (_topDialog is { FirstFocus.Length: > 0 })
        {
            // The dialog says where the focus begins: until one of those controls shows, none has it.
            foreach (var w in _topDialog.FirstFocus)
            {
                if (w is not null && IndexOf(w) >= 0) return w;
            }
            return null;
        }
        // The first of the screen's main controls; one that comes after them (the race's pause button) is reached by the keys only.
        return _candidates.Count > 0 && _candidates[0].Widget!.FocusOrder <= 0 ? _candidates[0].Widget : null;
    }

    private int IndexOf(Widget control)
    {
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (ReferenceEquals(_candidates[i].Widget, control)) return i;
        }
        return -1;
    }

    private bool IsBelow(UiNode node, UiNode ancestor)
    {
        var nodes = _ui.Nodes;
        for (int p = node.Parent; p >= 0; p = nodes[p].Parent)
        {
            if (ReferenceEquals(nodes[p], ancestor)) return true;
        }
        return false;
    }

    private static bool IsDrawnAfter(UiNode a, UiNode b) =>
        a.SortLayer != b.SortLayer ? a.SortLayer > b.SortLayer : a.Order > b.Order;

    /// <summary>Rows from top to bottom (tops within a few pixels count as one row), left to right within a row.</summary>
    private int CompareReadingOrder(UiNode a, UiNode b)
    {
        int byOrder = a.Widget!.FocusOrder.CompareTo(b.Widget!.FocusOrder);
        if (byOrder != 0) return byOrder;
        float row = 12f * _ui.Scale;
        int ra = (int)MathF.Round(a.Rect.Y / row), rb = (int)MathF.Round(b.Rect.Y / row);
        if (ra != rb) return ra.CompareTo(rb);
        int byX = a.Rect.X.CompareTo(b.Rect.X);
        return byX != 0 ? byX : a.Order.CompareTo(b.Order);
    }

    // ----- keys -----

    private void Press(Widget control)
    {
        switch (control)
        {
            case Button button:
                button.Click();
                break;
            case InputField field:
                _ui.Focus(field);
                break;
        }
    }

    private static void Nudge(Slider slider, float share)
    {
        float before = slider.Value;
        slider.NormalizedValue += share;
        if (slider.Value != before) slider.OnValueChanged.Invoke();
    }

    private static void BringIntoView(Widget control)
    {
        for (var t = control.Transform.Parent; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is IScrollIntoView view && c is Behaviour { IsActiveAndEnabled: true }) view.ScrollIntoView(control);
            }
        }
    }
}
