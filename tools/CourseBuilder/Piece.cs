namespace HazardSprint.CourseBuilder;

/// <summary>One stretch of a course: its kind, its size (length, steps or height) and a hazard's setting (flip, reverse swing, delay, pace of its animation).</summary>
internal readonly record struct Piece(PieceKind Kind, float Size = 0f, bool Flip = false, float Delay = 0f, float Pace = 1f)
{
    /// <summary>True for the four hazards.</summary>
    public bool IsHazard => Kind is PieceKind.Hammer or PieceKind.Cannon or PieceKind.Bar or PieceKind.Rotator;
}
