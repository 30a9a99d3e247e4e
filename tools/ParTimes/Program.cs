/*
 * Starts one headless game and plays its levels in order, stepping frames by hand instead of
 * waiting on real time. Each level is chosen through stored progress, started through the game's
 * own controller, then driven by a fresh autoplay driver until the race recorder reports a finish
 * or a limit is hit. The levels share one runtime, input and preferences object, so each pass must
 * leave them fit for the next. Results are written only after the last level, so an exception
 * leaves an existing file untouched.
 */
using System.Globalization;
using System.Text;
using HazardSprint.Game;
using HazardSprint.Game.Flow;
using HazardSprint.Game.Race.Records;
using HazardSprint.Game.Race.Runner;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Services;
using HazardSprint.Platform.Services.Headless;

namespace HazardSprint.ParTimes;

/// <summary>
/// Writes content/records/par-times.json: the reference player races every course of the single-player track
/// headless, and the time the race clock shows at its finish is that course's par time, from which the medals are
/// set. Run it after the courses change: <c>dotnet run --project tools/ParTimes [content folder]</c>.
/// </summary>
internal static class Program
{
    /// <summary>
    /// The frame cap in Main counts 60 frames to the second, so change the two together.
    /// </summary>
    private const float FrameSeconds = 1f / 60f;

    /// <summary>Seconds of racing after which a course the reference player cannot finish gets no par time.</summary>
    private const double Limit = 400;

    /// <summary>The reference player at the controls: the unattended player that times the hazards, as a careful player runs.</summary>
    private static RaceAutoplay ReferencePlayer(GameRuntime runtime, AutoplayInput input) => new(runtime, held => input.Hold = held, 0, _ => { }, new TimingDriver());

    private static int Main(string[] args)
    {
        var content = args.Length > 0 ? Path.GetFullPath(args[0]) : FindContent();
        if (!Directory.Exists(content))
        {
            Console.Error.WriteLine($"no content folder '{content}'");
            return 2;
        }

        // The game reads this same object that the driver's hold callback writes to, which is how
        // the driver's decisions reach the race.
        var input = new AutoplayInput(new ScriptedInput());
        var preferences = new MemoryPreferences();
        var services = new GameServices { Log = new MemoryLog(), Preferences = preferences, Input = input, Seed = 1 };
        using var game = GameStartup.Start(services, new GameStartOptions { ContentRoot = content, WarmUpPhysics = false });
        var runtime = game.Runtime;
        var levels = GameController.instance!.LevelsParent!.Levels.Length;
        var par = new double[levels];
        const int track = 0;
        for (int level = 0; level < levels; level++)
        {
            // Progress must be stored before the start calls below; the check after them throws if
            // another level came up.
            preferences.SetInt(PreferenceKeys.ProgressKey(track)!, level);
            var gc = GameController.instance!;
            if (level == 0)
            {
                runtime.RunFrame(FrameSeconds);
                gc.setGameMode(track);
                gc.OnClickLevelStart();
            }
            else
            {
                gc.setGameMode(track);
                gc.OnClickRetry();
                int before = runtime.LoadCount;
                // Steps until the load count moves, for ten frames at most.
                for (int i = 0; i < 10 && runtime.LoadCount == before; i++) runtime.RunFrame(FrameSeconds);
            }

            runtime.RunFrame(FrameSeconds);
            if (GameController.CurrLevel != level || GameController.instance!.BonusLevel) throw new InvalidOperationException($"level {level} did not start (level {GameController.CurrLevel} did)");
            var driver = ReferencePlayer(runtime, input);
            double time = -1;
            // Caps the loop at (400 + 20) * 60 = 25200 frames, so it ends even if no recorder
            // appears or its clock stands still.
            for (long frame = 0; frame < (long)((Limit + 20) * 60); frame++)
            {
                runtime.RunFrame(FrameSeconds);
                // Runs after the frame, so a changed hold takes effect from the next one.
                driver.AfterFrame();
                var recorder = RaceRecorder.Current;
                // A negative finish time means still racing; a null recorder fails the match too.
                if (recorder is { FinishTime: >= 0 })
                {
                    time = recorder.FinishTime;
                    break;
                }

                if (recorder is { Elapsed: > Limit }) break;
            }

            // Releases the control so a hold from the last frame doesn't carry into the next
            // level's start.
            input.Hold = false;
            par[level] = time < 0 ? 0 : Math.Round(time, 2);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {level + 1}: {(time < 0 ? "not finished" : RaceTime.Format(time))}"));
        }

        var file = Path.Combine(content, "records", "par-times.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var text = new StringBuilder();
        text.AppendLine("// Par time of each course in seconds, in level order (0: none): the race clock at the reference player's finish.");
        text.AppendLine("// Written by tools/ParTimes (dotnet run --project tools/ParTimes); the medals are set from it.");
        text.Append('[');
        for (int i = 0; i < par.Length; i++)
        {
            if (i > 0) text.Append(i % 10 == 0 ? ",\n " : ", ");
            // Invariant culture keeps the decimal point: 83.4 becomes 83.40, where a decimal comma
            // would read as two entries.
            text.Append(par[i].ToString("0.00", CultureInfo.InvariantCulture));
        }

        text.AppendLine("]");
        File.WriteAllText(file, text.ToString());
        Console.WriteLine($"wrote {file}");
        return 0;
    }

    /// <summary>
    /// Climbs from the program's own folder to the one holding the solution file, else falls back
    /// to the working directory. Main checks that the result exists.
    /// </summary>
    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "HazardSprint.slnx"))) return Path.Combine(dir.FullName, "content");
        }

        return Path.Combine(Directory.GetCurrentDirectory(), "content");
    }
}
