using System.Text.Json.Nodes;
using HazardSprint.Game.Course;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.CourseBuilder;

/// <summary>The course's surroundings: the setting's props and landmarks, the sea and the two skies.</summary>
internal sealed partial class CourseWriter
{
    /// <summary>The setting's props along both edges of the island and its landmarks out in the sea.</summary>
    private void Scenery() => new SceneryWriter(_plan, _theme, _course, Next, z => IsOverWater(z) || _hazardZ.Any(h => MathF.Abs(h - z) < 1.8f)).Write(_z);

    private JsonObject Water() => new()
    {
        ["template"] = "course/water",
        ["name"] = "Water",
        ["position"] = Vec(new(0, -0.45f, _z / 2f)),
        ["scale"] = Vec(new(90f, 1f, _z + 80f)),
        ["components"] = new JsonArray
        {
            // The group's own sea: its shallow colour, and ten deep shades of the group's deep colour.
            new JsonObject { ["type"] = nameof(WaterSurface), [nameof(WaterSurface.Material)] = "$" + _theme.Material("Water") },
            new JsonObject
            {
                ["type"] = nameof(WaterColorHelperScript), [nameof(WaterColorHelperScript.GC)] = "@gc",
                [nameof(WaterColorHelperScript.AvailableColors)] = new JsonArray(_theme.WaterShades().Select(c => (JsonNode)c).ToArray()),
            },
        },
    };

    /// <summary>The course's two skies, one per track, each a sun and an atmosphere; the track's is switched on with the course.</summary>
    private JsonObject Sky()
    {
        string p = _plan.Prefix;
        JsonObject SkyObject(string name, string id, SkyLight light) => new()
        {
            ["name"] = name,
            ["id"] = p + id,
            ["active"] = false,
            ["rotation"] = Vec(new(light.SunPitch, light.SunYaw, 0)),
            ["components"] = new JsonArray
            {
                new JsonObject
                {
                    ["type"] = nameof(Atmosphere),
                    [nameof(Atmosphere.SkyColor)] = Colour(light.Sky), [nameof(Atmosphere.AmbientColor)] = Colour(light.Ambient),
                    [nameof(Atmosphere.FogStart)] = light.FogStart, [nameof(Atmosphere.FogEnd)] = light.FogEnd,
                },
                new JsonObject { ["type"] = nameof(Light), [nameof(Light.Color)] = Colour(light.Sun), [nameof(Light.Intensity)] = light.SunIntensity },
            },
        };

        return new JsonObject
        {
            ["name"] = "Sky",
            ["components"] = new JsonArray
            {
                new JsonObject
                {
                    ["type"] = nameof(TrackSky), [nameof(TrackSky.SinglePlayerSky)] = "@" + p + "skySingle", [nameof(TrackSky.MultiPlayerSky)] = "@" + p + "skyMulti",
                    [nameof(TrackSky.SkyCamera)] = "@" + p + "rig/Camera",
                },
            },
            ["children"] = new JsonArray
            {
                SkyObject("SinglePlayerSky", "skySingle", _theme.SinglePlayer),
                SkyObject("MultiPlayerSky", "skyMulti", _theme.MultiPlayer),
            },
        };

        static JsonArray Colour(float[] c) => new(c.Select(v => (JsonNode)MathF.Round(v, 3)).ToArray());
    }
}
