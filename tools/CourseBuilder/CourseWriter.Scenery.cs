using System.Text.Json.Nodes;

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
            new JsonObject { ["type"] = "WaterSurface", ["Material"] = "$" + _theme.Material("Water") },
            new JsonObject
            {
                ["type"] = "WaterColorHelperScript", ["GC"] = "@gc",
                ["AvailableColors"] = new JsonArray(_theme.WaterShades().Select(c => (JsonNode)c).ToArray()),
            },
        },
    };

    /// <summary>The course's two skies, one per track, each a sun and an atmosphere; the track's is switched on with the course.</summary>
    private JsonObject Sky()
    {
        string p = _plan.Prefix;
        JsonObject Light(string name, string id, SkyLight light) => new()
        {
            ["name"] = name,
            ["id"] = p + id,
            ["active"] = false,
            ["rotation"] = Vec(new(light.SunPitch, light.SunYaw, 0)),
            ["components"] = new JsonArray
            {
                new JsonObject
                {
                    ["type"] = "Atmosphere",
                    ["SkyColor"] = Colour(light.Sky), ["AmbientColor"] = Colour(light.Ambient),
                    ["FogStart"] = light.FogStart, ["FogEnd"] = light.FogEnd,
                },
                new JsonObject { ["type"] = "Light", ["Color"] = Colour(light.Sun), ["Intensity"] = light.SunIntensity },
            },
        };

        return new JsonObject
        {
            ["name"] = "Sky",
            ["components"] = new JsonArray
            {
                new JsonObject
                {
                    ["type"] = "TrackSky", ["SinglePlayerSky"] = "@" + p + "skySingle", ["MultiPlayerSky"] = "@" + p + "skyMulti",
                    ["SkyCamera"] = "@" + p + "rig/Camera",
                },
            },
            ["children"] = new JsonArray
            {
                Light("SinglePlayerSky", "skySingle", _theme.SinglePlayer),
                Light("MultiPlayerSky", "skyMulti", _theme.MultiPlayer),
            },
        };

        static JsonArray Colour(float[] c) => new(c.Select(v => (JsonNode)MathF.Round(v, 3)).ToArray());
    }
}
