using HazardSprint.Platform.Data;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Services.Logs;

namespace HazardSprint;

/// <summary>Starts the game: reads the options, opens the session and runs it in a window or headless.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (!LaunchOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine("HazardSprint: " + error);
            return 2;
        }

        if (options.Help)
        {
            // In a terminal the long lines wrap at its width; into a file or a pipe each option keeps one line.
            Console.Write(LaunchOptions.HelpText(Console.IsOutputRedirected ? int.MaxValue : Math.Max(60, Console.WindowWidth)));
            return 0;
        }

        if (options.Version)
        {
            Console.WriteLine("HazardSprint " + GameVersion.Text);
            return 0;
        }

        GameSession session;
        try
        {
            session = GameSession.Open(options);
        }
        catch (DataFolderInUseException)
        {
            Console.Error.WriteLine(DataFolderLock.InUseMessage);
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine("HazardSprint: cannot use the data folder: " + e.Message);
            return 1;
        }

        int code;
        using (session)
        {
            code = Run(session, options);
        }

        // Progress that could not be saved at quit is a failed run, whatever the loop said.
        return session.FinalSaveFailed && code == 0 ? 1 : code;
    }

    private static int Run(GameSession session, LaunchOptions options)
    {
        try
        {
            return options.Headless ? HeadlessLoop.Run(session, options) : WindowLoop.Run(session, options);
        }
        catch (Desktop.NoDisplayException e)
        {
            // One line for the player; the log file keeps it beside the drawing library's own reasons.
            session.Log.Detail(LogLevel.Error, e.Message);
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        catch (Game.ContentFolderNotFoundException e)
        {
            session.Log.Error(e.Message);
            return 1;
        }
        catch (SceneDataException e)
        {
            session.Log.Error("The game's scene data is damaged: " + e.Message);
            return 1;
        }
    }
}
