namespace HazardSprint.Desktop.Tests.Windowed;

/// <summary>A test that opens a real window: it runs only when HAZARDSPRINT_WINDOW_TESTS=1 (under Xvfb, with DISPLAY set).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>The variable that turns windowed tests on.</summary>
    public const string Variable = "HAZARDSPRINT_WINDOW_TESTS";

    /// <summary>Skips the test unless windowed tests are turned on and a display is set.</summary>
    public WindowFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1")
        {
            Skip = $"Opens a window: set {Variable}=1 and DISPLAY (for example run 'Xvfb :99 &' and DISPLAY=:99) to run it.";
        }
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = $"{Variable}=1 but DISPLAY is not set: start Xvfb (for example 'Xvfb :99 &') and set DISPLAY=:99.";
        }
    }
}
