using HazardSprint.Desktop.Services;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Logs;
using Raylib_cs;

namespace HazardSprint.Desktop.Tests.Services;

/// <summary>The drawing library's messages reach the game's log, formatted and at their level (no window needed).</summary>
[Collection(Windowed.WindowCollection.Name)]
public class LibraryLogTests
{
    [Fact]
    public void The_drawing_library_s_messages_go_into_the_log_formatted_and_at_their_level()
    {
        var log = new MemoryLog();
        LibraryLog.RouteTo(log);
        try
        {
            // The library formats its messages printf-style: "%%" comes out as "%" only when the values are filled in.
            Raylib.TraceLog(TraceLogLevel.Warning, "TEXTURE: 100%% of the atlas in use");
            Raylib.TraceLog(TraceLogLevel.Error, "SHADER: failed to compile");
            Raylib.TraceLog(TraceLogLevel.Info, "below the level: not kept");
        }
        finally
        {
            LibraryLog.RouteTo(new MemoryLog());
        }

        Assert.Equal([(LogLevel.Warning, "raylib: TEXTURE: 100% of the atlas in use"), (LogLevel.Error, "raylib: SHADER: failed to compile")],
            log.Lines.Select(l => (l.Level, l.Message)));
    }
}
