using HazardSprint.Game.Flow;
using HazardSprint.Game.Race.Runner;
using HazardSprint.Game.Tests.Race;
using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Tests.Courses;

/// <summary>Starts a race on one chosen course of the shipped set: a regular level by its number, or one bonus level.</summary>
internal static class CourseRace
{
    /// <summary>Five minutes of game time: every course must be over well within it.</summary>
    public const double Limit = 300;

    /// <summary>A three-racer race on regular level <paramref name="level"/>, or on bonus level <paramref name="bonus"/> when that is not negative.</summary>
    public static RaceDriver Start(int level, int bonus, bool autoplay, IRacerDriver? driver = null)
    {
        var race = new RaceDriver(track: 1, autoplay: autoplay, driver: driver, beforeStart: game =>
            game.Preferences.SetInt(PreferenceKeys.LevelsCompletedMulti, bonus < 0 ? level : 2));
        if (bonus < 0) return race;

        // A normal start of level 2 leaves the next start free to play a bonus race; level 3 asks for one. The
        // reloaded scene starts its level on its first frame, so the bonus list is cut to the course under test
        // before that frame, and the draw can only pick it.
        var game = race.Game;
        game.Preferences.SetInt(PreferenceKeys.LevelsCompletedMulti, 3);
        int loads = game.Runtime.LoadCount;
        game.Runtime.RequestReload(0);
        game.Frame();
        if (game.Runtime.LoadCount == loads) throw new InvalidOperationException("no reload happened");
        var holder = game.Controller.LevelsParent!;
        holder.BonusLevels = new GameObject[] { holder.BonusLevels[bonus] };
        game.Frame();
        return race;
    }
}
