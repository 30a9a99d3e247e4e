/*
 * Resolves the names in an animator's states to indices, transforms and event actions, once, and
 * keeps the results in one BoundState per state. EnsureBound maps state names and parameters
 * first, then has BindClip fill each state's tracks and events, with BindReceivers finding who
 * answers an event. The arrays run parallel to the clip's and state's lists, so those lists must
 * keep their count and order after binding. A name that leads nowhere is logged and stored as
 * null, -1 or an empty array, and binding carries on.
 */
using System.Numerics;
using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Animation;

// Binding: each state's clips bound once to the transforms they move and the receivers of their events.
public partial class Animator
{
    /// <summary>Works out, once, the state and parameter indices, the tracks' transforms and the events' receivers.</summary>
    private void EnsureBound()
    {
        // Before the animator is attached this leaves the flag unset, so a later call tries again.
        if (_isBound || !IsAttached) return;
        // Set before the work starts, so a call made during binding returns at once, and logged
        // errors do not cause another attempt.
        _isBound = true;
        var log = Runtime?.Log;

        _stateIndex.Clear();
        for (int i = 0; i < States.Count; i++)
        {
            // The first state of a name keeps the index: with "Run" at 0 and 2, the name leads to
            // 0. The later one is still bound, but no name lookup reaches it.
            if (!_stateIndex.TryAdd(States[i].Name, i))
                log?.Error($"Animator on {GameObject.Path} has two states named '{States[i].Name}'");
        }
        foreach (var p in Parameters)
        {
            int slot = ParameterSlot(p.Name);
            // Overwrites whatever the slot held before binding with the parameter's declared
            // value.
            _values[slot] = p.Value;
        }
        if (DefaultState.Length > 0 && !_stateIndex.ContainsKey(DefaultState))
            log?.Error($"Animator on {GameObject.Path} has no default state '{DefaultState}'");

        // Same order as States, so an index from _stateIndex fits both.
        _bound = new BoundState[States.Count];
        for (int s = 0; s < States.Count; s++)
        {
            var state = States[s];
            var bound = new BoundState(state);
            for (int i = 0; i < state.Transitions.Count; i++)
            {
                var t = state.Transitions[i];
                bound.TransitionTargets[i] = _stateIndex.TryGetValue(t.To, out int to) ? to : -1;
                if (bound.TransitionTargets[i] < 0) log?.Error($"Animator on {GameObject.Path}: state '{state.Name}' has a transition to a missing state '{t.To}'");
                // -1 means no parameter is involved: the condition is the clip's end, or no name
                // was given.
                bound.TransitionParameters[i] = t.When == TransitionCondition.ClipEnd || t.Parameter.Length == 0 ? -1 : ParameterSlot(t.Parameter);
            }
            BindClip(state, bound, log);
            _bound[s] = bound;
        }

        // Comes last, when every state is bound, and leaves a current state that is already valid
        // alone.
        if (_current < 0 || _current >= States.Count) EnterDefault();
    }

    private void BindClip(AnimatorState state, BoundState bound, Services.Logs.ILog? log)
    {
        var clip = state.Clip;
        for (int i = 0; i < clip.Tracks.Count; i++)
        {
            var track = clip.Tracks[i];
            var target = track.Target.Length == 0 ? Transform : Transform.FindPath(track.Target);
            if (target is null) log?.Error($"Animator on {GameObject.Path}: state '{state.Name}' animates a missing child '{track.Target}'");
            bound.Targets[i] = target;
            bound.Scales[i] = track.ScaleBy.Length == 0 ? -1 : ParameterSlot(track.ScaleBy);
            // AnimationTrack.Evaluate searches the keys by halving and needs them in time order.
            // Equal times pass. With times 0, 2, 1 the check at the third key sorts the whole
            // list, so one pass is enough. The sort changes the shared clip itself.
            for (int k = 1; k < track.Keys.Count; k++)
            {
                if (track.Keys[k].Time >= track.Keys[k - 1].Time) continue;
                log?.Error($"Animator on {GameObject.Path}: state '{state.Name}' has keys out of time order on '{track.Target}'; they were sorted");
                track.Keys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
                break;
            }
        }

        // Events fire in time order within a frame (sorting the shared clip once serves every copy).
        for (int i = 1; i < clip.Events.Count; i++)
        {
            if (clip.Events[i].Time >= clip.Events[i - 1].Time) continue;
            clip.Events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
            break;
        }
        // Built after the sort because entry i belongs to event i. Animators that bind the same
        // clip later find it in order and leave these indices valid.
        bound.Receivers = new EventAction[clip.Events.Count][];
        for (int i = 0; i < clip.Events.Count; i++)
        {
            var e = clip.Events[i];
            bound.Receivers[i] = BindReceivers(e);
            if (bound.Receivers[i].Length == 0)
                log?.Error($"Animator on {GameObject.Path}: event {e.Operation} of state '{state.Name}' has no receiver");
        }
        // Taken after the keys are sorted, since a clip without a set length reads each track's
        // last key: keys at 0, 2, 1 would otherwise give 1 instead of 2. Later changes to the clip
        // do not reach this copy.
        bound.Duration = clip.Duration;
    }

    private EventAction[] BindReceivers(AnimationEvent e)
    {
        var found = new List<EventAction>(1);
        var seen = new HashSet<Type>();
        foreach (var c in GameObject.Components)
        {
            // The action names its component by type, so each behaviour type is tried once,
            // however many of that type the object has.
            if (c is not Behaviour || !seen.Add(c.GetType())) continue;
            var action = new EventAction { Target = GameObject, Component = c.GetType().Name, Operation = e.Operation, Argument = e.Argument };
            // A null result means the binding worked. Types that fail are left out silently;
            // BindClip logs only when none is left.
            if (action.Bind() is null) found.Add(action);
        }
        return found.ToArray();
    }

    /// <summary>What one animator found for one shared state: the tracks' transforms and scale parameters, the events' receivers, the transitions' targets.</summary>
    private sealed class BoundState
    {
        public readonly Transform?[] Targets;
        /// <summary>
        /// Parameter slot per track, or -1 for a track that is not scaled.
        /// </summary>
        public readonly int[] Scales;
        /// <summary>For rotation tracks: the angles written last and the rotation the transform got from them (where <see cref="Written"/> is set).</summary>
        public readonly Vector3[] Last;
        public readonly Quaternion[] LastRotation;
        /// <summary>
        /// Starts false for every track, as Last and LastRotation hold only default values until a
        /// first write.
        /// </summary>
        public readonly bool[] Written;
        public readonly int[] TransitionTargets;
        public readonly int[] TransitionParameters;
        /// <summary>
        /// Indexed by event, then by receiver; empty until BindClip replaces it.
        /// </summary>
        public EventAction[][] Receivers = Array.Empty<EventAction[]>();
        public float Duration;

        public BoundState(AnimatorState state)
        {
            // Sizes are fixed here from the lists' counts, so a track or transition added later
            // has no entry.
            int tracks = state.Clip.Tracks.Count;
            Targets = new Transform?[tracks];
            Scales = new int[tracks];
            Last = new Vector3[tracks];
            LastRotation = new Quaternion[tracks];
            Written = new bool[tracks];
            TransitionTargets = new int[state.Transitions.Count];
            TransitionParameters = new int[state.Transitions.Count];
        }
    }
}
