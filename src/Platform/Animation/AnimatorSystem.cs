using HazardSprint.Platform.Core;
using HazardSprint.Platform.Services.Logs;

namespace HazardSprint.Platform.Animation;

/// <summary>
/// Advances every enabled animator once per frame, after the behaviours' updates, in scaled game time, so
/// parameters set in this frame's updates take effect in this frame and a pause freezes every animation.
/// Animators enter and leave as they are enabled and disabled, also during a pass.
/// </summary>
public sealed class AnimatorSystem : IFrameSystem
{
    private readonly ILog? _log;
    private Animator?[] _items;
    private int _count;
    private bool _hasHoles;

    /// <summary>A system with room for <paramref name="capacity"/> animators before it grows; faults go to <paramref name="log"/>.</summary>
    public AnimatorSystem(ILog? log = null, int capacity = 64)
    {
        _log = log;
        _items = new Animator?[Math.Max(4, capacity)];
    }

    /// <summary>
    /// The runtime's animation system, attached first if it has none: the first animator of a runtime built without
    /// the motion systems brings its own.
    /// </summary>
    public static AnimatorSystem Of(IGameRuntime runtime)
    {
        if (runtime.GetFrameSystem<AnimatorSystem>() is { } system) return system;
        system = new AnimatorSystem(runtime.Log);
        runtime.AddFrameSystem(system);
        return system;
    }

    /// <summary>Number of animators taking part.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++) if (_items[i] is not null) n++;
            return n;
        }
    }

    /// <inheritdoc />
    public void Update(GameTime time)
    {
        Compact();
        float dt = time.DeltaTime;
        // Animators enabled during the pass (by an event, say) start on the next frame.
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            var a = _items[i];
            if (a is null) continue;
            try
            {
                a.Step(dt);
            }
            catch (Exception e)
            {
                (_log ?? a.Runtime?.Log)?.Error($"Animator on {a.GameObject.Path} failed in its frame step: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    /// <inheritdoc />
    public void Reset()
    {
        for (int i = 0; i < _count; i++)
        {
            if (_items[i] is { } a) a.SystemSlot = -1;
            _items[i] = null;
        }
        _count = 0;
        _hasHoles = false;
    }

    internal void Register(Animator animator)
    {
        if (animator.SystemSlot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = animator;
        animator.SystemSlot = _count++;
    }

    internal void Unregister(Animator animator)
    {
        int slot = animator.SystemSlot;
        if (slot < 0 || slot >= _count || _items[slot] != animator) return;
        _items[slot] = null;
        animator.SystemSlot = -1;
        _hasHoles = true;
    }

    private void Compact()
    {
        if (!_hasHoles) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var a = _items[r];
            if (a is null) continue;
            _items[w] = a;
            a.SystemSlot = w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _hasHoles = false;
    }
}
