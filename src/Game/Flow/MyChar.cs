using HazardSprint.Platform.Rendering;

namespace HazardSprint.Game.Flow;

/// <summary>A character skin of the roster: the name racers wearing it go by, and its material.</summary>
public class MyChar
{
    /// <summary>Name shown in the lobby and on the result screen, and given to an AI racer wearing the skin.</summary>
    public string name = "";

    /// <summary>The skin's material, put into material slots 0 and 1 of the figure's renderer.</summary>
    public Material? mat;
}
