namespace HazardSprint.Bench;

/// <summary>The bench command: the first argument names the measurement, the rest are its options.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "";
        var rest = args.Length > 1 ? args[1..] : [];
        switch (mode)
        {
            case "render":
                return RenderBench.Run(rest);
            case "level":
                return LevelBench.Run(rest);
            case "race":
                return RaceBench.Run(rest);
            case "reload":
                return ReloadBench.Run(rest);
            case "scene":
                return SceneBench.Run(rest);
            default:
                Console.Error.WriteLine("usage: HazardSprint.Bench <mode> [options]");
                Console.Error.WriteLine("  render [--frames N] [--warmup N] [--objects N] [--screenshot FILE]");
                Console.Error.WriteLine("         frames per second of a course of primitives drawn by the desktop host, beside a bare raylib loop");
                Console.Error.WriteLine("  level  [--frames N] [--warmup-seconds N] [--screenshot FILE]");
                Console.Error.WriteLine("         frames per second of the shipped scene with a race on the multi-player track, beside a bare raylib loop of its meshes");
                Console.Error.WriteLine("  race [--races N]");
                Console.Error.WriteLine("         simulation cost per frame of a three-racer race and how much faster than real time autoplayed races run headless");
                Console.Error.WriteLine("  reload [--reloads N] [--frames N]");
                Console.Error.WriteLine("         scene reload time of the shipped scene and bytes allocated per steady frame, without a window");
                Console.Error.WriteLine("  scene [--loads N]");
                Console.Error.WriteLine("         time to re-instantiate the full scene with every level, and the simulation cost per frame on the busiest course");
                return 2;
        }
    }
}
