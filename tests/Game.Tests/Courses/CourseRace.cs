using HazardSprint.Game.Flow;
using HazardSprint.Game.Tests.Race;
using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Tests.Courses;

/// <summary>Starts a race on one chosen course of the shipped set: a regular level by its number, or one bonus level.</summary>
internal static class CourseRace
{
    /// <summary>Five minutes of game time: every course must be over well within it.</summary>
    public const double Limit = 300;

    /// <summary>A three-racer race on regular level <paramref name="level"/>, or on bonus level <paramref name="bonus"/> when that is not negative.</summary>
    public static RaceDriver Start(int level, int bonus, bool autoplay)
    {
        return new RaceDriver(track: 1, autoplay: autoplay, beforeStart: game =>
        {
            if (bonus < 0)
            {
                game.Prefs.SetInt(PrefKeys.LevelsCompletedMulti, level);
                return;
            }

            // A bonus race is due before every third level; with one bonus level on the list, the draw picks it.
            game.Prefs.SetInt(PrefKeys.LevelsCompletedMulti, 3);
            GameController.BonusLevelStatic = false;
            var holder = game.Controller.LevelsParent!;
            holder.BonusLevels = new GameObject[] { holder.BonusLevels[bonus] };
        });
    }
}
