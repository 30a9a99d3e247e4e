namespace HazardSprint.Platform.Animation;

/// <summary>Keyed tracks and events over a length of time, played once or looping.</summary>
public sealed class AnimationClip
{
    /// <summary>Length in seconds; 0 or less: up to the last key or event.</summary>
    public float Length;

    /// <summary>Whether the clip starts again from its beginning when it reaches its end.</summary>
    public bool Loop;

    /// <summary>The keyed properties.</summary>
    public List<AnimationTrack> Tracks = new();

    /// <summary>The moments that call operations.</summary>
    public List<AnimationEvent> Events = new();

    /// <summary>The length the clip plays for: <see cref="Length"/>, or the last key or event when no length is set.</summary>
    public float Duration
    {
        get
        {
            if (Length > 0f) return Length;
            float end = 0f;
            foreach (var track in Tracks)
            {
                if (track.Keys.Count > 0) end = MathF.Max(end, track.Keys[^1].Time);
            }
            foreach (var e in Events) end = MathF.Max(end, e.Time);
            return end;
        }
    }
}
