namespace HazardSprint.Platform.Tests.Fixtures;

/// <summary>
/// Measures what steady work allocates on the calling thread, robust against one-off noise: the runtime itself
/// may allocate now and then on any thread (its tiered compiler recompiling a hot method, a first-time type
/// load), more so when many builds share the machine. The work is warmed up and then measured over a few
/// windows; the fewest bytes of any window count. Work that allocates every frame, or every few, allocates in
/// every window and still fails the test.
/// </summary>
public static class Allocations
{
    /// <summary>
    /// Runs <paramref name="warmUp"/> once, then <paramref name="window"/> up to <paramref name="windows"/> times
    /// (stopping at the first that allocates nothing); returns the fewest bytes allocated in a window and how many ran.
    /// </summary>
    public static (long Bytes, int Windows) Fewest(Action warmUp, Action window, int windows = 3)
    {
        ArgumentNullException.ThrowIfNull(warmUp);
        ArgumentNullException.ThrowIfNull(window);
        warmUp();
        long fewest = long.MaxValue;
        int ran = 0;
        while (ran < windows && fewest > 0)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
            ran++;
        }

        return (fewest, ran);
    }
}
