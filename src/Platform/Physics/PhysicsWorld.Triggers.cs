using System.Numerics;
using HazardSprint.Platform.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace HazardSprint.Platform.Physics;

// Triggers: which colliders are inside each trigger after a step, and the enter and leave moments of the change.
public sealed partial class PhysicsWorld
{
    private void UpdateTriggers()
    {
        // First every trigger's overlaps, with no game code in between, then the reports.
        _triggerPass++;
        int count = _triggers.Count;
        if (count > 0) FindMovedColliders();
        // Layers set apart or brought together change who senses whom without anything moving: every trigger searches
        // and tests every collider it finds afresh.
        _searchAll = _layersChanged;
        _layersChanged = false;
        // A collider that left the world leaves whichever triggers held it: every trigger looks at its list.
        bool lookAll = _searchAll || _colliderLeft;
        _colliderLeft = false;
        if (!lookAll && count > 0)
        {
            if (_indexDirty) BuildTriggerIndex();
            MarkTouchedTriggers();
        }
        for (int i = 0; i < count; i++)
        {
            var trigger = _triggers[i];
            bool live = trigger.World == this && trigger.BuiltAsTrigger && trigger.Shape is not null;
            trigger.SkippedPass = live && !lookAll && CanSkip(trigger);
            if (trigger.SkippedPass) continue;
            trigger.Current!.Clear();
            if (live)
            {
                Gather(trigger);
                // The index takes a still trigger not in it yet and drops one that has started to move.
                if (trigger.Indexed == trigger.Roams) _indexDirty = true;
            }
        }
        for (int i = 0; i < count; i++)
        {
            var trigger = _triggers[i];
            if (trigger.SkippedPass) continue;
            var before = trigger.Inside!;
            var now = trigger.Current!;
            trigger.Inside = now;
            trigger.Current = before;
            foreach (var other in before)
                if (!now.Contains(other)) Report(trigger, other, false);
            foreach (var other in now)
                if (!before.Contains(other)) Report(trigger, other, true);
        }
        // Triggers that left the world stay listed until their last leave is reported.
        for (int i = _triggers.Count - 1; i >= 0; i--)
        {
            var trigger = _triggers[i];
            if ((trigger.World == this && trigger.BuiltAsTrigger) || trigger.Inside!.Count > 0) continue;
            trigger.TriggerTracked = false;
            trigger.Indexed = false;
            trigger.SkippedPass = false;
            _triggers.RemoveAt(i);
            _indexDirty = true;
        }
    }

    /// <summary>
    /// Whether a trigger that stands still can keep what it holds without a look: it was seen on the last pass at
    /// the same pose, shape and layer, it is in the index, and no collider that moved came near it, now or on the
    /// last pass (what was inside and moved away was near it then). Most of a course's triggers pass every step so.
    /// </summary>
    private bool CanSkip(Collider trigger)
    {
        if (!trigger.Indexed || trigger.Roams || trigger.TouchedPass == _triggerPass) return false;
        if (trigger.SeenPass != _triggerPass - 1 || trigger.SeenShape != trigger.Shape || trigger.SeenLayer != trigger.GameObject.Layer) return false;
        if (trigger.Transform.RefreshedVersion() != trigger.SeenVersion) return false;
        trigger.SeenPass = _triggerPass;
        trigger.SeenMoved = false;
        return true;
    }

    /// <summary>
    /// Sorts the triggers that stand still by where their bounds start along the course (the world's Z axis), with
    /// the running end of the bounds, so the triggers near a box are found by a binary search and a short walk back.
    /// Triggers far longer than most (the sea, a long zone) are kept aside and tested against every box.
    /// </summary>
    private void BuildTriggerIndex()
    {
        _indexDirty = false;
        _indexedCount = 0;
        _wideTriggers.Clear();
        foreach (var t in _triggers)
        {
            t.Indexed = false;
            bool fresh = t.World == this && t.BuiltAsTrigger && t.Shape is not null && t.SeenPass == _triggerPass - 1 && !t.Roams;
            if (!fresh) continue;
            t.Indexed = true;
            if (t.SeenBounds.Max.Z - t.SeenBounds.Min.Z > WideTrigger) _wideTriggers.Add(t);
            else
            {
                if (_indexed.Length == _indexedCount) Array.Resize(ref _indexed, Math.Max(64, _indexedCount * 2));
                _indexed[_indexedCount++] = t;
            }
        }
        // By hand, in place: a sort with a comparer would allocate, and the list is short and rebuilt seldom.
        for (int i = 1; i < _indexedCount; i++)
        {
            var t = _indexed[i];
            int j = i - 1;
            while (j >= 0 && StartsAfter(_indexed[j], t)) { _indexed[j + 1] = _indexed[j]; j--; }
            _indexed[j + 1] = t;
        }
        if (_indexedEnds.Length < _indexedCount)
        {
            _indexedStarts = new float[_indexed.Length];
            _indexedEnds = new float[_indexed.Length];
        }
        float end = float.NegativeInfinity;
        for (int i = 0; i < _indexedCount; i++)
        {
            var b = _indexed[i].SeenBounds;
            _indexedStarts[i] = b.Min.Z;
            end = MathF.Max(end, b.Max.Z);
            _indexedEnds[i] = end;
        }
    }

    /// <summary>Marks the indexed triggers near the bounds of each collider that moved, where it is now and where it was on the last pass.</summary>
    private void MarkTouchedTriggers()
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            Touch(_movedBounds[i]);
            var o = _moved[i];
            if (o.HadBounds) Touch(o.LastBounds);
        }
    }

    private void Touch(in JBoundingBox box)
    {
        const float hair = 1e-3f;
        for (int i = 0; i < _wideTriggers.Count; i++)
        {
            var t = _wideTriggers[i];
            if (Near(in box, t.SeenBounds)) t.TouchedPass = _triggerPass;
        }
        // The first indexed trigger that starts past the box's end; every one before it starts in time.
        int lo = 0, hi = _indexedCount;
        float last = box.Max.Z + hair;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_indexedStarts[mid] <= last) lo = mid + 1;
            else hi = mid;
        }
        float first = box.Min.Z - hair;
        for (int k = lo - 1; k >= 0 && _indexedEnds[k] >= first; k--)
        {
            var t = _indexed[k];
            if (Near(in box, t.SeenBounds)) t.TouchedPass = _triggerPass;
        }
    }

    /// <summary>Whether trigger <paramref name="a"/> comes after <paramref name="b"/>: its bounds start farther along the world's Z axis, or as far and it joined later.</summary>
    private static bool StartsAfter(Collider a, Collider b)
    {
        float sa = a.SeenBounds.Min.Z, sb = b.SeenBounds.Min.Z;
        return sa > sb || (sa == sb && a.Id > b.Id);
    }

    private void Gather(Collider trigger)
    {
        var shape = trigger.Shape!;
        var t = trigger.Transform;
        JVector pos = t.Position;
        JQuaternion rot = t.Rotation;
        shape.CalculateBoundingBox(in rot, in pos, out var box);
        bool seenBefore = trigger.SeenPass == _triggerPass - 1;
        bool triggerMoved = Moved(trigger, shape, in pos, in rot);
        // A trigger that moves after it was first seen follows something (a hazard, a racer): it stays out of the index.
        if (triggerMoved && seenBefore) trigger.Roams = true;
        trigger.SeenBounds = box;
        trigger.SeenVersion = t.RefreshedVersion();
        if (!triggerMoved && !_searchAll)
        {
            GatherAround(trigger, shape, in pos, in rot, in box);
            return;
        }
        _hits.Clear();
        _world.DynamicTree.Query(_hits, in box);
        var before = trigger.Inside!;
        var list = trigger.Current!;
        foreach (var proxy in _hits)
        {
            if (proxy is not ColliderShape other) continue;
            var o = other.Owner;
            if (o == trigger || o.World != this || o.BuiltAsTrigger || o.GameObject == trigger.GameObject) continue;
            if (IsLayerCollisionIgnored(trigger.GameObject.Layer, o.GameObject.Layer)) continue;
            if (trigger.Attached is not null && o.Attached == trigger.Attached) continue;
            var body = other.RigidBody;
            if (body is null) continue;
            var otherPos = body.Position;
            var otherRot = body.Orientation;
            // Neither side moved since the last pass: the answer is the last pass's (most of the course stands still).
            bool overlapping = triggerMoved | Moved(o, other, in otherPos, in otherRot) | _searchAll
                ? NarrowPhase.Overlap(in shape, in other, in rot, in otherRot, in pos, in otherPos)
                : before.Contains(o);
            if (overlapping) InsertById(list, o);
        }
    }

    /// <summary>
    /// The colliders that can set off a trigger and whose shape or pose changed since the last pass (or that are new
    /// to the world), each with its bounds: the only ones that can enter or leave a trigger that stands still.
    /// </summary>
    private void FindMovedColliders()
    {
        _moved.Clear();
        _movedBounds.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.BuiltAsTrigger || c.World != this || c.Shape is not { RigidBody: { } body } shape) continue;
            JVector pos = body.Position;
            JQuaternion rot = body.Orientation;
            if (!Moved(c, shape, in pos, in rot)) continue;
            shape.CalculateBoundingBox(in rot, in pos, out var bounds);
            // Where it was on the last pass: the triggers that held it then must look again.
            c.HadBounds = c.BoundsSeen;
            c.LastBounds = c.SeenBounds;
            c.SeenBounds = bounds;
            c.BoundsSeen = true;
            _moved.Add(c);
            _movedBounds.Add(bounds);
        }
    }

    /// <summary>
    /// The overlaps of a trigger that has not moved since the last pass: what was inside and has not moved stays
    /// inside, and only the colliders that moved are tested. Most of a race's triggers (checkpoints, coins, pace
    /// volumes) stand still while a few racers move, so this spares each of them a search of the whole world.
    /// </summary>
    private void GatherAround(Collider trigger, ColliderShape shape, in JVector pos, in JQuaternion rot, in JBoundingBox box)
    {
        var before = trigger.Inside!;
        var list = trigger.Current!;
        for (int i = 0; i < before.Count; i++)
        {
            var o = before[i];
            // Still a collider that counts (it may have left the world or changed layer); moved ones are tested below.
            if (!CanSetOff(trigger, o) || o.SeenMoved) continue;
            list.Add(o);
        }
        // The moved ones found inside are put in joining order among themselves, then merged into the kept ones
        // from the back: a large trigger (the sea, a long zone) keeps hundreds, and inserting each arrival into
        // them would shift the whole list once per arrival and step.
        var arrivals = _arrivals;
        arrivals.Clear();
        for (int i = 0; i < _moved.Count; i++)
        {
            var o = _moved[i];
            // Bounds first: most triggers are nowhere near most of what moved, and the bounds are at hand.
            if (!Near(in box, _movedBounds[i]) || !CanSetOff(trigger, o)) continue;
            var other = o.Shape!;
            var body = other.RigidBody!;
            JVector otherPos = body.Position;
            JQuaternion otherRot = body.Orientation;
            if (NarrowPhase.Overlap(in shape, in other, in rot, in otherRot, in pos, in otherPos)) InsertById(arrivals, o);
        }
        if (arrivals.Count > 0) MergeById(list, arrivals);
    }

    /// <summary>
    /// Merges <paramref name="arrivals"/> (in joining order) into <paramref name="list"/> (in joining order), each
    /// arrival after every listed collider that joined no later: the order inserting them one by one would give.
    /// </summary>
    private static void MergeById(List<Collider> list, List<Collider> arrivals)
    {
        int i = list.Count - 1;
        int j = arrivals.Count - 1;
        for (int n = 0; n < arrivals.Count; n++) list.Add(null!);
        int k = list.Count - 1;
        while (j >= 0)
        {
            if (i >= 0 && list[i].Id > arrivals[j].Id) list[k--] = list[i--];
            else list[k--] = arrivals[j--];
        }
    }

    /// <summary>Whether collider <paramref name="o"/> is one that <paramref name="trigger"/> senses, wherever it is.</summary>
    private bool CanSetOff(Collider trigger, Collider o) =>
        o != trigger && o.World == this && !o.BuiltAsTrigger && o.Shape is { RigidBody: not null } && o.GameObject != trigger.GameObject
        && !IsLayerCollisionIgnored(trigger.GameObject.Layer, o.GameObject.Layer)
        && (trigger.Attached is null || o.Attached != trigger.Attached);

    /// <summary>Whether two bounds meet or come within a hair of each other (the shapes' own test decides).</summary>
    private static bool Near(in JBoundingBox a, JBoundingBox b)
    {
        const float hair = 1e-3f;
        return a.Min.X <= b.Max.X + hair && b.Min.X <= a.Max.X + hair
            && a.Min.Y <= b.Max.Y + hair && b.Min.Y <= a.Max.Y + hair
            && a.Min.Z <= b.Max.Z + hair && b.Min.Z <= a.Max.Z + hair;
    }

    /// <summary>
    /// Whether the collider's shape, pose or layer differs from what the previous trigger pass saw; true also when that
    /// pass did not see it. Worked out once per pass, so every trigger gets the same answer.
    /// </summary>
    private bool Moved(Collider c, ColliderShape shape, in JVector pos, in JQuaternion rot)
    {
        if (c.SeenPass == _triggerPass) return c.SeenMoved;
        int layer = c.GameObject.Layer;
        c.SeenMoved = c.SeenPass != _triggerPass - 1 || c.SeenShape != shape || c.SeenLayer != layer || !SamePosition(c.SeenPosition, pos) || !SameRotation(c.SeenRotation, rot);
        c.SeenPass = _triggerPass;
        c.SeenLayer = layer;
        c.SeenShape = shape;
        c.SeenPosition = pos;
        c.SeenRotation = rot;
        return c.SeenMoved;
    }

    // Plain comparisons, so a NaN pose always counts as moved.
    private static bool SamePosition(in JVector a, in JVector b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;

    private static bool SameRotation(in JQuaternion a, in JQuaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;

    /// <summary>Keeps a trigger's list in joining order, so reports come in the same order on every run.</summary>
    private static void InsertById(List<Collider> list, Collider c)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].Id > c.Id) i--;
        list.Insert(i, c);
    }

    private static void Report(Collider trigger, Collider other, bool entered)
    {
        TriggerBehaviour.Report(trigger.GameObject, other, entered);
        TriggerBehaviour.Report(other.GameObject, trigger, entered);
    }
}
