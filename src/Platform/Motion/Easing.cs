namespace HazardSprint.Platform.Motion;

/// <summary>The easing curves: progress 0..1 in, shaped progress out (0 at 0, 1 at 1; out-back overshoots between).</summary>
public static class Easing
{
    /// <summary>The easing a tween gets when none is given.</summary>
    public const Ease Default = Ease.OutQuad;

    /// <summary>How far out-back shoots past the end (the usual 10 percent).</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>The shaped progress of <paramref name="ease"/> at <paramref name="t"/>, held to 0..1 first.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic:
                {
                    float u = 1f - t;
                    return 1f - u * u * u;
                }
            case Ease.InOutCubic:
                {
                    if (t < 0.5f) return 4f * t * t * t;
                    float u = 1f - t;
                    return 1f - 4f * u * u * u;
                }
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return 0.5f - 0.5f * MathF.Cos(t * MathF.PI);
            case Ease.OutBack:
                {
                    const float c1 = BackOvershoot, c3 = c1 + 1f;
                    float u = t - 1f;
                    return 1f + c3 * u * u * u + c1 * u * u;
                }
            default: return t;
        }
    }
}
