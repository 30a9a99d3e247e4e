namespace HazardSprint.CourseBuilder;

/// <summary>A compact description of one level: its number, whether racers ride cars, whether it is a bonus level, its stretches and its camera.</summary>
internal sealed record CoursePlan(int Number, bool Car, bool Bonus, IReadOnlyList<Piece> Pieces, float CameraHeight, float CameraBack)
{
    /// <summary>The course's shape (the hand-made and bonus levels count as taught).</summary>
    public CourseShape Shape { get; init; } = CourseShape.Taught;

    /// <summary>The level object's id in the scene ("level7", "bonus2").</summary>
    public string Id => (Bonus ? "bonus" : "level") + Number;

    /// <summary>Prefix of every other id of the level, unique in the scene.</summary>
    public string Prefix => (Bonus ? "B" : "L") + Number + "_";

    /// <summary>The level object's name.</summary>
    public string Name => (Bonus ? "Bonus " : "Level ") + Number;
}
