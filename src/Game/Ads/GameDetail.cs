using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Ads;

/// <summary>One game of the promotion panel: its title, the address of its home page and its icon.</summary>
public sealed class GameDetail
{
    /// <summary>The title shown; a click finds the entry by it.</summary>
    public string nameGame = "";

    /// <summary>The game's page, opened by a click on the panel.</summary>
    public string url = "";

    /// <summary>The icon: a picture under content/.</summary>
    [ContentFile]
    public string iconGame = "";
}
