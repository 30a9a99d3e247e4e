namespace HazardSprint.CourseBuilder;

/// <summary>The stretches a course is made of, laid one after another along +Z.</summary>
internal enum PieceKind
{
    /// <summary>Plain track of a given length.</summary>
    Run,
    /// <summary>A staircase to climb (a number of steps), a platform on top and a ramp down: the level's climbing stretch.</summary>
    Climb,
    /// <summary>Narrow beams over the water: a careful-walk zone on foot.</summary>
    Beams,
    /// <summary>Loose gravel: a careful-walk zone for cars.</summary>
    Rough,
    /// <summary>A hill of a given height: cars drive over it, runners take it as a ramp up to a deck and down again.</summary>
    Hill,
    /// <summary>A slamming hammer.</summary>
    Hammer,
    /// <summary>A cannon firing across the track.</summary>
    Cannon,
    /// <summary>A swinging bar.</summary>
    Bar,
    /// <summary>A windmill rotator.</summary>
    Rotator,
}
