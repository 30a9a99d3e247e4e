namespace HazardSprint;

/// <summary>Runs the game in a desktop window.</summary>
internal static class WindowLoop
{
    public static int Run(GameSession session, LaunchOptions options)
    {
        session.Log.Error("This build has no window yet; run with --headless.");
        return 1;
    }
}
