using System.Text.Json.Nodes;

namespace HazardSprint.CourseBuilder;

/// <summary>The light of one time of day: sky, ambient light, fog and the sun's colour, strength and height.</summary>
internal sealed record SkyLight(float[] Sky, float[] Ambient, float[] Sun, float SunIntensity, float SunPitch, float SunYaw, float FogStart, float FogEnd);

/// <summary>What grows and stands around a group of courses, on the island and out in the sea.</summary>
internal enum Setting
{
    /// <summary>Round green trees and flower clumps.</summary>
    Meadow,
    /// <summary>Cacti, boulders and red rock stacks out in the sea.</summary>
    Desert,
    /// <summary>Snowy pines, snowmen and ice floes.</summary>
    Winter,
    /// <summary>Orange and red round trees, pumpkins and leaf piles.</summary>
    Autumn,
    /// <summary>Lollipops, gumdrops and sugar-ring buoys.</summary>
    Candy,
    /// <summary>Black lava rocks, glowing pools and smoking cones in the sea.</summary>
    Volcano,
    /// <summary>Leaning palms, beach balls and sandbanks.</summary>
    Beach,
    /// <summary>Gold nuggets and rocks.</summary>
    GoldRush,
    /// <summary>Glowing crystals.</summary>
    Crystal,
    /// <summary>Pink blossom trees.</summary>
    Blossom,
}

/// <summary>
/// The look of a group of courses: the colours of track, rails, island and scenery, and two skies, one for each
/// track (so the two tracks, which share their courses, are raced at different times of day). Every ten regular
/// levels share a theme; every bonus level has its own.
/// </summary>
internal sealed record CourseTheme(
    string Id, float[] Track, float[] TrackAlt, float[] Rail, float[] RailAlt, float[] Grass, float[] Sand,
    float[] Asphalt, float[] Leaf, float[] LeafDark, float[] Rock, SkyLight SinglePlayer, SkyLight MultiPlayer)
{
    /// <summary>The scenery of the group.</summary>
    public Setting Setting { get; init; }

    /// <summary>Trunks and stems.</summary>
    public float[] Trunk { get; init; } = C(0.45f, 0.3f, 0.18f);

    /// <summary>The setting's first accent colour (flowers, snow, lava, candy).</summary>
    public float[] Accent { get; init; } = C(1f, 1f, 1f);

    /// <summary>The setting's second accent colour.</summary>
    public float[] Accent2 { get; init; } = C(1f, 0.85f, 0.2f);

    /// <summary>The sea's colour near the island.</summary>
    public float[] WaterShallow { get; init; } = C(0.3f, 0.72f, 0.9f);

    /// <summary>The sea's deep colour; the ten deep shades of the group's levels vary round it.</summary>
    public float[] WaterDeep { get; init; } = C(0.05f, 0.28f, 0.55f);

    /// <summary>
    /// The ten deep-water shades of the group, one per last digit of the level number: the theme's deep colour,
    /// darker and lighter and a little warmer or cooler, so neighbouring levels differ and the group keeps its sea.
    /// </summary>
    public string[] WaterShades()
    {
        var shades = new string[10];
        for (int i = 0; i < 10; i++)
        {
            float light = 0.78f + 0.05f * i;
            float warm = (i % 3 - 1) * 0.03f;
            float r = Math.Clamp(WaterDeep[0] * light + warm, 0f, 1f);
            float g = Math.Clamp(WaterDeep[1] * light, 0f, 1f);
            float b = Math.Clamp(WaterDeep[2] * light - warm, 0f, 1f);
            shades[i] = $"#{(int)MathF.Round(r * 255):X2}{(int)MathF.Round(g * 255):X2}{(int)MathF.Round(b * 255):X2}";
        }

        return shades;
    }

    /// <summary>The theme of regular level <paramref name="number"/> (ten levels a theme) or of bonus level <paramref name="number"/>.</summary>
    public static CourseTheme For(CoursePlan plan) =>
        plan.Bonus ? Bonus[plan.Number % Bonus.Length] : Regular[Math.Min(plan.Number / 10, Regular.Length - 1)];

    /// <summary>Every theme, for the materials file.</summary>
    public static IEnumerable<CourseTheme> All => Regular.Concat(Bonus);

    /// <summary>Material name of one of the theme's colours ("meadowTrack").</summary>
    public string Material(string part) => Id + part;

    /// <summary>The theme's materials, by name.</summary>
    public void AddMaterials(JsonObject materials)
    {
        void Add(string part, float[] c) => materials[Material(part)] = new JsonObject { ["color"] = new JsonArray(c.Select(v => (JsonNode)v).ToArray()) };
        Add("Track", Track);
        Add("TrackAlt", TrackAlt);
        Add("Rail", Rail);
        Add("RailAlt", RailAlt);
        Add("Grass", Grass);
        Add("Sand", Sand);
        Add("Asphalt", Asphalt);
        Add("Leaf", Leaf);
        Add("LeafDark", LeafDark);
        Add("Rock", Rock);
        Add("Trunk", Trunk);
        Add("Accent", Accent);
        Add("Accent2", Accent2);
        materials[Material("Water")] = new JsonObject
        {
            ["color"] = new JsonArray(WaterShallow.Concat([0.92f]).Select(v => (JsonNode)v).ToArray()),
            ["_DeepColor"] = new JsonArray(WaterDeep.Concat([1f]).Select(v => (JsonNode)v).ToArray()),
        };
    }

    internal static float[] C(float r, float g, float b) => [r, g, b];

    private static readonly CourseTheme[] Regular =
    [
        // Levels 0-9: a spring meadow; bright noon, and golden evening on the multi-player track.
        new("meadow", C(0.36f, 0.7f, 0.96f), C(0.55f, 0.5f, 0.95f), C(0.98f, 0.98f, 0.98f), C(0.95f, 0.33f, 0.3f),
            C(0.47f, 0.8f, 0.4f), C(0.93f, 0.82f, 0.56f), C(0.3f, 0.31f, 0.35f), C(0.2f, 0.62f, 0.3f), C(0.12f, 0.48f, 0.26f), C(0.58f, 0.56f, 0.54f),
            new(C(0.55f, 0.78f, 0.98f), C(0.45f, 0.5f, 0.6f), C(1f, 0.97f, 0.9f), 1f, 62f, 25f, 90f, 420f),
            new(C(0.98f, 0.72f, 0.48f), C(0.5f, 0.42f, 0.45f), C(1f, 0.78f, 0.52f), 1f, 28f, -50f, 70f, 330f))
            { Setting = Setting.Meadow, Accent = C(1f, 0.95f, 0.4f), Accent2 = C(0.95f, 0.45f, 0.7f), WaterShallow = C(0.32f, 0.76f, 0.9f), WaterDeep = C(0.06f, 0.34f, 0.62f) },
        // Levels 10-19: a desert canyon; hot haze, and a violet dusk.
        new("canyon", C(0.86f, 0.45f, 0.28f), C(0.95f, 0.62f, 0.3f), C(1f, 0.93f, 0.8f), C(0.45f, 0.3f, 0.75f),
            C(0.88f, 0.68f, 0.42f), C(0.96f, 0.8f, 0.55f), C(0.42f, 0.33f, 0.3f), C(0.5f, 0.62f, 0.28f), C(0.36f, 0.5f, 0.22f), C(0.72f, 0.45f, 0.32f),
            new(C(0.95f, 0.86f, 0.66f), C(0.58f, 0.5f, 0.42f), C(1f, 0.93f, 0.78f), 1.05f, 70f, 10f, 60f, 300f),
            new(C(0.55f, 0.42f, 0.7f), C(0.42f, 0.36f, 0.52f), C(1f, 0.62f, 0.55f), 0.9f, 22f, 60f, 55f, 260f))
            { Setting = Setting.Desert, Trunk = C(0.36f, 0.58f, 0.3f), Accent = C(0.95f, 0.4f, 0.55f), Accent2 = C(0.78f, 0.38f, 0.24f), WaterShallow = C(0.35f, 0.78f, 0.72f), WaterDeep = C(0.05f, 0.42f, 0.45f) },
        // Levels 20-29: snowy peaks; crisp morning, and a moonlit night.
        new("alpine", C(0.3f, 0.68f, 0.72f), C(0.42f, 0.55f, 0.85f), C(0.92f, 0.95f, 1f), C(0.85f, 0.25f, 0.3f),
            C(0.9f, 0.94f, 0.98f), C(0.85f, 0.88f, 0.92f), C(0.32f, 0.34f, 0.4f), C(0.12f, 0.4f, 0.32f), C(0.08f, 0.3f, 0.26f), C(0.6f, 0.64f, 0.7f),
            new(C(0.72f, 0.84f, 0.95f), C(0.55f, 0.6f, 0.7f), C(1f, 0.98f, 0.95f), 0.95f, 40f, -30f, 70f, 320f),
            new(C(0.12f, 0.16f, 0.32f), C(0.3f, 0.34f, 0.5f), C(0.62f, 0.72f, 1f), 0.75f, 48f, 40f, 50f, 240f))
            { Setting = Setting.Winter, Trunk = C(0.36f, 0.24f, 0.16f), Accent = C(0.97f, 0.98f, 1f), Accent2 = C(0.95f, 0.45f, 0.15f), WaterShallow = C(0.34f, 0.6f, 0.74f), WaterDeep = C(0.05f, 0.16f, 0.34f) },
        // Levels 30-39: an autumn wood; warm afternoon, and a misty morning.
        new("autumn", C(0.7f, 0.32f, 0.22f), C(0.82f, 0.55f, 0.2f), C(0.98f, 0.92f, 0.8f), C(0.3f, 0.45f, 0.3f),
            C(0.62f, 0.6f, 0.3f), C(0.85f, 0.72f, 0.48f), C(0.36f, 0.3f, 0.28f), C(0.9f, 0.45f, 0.12f), C(0.75f, 0.22f, 0.12f), C(0.55f, 0.5f, 0.45f),
            new(C(0.88f, 0.8f, 0.62f), C(0.52f, 0.46f, 0.4f), C(1f, 0.88f, 0.7f), 1f, 45f, 35f, 70f, 330f),
            new(C(0.78f, 0.8f, 0.8f), C(0.55f, 0.56f, 0.56f), C(0.95f, 0.92f, 0.85f), 0.8f, 30f, -20f, 25f, 150f))
            { Setting = Setting.Autumn, Trunk = C(0.38f, 0.24f, 0.16f), Accent = C(0.95f, 0.52f, 0.1f), Accent2 = C(0.8f, 0.35f, 0.12f), WaterShallow = C(0.4f, 0.62f, 0.58f), WaterDeep = C(0.1f, 0.28f, 0.3f) },
        // Levels 40-49: candy islands; pastel day, and a pink sunset.
        new("candy", C(0.45f, 0.88f, 0.72f), C(0.98f, 0.6f, 0.78f), C(1f, 1f, 1f), C(0.6f, 0.4f, 0.95f),
            C(0.98f, 0.72f, 0.82f), C(1f, 0.88f, 0.7f), C(0.42f, 0.35f, 0.5f), C(0.85f, 0.3f, 0.6f), C(0.62f, 0.2f, 0.55f), C(0.75f, 0.65f, 0.85f),
            new(C(0.8f, 0.75f, 0.98f), C(0.58f, 0.52f, 0.65f), C(1f, 0.95f, 0.98f), 1f, 55f, -40f, 80f, 380f),
            new(C(0.98f, 0.55f, 0.62f), C(0.52f, 0.38f, 0.5f), C(1f, 0.66f, 0.6f), 0.95f, 20f, 30f, 60f, 300f))
            { Setting = Setting.Candy, Trunk = C(1f, 1f, 1f), Accent = C(0.45f, 0.85f, 0.98f), Accent2 = C(1f, 0.85f, 0.3f), WaterShallow = C(0.45f, 0.9f, 0.85f), WaterDeep = C(0.12f, 0.52f, 0.62f) },
        // Levels 50-59: a volcano; smoky red day, and a glowing night.
        new("volcano", C(0.95f, 0.5f, 0.15f), C(0.85f, 0.28f, 0.18f), C(0.25f, 0.22f, 0.24f), C(1f, 0.8f, 0.2f),
            C(0.3f, 0.27f, 0.28f), C(0.45f, 0.38f, 0.35f), C(0.18f, 0.17f, 0.2f), C(0.32f, 0.4f, 0.22f), C(0.2f, 0.26f, 0.16f), C(0.28f, 0.24f, 0.25f),
            new(C(0.78f, 0.5f, 0.42f), C(0.52f, 0.4f, 0.38f), C(1f, 0.82f, 0.65f), 1f, 50f, 20f, 50f, 260f),
            new(C(0.2f, 0.08f, 0.12f), C(0.42f, 0.26f, 0.26f), C(1f, 0.5f, 0.3f), 0.85f, 35f, -35f, 40f, 220f))
            { Setting = Setting.Volcano, Trunk = C(0.2f, 0.17f, 0.16f), Accent = C(1f, 0.45f, 0.08f), Accent2 = C(1f, 0.8f, 0.2f), WaterShallow = C(0.5f, 0.3f, 0.25f), WaterDeep = C(0.2f, 0.08f, 0.08f) },
    ];

    private static readonly CourseTheme[] Bonus =
    [
        // A turquoise lagoon at midday.
        new("lagoon", C(0.98f, 0.85f, 0.4f), C(1f, 0.7f, 0.35f), C(1f, 1f, 1f), C(0.2f, 0.7f, 0.75f),
            C(0.98f, 0.9f, 0.66f), C(0.98f, 0.9f, 0.66f), C(0.35f, 0.35f, 0.4f), C(0.18f, 0.7f, 0.45f), C(0.1f, 0.55f, 0.38f), C(0.7f, 0.68f, 0.6f),
            new(C(0.45f, 0.85f, 0.98f), C(0.5f, 0.58f, 0.62f), C(1f, 1f, 0.92f), 1.05f, 70f, 15f, 90f, 420f),
            new(C(0.45f, 0.85f, 0.98f), C(0.5f, 0.58f, 0.62f), C(1f, 1f, 0.92f), 1.05f, 70f, 15f, 90f, 420f))
            { Setting = Setting.Beach, Trunk = C(0.62f, 0.45f, 0.28f), Accent = C(0.95f, 0.25f, 0.25f), Accent2 = C(1f, 1f, 1f), WaterShallow = C(0.3f, 0.9f, 0.85f), WaterDeep = C(0.02f, 0.5f, 0.62f) },
        // A gold rush in the setting sun.
        new("gold", C(0.95f, 0.75f, 0.2f), C(0.85f, 0.55f, 0.15f), C(0.3f, 0.2f, 0.12f), C(1f, 0.95f, 0.6f),
            C(0.75f, 0.55f, 0.3f), C(0.9f, 0.7f, 0.4f), C(0.3f, 0.24f, 0.2f), C(0.6f, 0.5f, 0.15f), C(0.45f, 0.35f, 0.1f), C(0.8f, 0.6f, 0.3f),
            new(C(1f, 0.66f, 0.36f), C(0.55f, 0.42f, 0.35f), C(1f, 0.75f, 0.45f), 1.05f, 18f, -60f, 70f, 320f),
            new(C(1f, 0.66f, 0.36f), C(0.55f, 0.42f, 0.35f), C(1f, 0.75f, 0.45f), 1.05f, 18f, -60f, 70f, 320f))
            { Setting = Setting.GoldRush, Accent = C(1f, 0.82f, 0.18f), Accent2 = C(0.55f, 0.4f, 0.25f), WaterShallow = C(0.45f, 0.62f, 0.55f), WaterDeep = C(0.12f, 0.3f, 0.3f) },
        // A starlit night run.
        new("starlight", C(0.3f, 0.35f, 0.9f), C(0.75f, 0.3f, 0.9f), C(0.4f, 1f, 0.95f), C(1f, 0.4f, 0.8f),
            C(0.2f, 0.3f, 0.45f), C(0.35f, 0.4f, 0.55f), C(0.15f, 0.15f, 0.25f), C(0.2f, 0.55f, 0.7f), C(0.15f, 0.35f, 0.6f), C(0.4f, 0.42f, 0.6f),
            new(C(0.06f, 0.08f, 0.2f), C(0.35f, 0.35f, 0.55f), C(0.7f, 0.8f, 1f), 0.85f, 55f, 30f, 50f, 240f),
            new(C(0.06f, 0.08f, 0.2f), C(0.35f, 0.35f, 0.55f), C(0.7f, 0.8f, 1f), 0.85f, 55f, 30f, 50f, 240f))
            { Setting = Setting.Crystal, Trunk = C(0.3f, 0.3f, 0.45f), Accent = C(0.4f, 1f, 0.95f), Accent2 = C(1f, 0.45f, 0.85f), WaterShallow = C(0.2f, 0.25f, 0.5f), WaterDeep = C(0.03f, 0.04f, 0.18f) },
        // Cherry blossom at dawn.
        new("blossom", C(0.95f, 0.55f, 0.65f), C(0.7f, 0.55f, 0.9f), C(1f, 1f, 1f), C(0.5f, 0.75f, 0.45f),
            C(0.62f, 0.82f, 0.5f), C(0.95f, 0.85f, 0.75f), C(0.35f, 0.32f, 0.38f), C(1f, 0.72f, 0.82f), C(0.95f, 0.55f, 0.7f), C(0.7f, 0.66f, 0.66f),
            new(C(1f, 0.82f, 0.78f), C(0.55f, 0.5f, 0.55f), C(1f, 0.86f, 0.8f), 0.95f, 25f, 45f, 70f, 330f),
            new(C(1f, 0.82f, 0.78f), C(0.55f, 0.5f, 0.55f), C(1f, 0.86f, 0.8f), 0.95f, 25f, 45f, 70f, 330f))
            { Setting = Setting.Blossom, Trunk = C(0.4f, 0.26f, 0.22f), Accent = C(1f, 0.9f, 0.95f), Accent2 = C(0.98f, 0.6f, 0.75f), WaterShallow = C(0.5f, 0.75f, 0.85f), WaterDeep = C(0.15f, 0.3f, 0.55f) },
    ];
}
