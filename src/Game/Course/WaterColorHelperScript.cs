using System.Globalization;
using HazardSprint.Game.Flow;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Game.Course;

/// <summary>Gives the course's water a deep colour chosen by the level number, so consecutive levels look different.</summary>
public class WaterColorHelperScript : Behaviour
{
    /// <summary>The game controller; the tint reads the class-wide level number rather than this reference.</summary>
    public GameController? GC;

    /// <summary>The course's water surface, whose material is tinted.</summary>
    public WaterSurface? WaterScript;

    /// <summary>Deep-water colours indexed by the level number modulo 10; ten entries.</summary>
    public Color[] AvailableColors = Array.Empty<Color>();

    /// <summary>Before the first frame: the water is tinted a quarter of a second later.</summary>
    protected override void Start()
    {
        Invoke(nameof(ChangeWaterColor), 0.25f);
    }

    private void ChangeWaterColor()
    {
        var water = WaterScript!;
        // Tinting a copy keeps the shared water material of the scene data as it was loaded.
        var mat = water.Material = water.Material!.Copy();
        Log.Info(mat.GetVector("_Color").ToString("G", CultureInfo.InvariantCulture));
        int index = GameController.CurrLevel % 10;
        if ((uint)index >= (uint)AvailableColors.Length)
        {
            Log.Warning("Water colour " + index.ToString(CultureInfo.InvariantCulture) + " is missing: the water keeps its colour");
            return;
        }

        mat.SetVector("_DeepColor", AvailableColors[index].ToVector4());
    }
}
