namespace HazardSprint.CourseBuilder;

/// <summary>
/// One stretch of a course: its kind, its size (length, steps or height) and a hazard's setting (flip, reverse
/// swing, delay, pace of its animation). A hazard may stand on a bridge over the water (<paramref name="Bridge"/>)
/// and may follow the hazard before it closely, on a shorter stretch of its own (<paramref name="Stretch"/>, 0 for
/// the standard one). A hill may carry a hazard on its deck (<paramref name="Carries"/>, with the hazard's setting
/// in Flip, Delay and Pace).
/// </summary>
internal readonly record struct Piece(
    PieceKind Kind, float Size = 0f, bool Flip = false, float Delay = 0f, float Pace = 1f,
    bool Bridge = false, float Stretch = 0f, PieceKind Carries = PieceKind.Run)
{
    /// <summary>True for the four hazards.</summary>
    public bool IsHazard => IsHazardKind(Kind);

    /// <summary>True for a hill with a hazard on its deck.</summary>
    public bool IsSummit => Kind == PieceKind.Hill && IsHazardKind(Carries);

    /// <summary>True for the four hazard kinds.</summary>
    public static bool IsHazardKind(PieceKind kind) => kind is PieceKind.Hammer or PieceKind.Cannon or PieceKind.Bar or PieceKind.Rotator;
}
