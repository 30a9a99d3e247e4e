using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Flow;

/// <summary>Dresses a figure that races no one (the racers waiting behind the start menu) in a skin of the roster.</summary>
public class WearSkin : Behaviour
{
    /// <summary>The roster.</summary>
    public Characters? Roster;

    /// <summary>The skin's index in the roster; one past its end leaves the figure as it is.</summary>
    public int Skin;

    /// <summary>Before the first frame: the figure puts the skin on.</summary>
    protected override void Start()
    {
        if (Roster is not null && Skin >= 0 && Skin < Roster.AvailableSkins.Count) Roster.DressInSkin(GameObject, Skin);
    }
}
