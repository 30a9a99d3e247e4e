/*
 * Turns one frame's input into calls on the widgets, working on the tree that Update has just
 * refreshed, so hit tests see the current layout. A press picks a press target and a drag target
 * by climbing from the topmost widget hit; moves may turn the press into a drag, and the release
 * decides whether it was a click. A press area is held only where no widget catches the pointer,
 * and the pointer and the hold key each remember their own area. Wheel, hover, scroll keys and
 * typing follow in a fixed order.
 */
using System.Numerics;
using HazardSprint.Platform.Services.Input;

namespace HazardSprint.Platform.Ui;

// Input: the pointer (press, drag, release, hover), the wheel, the hold key and typing, routed to the widgets.
public sealed partial class UiSystem
{
    private void RouteInput(IInput input)
    {
        var pos = input.PointerPosition;
        if (input.IsPointerPressed(PointerButton.Left)) PointerPressed(pos);
        if (_pointerActive) PointerMoved(pos);
        // A press that is already up again in the same frame still runs both press and release, so
        // a quick tap counts as a click.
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
        // The two targets can differ: a press may land on one control while a drag from the same
        // point belongs to another one above it in the tree.
        _pressTarget = hit is null ? null : FindHandler(hit, drag: false);
        _dragTarget = hit is null ? null : FindHandler(hit, drag: true);
        // Editing ends before the new target sees the press; pressing the focused field itself
        // keeps it.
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
        // The threshold grows with the window: at 1920x1080 Scale is 1.5, so the pointer must
        // travel 8 * 1.5 = 12 window pixels.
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
        // Also runs in the frame the drag begins, right after BeginDrag.
        if (_dragging && _dragTarget is { IsActiveAndEnabled: true } dragged) dragged.Drag(_pressPosition, pos);
    }

    private void PointerReleased(Vector2 pos)
    {
        _pointerActive = false;
        _dragging = false;
        _dragTarget = null;
        if (_pressTarget is { } target)
        {
            // Cleared before PointerClick, so code run by the click no longer finds a pressed
            // control.
            _pressTarget = null;
            target.IsPressed = false;
            // Clicks only if the control can still be pressed and the pointer is still over it;
            // letting go elsewhere cancels.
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
        // Climbs towards the root until a widget reports that it used the wheel.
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
            // While the pointer is held only the pressed control can be hovered, so once a drag
            // has taken over from it nothing is.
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
            // Focusing an input field mid-hold also ends up here, because it makes down false.
            _keyArea = null;
            if (held.IsActiveAndEnabled) held.SetHold(byPointer: false, held: false);
        }
        _holdKeyWasDown = down;
    }

    private void RouteTyping(IInput input)
    {
        if (_focused is not { } field) return;
        // A field that was hidden or made non-interactable loses the typing before this frame's
        // characters reach it.
        if (!field.IsActiveAndEnabled || !field.AcceptsPress)
        {
            Focus(null);
            return;
        }
        field.Tick(_clock);
        var typed = input.TypedText;
        // Typed text goes in before the editing keys, so a Backspace in the same frame acts after
        // it.
        if (!typed.IsEmpty) field.Insert(typed);
        if (input.IsPastePressed) field.Paste(input.ClipboardText);
        if (input.IsBackspacePressed) field.Backspace();
        if (input.IsDeletePressed) field.DeleteForward();
        if (input.IsCaretLeftPressed) field.MoveCaret(-1);
        if (input.IsCaretRightPressed) field.MoveCaret(1);
    }
}
