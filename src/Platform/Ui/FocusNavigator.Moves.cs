using System.Numerics;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Services.Input;

namespace HazardSprint.Platform.Ui;

// Moves: the arrow keys and Tab (the d-pad) with their repeat, the next control in reading order, the nearest one in a direction.
public sealed partial class FocusNavigator
{
    /// <summary>The arrow or Tab that went down this frame, or that is held long enough to repeat now.</summary>
    private Key? MovePressed(IInput input, double clock)
    {
        foreach (var key in MoveKeys)
        {
            if (!input.IsKeyPressed(key)) continue;
            _heldMove = key;
            _nextRepeat = clock + RepeatDelay;
            return key;
        }
        if (_heldMove is not { } held) return null;
        if (!input.IsKeyDown(held))
        {
            _heldMove = null;
            return null;
        }
        if (clock < _nextRepeat) return null;
        _nextRepeat = clock + RepeatInterval;
        return held;
    }

    private void Reveal()
    {
        _keysInUse = true;
        // A key reaches the first control even where none takes the focus by itself (a race's pause button).
        _focus ??= DefaultFocus() ?? (_candidates.Count > 0 ? _candidates[0].Widget : null);
        if (_focus is null) return;
        _chosen = true;
        BringIntoView(_focus);
    }

    private void Move(Key key, bool back)
    {
        var from = _focus!;
        if (from is Slider slider && key is Key.Left or Key.Right)
        {
            Nudge(slider, key == Key.Right ? SliderStep : -SliderStep);
            return;
        }

        Widget? to = key == Key.Tab ? Step(from, back ? -1 : 1) : Nearest(from, key);
        if (to is null) return;
        _focus = to;
        _chosen = true;
        BringIntoView(to);
        if (to is InputField field) _ui.Focus(field);
    }

    private Widget? Step(Widget from, int direction)
    {
        int count = _candidates.Count;
        if (count == 0) return null;
        int i = IndexOf(from);
        int next = i < 0 ? 0 : ((i + direction) % count + count) % count;
        return _candidates[next].Widget;
    }

    /// <summary>The control nearest in the arrow's direction: distance along it, with sideways distance weighing double.</summary>
    private Widget? Nearest(Widget from, Key key)
    {
        var dir = key switch
        {
            Key.Up => new Vector2(0f, -1f),
            Key.Down => new Vector2(0f, 1f),
            Key.Left => new Vector2(-1f, 0f),
            _ => new Vector2(1f, 0f),
        };
        int self = IndexOf(from);
        if (self < 0) return null;
        var a = _candidates[self].Rect;
        Widget? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (i == self) continue;
            var b = _candidates[i].Rect;
            // Only controls whose centre lies past the edge facing the arrow count as being that way.
            bool beyond = key switch
            {
                Key.Up => b.Center.Y < a.Y,
                Key.Down => b.Center.Y > a.Bottom,
                Key.Left => b.Center.X < a.X,
                _ => b.Center.X > a.Right,
            };
            if (!beyond) continue;
            // Along the arrow: the gap between the facing edges.
            float gap = key switch
            {
                Key.Up => a.Y - b.Bottom,
                Key.Down => b.Y - a.Bottom,
                Key.Left => a.X - b.Right,
                _ => b.X - a.Right,
            };
            // Sideways: how far apart the two spans are across the arrow (0 when they overlap).
            float side = dir.X != 0f
                ? MathF.Max(0f, MathF.Max(a.Y - b.Bottom, b.Y - a.Bottom))
                : MathF.Max(0f, MathF.Max(a.X - b.Right, b.X - a.Right));
            float score = MathF.Max(0f, gap) + 2f * side + 0.001f * MathF.Abs(Cross(b.Center - a.Center, dir));
            if (score < bestScore)
            {
                bestScore = score;
                best = _candidates[i].Widget;
            }
        }
        return best;
    }

    private static float Cross(Vector2 v, Vector2 dir) => v.X * dir.Y - v.Y * dir.X;
}
