/*
 * Turns the command line into one measurement and runs it. Main has Build make the whole command
 * tree, parses the arguments against it, then either prints a single error line or invokes the
 * chosen subcommand, whose int result becomes the exit code. In Build each block makes a command,
 * hangs options on it and sets an action that reads the parsed values back through the option
 * objects and passes them to that bench's Run. Count and Picture add the option they make to the
 * command; an option built in place has to be added by its own block.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace HazardSprint.Bench;

/// <summary>The bench command: one subcommand per measurement, each with its options (System.CommandLine).</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var command = Build();
        var result = command.Parse(args);
        // Parsing runs no measurement. The options' own parsers report through the same Errors
        // list, so a bad number stops here, before a window or a game is started.
        if (result.Errors.Count > 0)
        {
            // One line, as the game does: the measurement's name or an option was wrong. A word that names no
            // measurement is told rather than the missing measurement it leads to.
            var error = result.Errors.FirstOrDefault(e => result.UnmatchedTokens.Any(t => e.Message.Contains($"'{t}'", StringComparison.Ordinal))) ?? result.Errors[0];
            Console.Error.WriteLine("HazardSprint.Bench: " + error.Message + " (try --help)");
            return 2;
        }

        return result.Invoke();
    }

    /// <summary>The command with its measurements.</summary>
    internal static RootCommand Build()
    {
        var render = Measurement("render", "frames per second of a course of primitives drawn by the desktop host, beside a bare raylib loop");
        var renderFrames = Count(render, "--frames", 600, "frames measured");
        var renderWarmup = Count(render, "--warmup", 60, "frames run before the measurement");
        var renderObjects = Count(render, "--objects", 300, "primitives on the course");
        var renderShot = Picture(render);
        // The action runs only on Invoke, after the errors were checked. Run takes three ints in a
        // row, so a swapped pair would still compile and measure the wrong thing.
        render.SetAction(r => RenderBench.Run(r.GetValue(renderFrames), r.GetValue(renderWarmup), r.GetValue(renderObjects), r.GetValue(renderShot)));

        var level = Measurement("level", "the shipped level in a window with a race under way, beside a bare raylib loop drawing the same picture");
        var levelFrames = Count(level, "--frames", 600, "frames measured of each loop");
        var levelWarmup = Count(level, "--warmup-seconds", 8, "seconds of the race run before the measurement");
        var levelShot = Picture(level);
        level.SetAction(r => LevelBench.Run(r.GetValue(levelFrames), r.GetValue(levelWarmup), r.GetValue(levelShot)));

        var race = Measurement("race", "simulation cost per frame of a three-racer race and how much faster than real time autoplayed races run headless");
        // RaceBench leaves the first race out of its closing real-time figure, so --races 1 prints
        // no such line.
        var races = Count(race, "--races", 5, "races autoplayed");
        race.SetAction(r => RaceBench.Run(r.GetValue(races)));

        var reload = Measurement("reload", "scene reload time of the shipped scene and bytes allocated per steady frame, without a window");
        var reloads = Count(reload, "--reloads", 20, "reloads timed");
        var reloadFrames = Count(reload, "--frames", 600, "steady frames measured in the menu and in a race");
        reload.SetAction(r => ReloadBench.Run(r.GetValue(reloads), r.GetValue(reloadFrames)));

        var scene = Measurement("scene", "time to re-instantiate the full scene with every level, and the simulation cost per frame on the busiest course (or another)");
        var loads = Count(scene, "--loads", 20, "full-scene loads timed");
        var sceneRaces = Count(scene, "--races", 1, "races of the course measured, one after another");
        // Nullable so that a missing option (null, the busiest course) stays distinct from level
        // 0.
        var sceneLevel = new Option<int?>("--level")
        {
            HelpName = "N",
            Description = "race this level of the multi-player track (0 to 59) instead of the busiest",
            CustomParser = r =>
            {
                var text = r.Tokens[0].Value;
                // NumberStyles.None takes digits only, so "-1", "+5" and " 5" fail to parse and no
                // lower bound is needed. 59 passes; 60 parses but falls through to the error.
                if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= 59) return n;
                r.AddError($"--level needs a level from 0 to 59, not '{text}'");
                // Only fills the return: the error added above makes Main stop with 2, so this
                // null is not taken for the busiest course.
                return null;
            },
        };
        scene.Options.Add(sceneLevel);
        scene.SetAction(r => SceneBench.Run(r.GetValue(loads), r.GetValue(sceneRaces), r.GetValue(sceneLevel)));

        var save = Measurement("save", "what one coin pickup's save costs the frame thread, beside a fully synced commit and a writer thread");
        var saveCount = Count(save, "--saves", 300, "saves timed of each kind");
        // Has no default value, so SaveBench receives null when no folder is named.
        var saveDir = new Option<string?>("--dir") { HelpName = "DIR", Description = "the folder whose disk is measured (the temp folder when not given)" };
        save.Options.Add(saveDir);
        save.SetAction(r => SaveBench.Run(r.GetValue(saveCount), r.GetValue(saveDir)));

        var start = Measurement("start", "cold start of the game's executable to its first drawn frames, in a window and headless");
        var startRuns = Count(start, "--runs", 5, "measured starts of each kind (the median is reported)");
        var startGame = new Option<string?>("--game") { HelpName = "FILE", Description = "the game's executable (default: the published Linux build, else the Release build)" };
        start.Options.Add(startGame);
        start.SetAction(r => StartBench.Run(r.GetValue(startRuns), r.GetValue(startGame)));


        var difficulty = Measurement("difficulty", "every level of both tracks raced headless by the player who holds through and the one who times the hazards: wins, hits, times and leads per ten levels");
        // Count's lower bound holds here too: a seed of 0 is refused.
        var difficultySeed = Count(difficulty, "--seed", 3, "seed of the random draws (opponents)");
        var difficultyEach = new Option<bool>("--each") { Description = "also print one line per level" };
        difficulty.Options.Add(difficultyEach);
        difficulty.SetAction(r => DifficultyBench.Run(r.GetValue(difficultySeed), r.GetValue(difficultyEach)));

        var runUps = Measurement("rival-runups", "times the rivals' run-up to each hazard of levels FROM to TO on the course and writes the speeds for the course builder");
        var runUpsFrom = Count(runUps, "--from", 1, "first level (from 1)");
        var runUpsTo = Count(runUps, "--to", 60, "last level");
        // The same relative path as the default of holder-phases' --out, so both commands work on
        // one table unless told otherwise.
        var runUpsFile = new Option<string>("--out") { HelpName = "FILE", Description = "the table to write (and extend)", DefaultValueFactory = _ => "tools/CourseBuilder/rival-runups.json" };
        runUps.Options.Add(runUpsFile);
        var runUpsHome = new Option<bool>("--home-only") { Description = "keep the run-ups the courses were built with and time only the paces home" };
        runUps.Options.Add(runUpsHome);
        // GetValue is typed as possibly null; the default factory on --out supplies a path when
        // none is given, which is what the ! relies on.
        runUps.SetAction(r => RivalRunUpBench.Run(r.GetValue(runUpsFrom), r.GetValue(runUpsTo), r.GetValue(runUpsFile)!, r.GetValue(runUpsHome)));

        var phases = Measurement("holder-phases", "sets the moment of its beat each hazard of levels FROM to TO starts at, against a player who never lets go, and writes them for the course builder");
        var phasesFrom = Count(phases, "--from", 4, "first level (from 1; levels 1-3 are left as they are)");
        var phasesTo = Count(phases, "--to", 60, "last level");
        var phasesFile = new Option<string>("--out") { HelpName = "FILE", Description = "the table to write (and extend)", DefaultValueFactory = _ => "tools/CourseBuilder/rival-runups.json" };
        phases.Options.Add(phasesFile);
        phases.SetAction(r => HolderPhaseBench.Run(r.GetValue(phasesFrom), r.GetValue(phasesTo), r.GetValue(phasesFile)!));

        // The initializer adds each command to the root. A measurement built above but not listed
        // here could not be called.
        var root = new RootCommand("HazardSprint's measurements: frame rates in a window, simulation and reload costs headless, the difficulty curve.")
        {
            render, level, race, reload, scene, save, start, difficulty, runUps, phases,
        };
        // Runs backwards because RemoveAt shifts the later entries down: those were already
        // checked, so none is skipped.
        for (int i = root.Options.Count - 1; i >= 0; i--)
        {
            // RootCommand brings its own --version option; with it gone, --version is reported as
            // an error like any unknown word, while --help stays.
            if (root.Options[i] is VersionOption) root.Options.RemoveAt(i);
        }

        return root;
    }

    private static Command Measurement(string name, string description) => new(name, description);

    /// <summary>A whole number of 1 or more, <paramref name="fallback"/> when the option is not given (the help shows it).</summary>
    private static Option<int> Count(Command command, string name, int fallback, string description)
    {
        var option = new Option<int>(name)
        {
            HelpName = "N",
            Description = description,
            DefaultValueFactory = _ => fallback,
            CustomParser = r =>
            {
                var text = r.Tokens[0].Value;
                // Digits only, then the bound: "0" parses but fails n >= 1, while "-5", "1,000"
                // and "2147483648" (beyond int) do not parse. They all end in the error below.
                if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1) return n;
                r.AddError($"{name} needs a whole number of 1 or more, not '{text}'");
                // A value has to be returned, but the error keeps it from reaching a bench.
                return fallback;
            },
        };
        command.Options.Add(option);
        return option;
    }

    /// <summary>
    /// Null when the option is left out, meaning no picture; RenderBench tests for that to switch
    /// its screenshot off.
    /// </summary>
    private static Option<string?> Picture(Command command)
    {
        var option = new Option<string?>("--screenshot") { HelpName = "FILE", Description = "save a PNG picture of the measured window to FILE" };
        command.Options.Add(option);
        return option;
    }
}
