using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;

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

    /// <summary>
    /// Dresses figure <paramref name="figure"/> in skin <paramref name="index"/>: its material goes into slots 0 and 1 of
    /// the renderer on the figure's first child. Returns the skin; an index outside the list throws before anything changes.
    /// </summary>
    public MyChar DressInSkin(GameObject figure, int index)
    {
        var skin = AvailableSkins[index];
        var renderer = figure.Transform.GetChild(0)!.GetComponent<Renderer>()!;
        var materials = renderer.GetMaterials();
        materials[0] = skin.mat!;
        materials[1] = skin.mat!;
        renderer.SetMaterials(materials);
        return skin;
    }

    /// <summary>
    /// Dresses the driver of car <paramref name="car"/> (a figure, as for <see cref="DressInSkin"/>): every car's driver
    /// wears a skin of its own, the skin at the car's index, counted round the skin list when there are more cars.
    /// Nothing changes when the roster has no skins or the car index is outside the car list.
    /// </summary>
    public void DressDriver(GameObject figure, int car)
    {
        if (AvailableSkins.Count == 0 || car < 0 || car >= AvailableCars.Count) return;
        DressInSkin(figure, car % AvailableSkins.Count);
    }
}
