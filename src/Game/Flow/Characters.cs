using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Flow;

/// <summary>
/// The roster of looks racers can wear. A look is named everywhere by its index in one of these lists, so the
/// lists' order is part of saved data (the selected car and the shop's bought flags are stored by index).
/// </summary>
public class Characters : Behaviour
{
    /// <summary>The character skins, in index order.</summary>
    public List<MyChar> AvailableSkins = new();

    /// <summary>The cars, in index order; car 0 is owned by every player from the start.</summary>
    public List<MyCars> AvailableCars = new();
}
