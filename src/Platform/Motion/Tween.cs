using System.Numerics;
using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Motion;

/// <summary>One running tween: plain data that <see cref="TweenSystem"/> advances. Entries are pooled and reused.</summary>
internal sealed class Tween
{
    public Transform? Target;
    public TweenKind Kind;
    public Vector3 From, To;
    public Quaternion FromRotation, ToRotation;
    public float Duration, Elapsed;
    public Ease Ease;
    public Action? Completed;
    public CustomEvents? CompletedEvents;
    public bool Alive;
    /// <summary>Bumped every time the entry is recycled, so an old handle no longer reaches it.</summary>
    public int Version;

    /// <summary>Position, rotation and scale are separate channels: a new tween replaces a running one on the same channel.</summary>
    public int Channel => Kind switch
    {
        TweenKind.Move or TweenKind.LocalMove => 0,
        TweenKind.LocalRotate => 1,
        _ => 2,
    };

    /// <summary>Writes the value at shaped progress <paramref name="e"/> (1 writes the exact end value).</summary>
    public void Apply(float e)
    {
        var t = Target!;
        bool end = e == 1f;
        switch (Kind)
        {
            case TweenKind.Move: t.Position = end ? To : Vector3.Lerp(From, To, e); break;
            case TweenKind.LocalMove: t.LocalPosition = end ? To : Vector3.Lerp(From, To, e); break;
            case TweenKind.LocalRotate: t.LocalRotation = end ? ToRotation : Quaternion.Slerp(FromRotation, ToRotation, e); break;
            case TweenKind.Scale: t.LocalScale = end ? To : Vector3.Lerp(From, To, e); break;
        }
    }

    /// <summary>Forgets the target and callbacks so a pooled entry holds on to nothing.</summary>
    public void Clear()
    {
        Target = null;
        Completed = null;
        CompletedEvents = null;
        Alive = false;
        Version++;
    }
}
