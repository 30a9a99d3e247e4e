using System.Text.Json.Nodes;

namespace HazardSprint.CourseBuilder;

/// <summary>The light of one time of day: sky, ambient light, fog and the sun's colour, strength and height.</summary>
internal sealed record SkyLight(float[] Sky, float[] Ambient, float[] Sun, float SunIntensity, float SunPitch, float SunYaw, float FogStart, float FogEnd);

/// <summary>
/// The look of a group of courses: the colours of track, rails, island and scenery, and two skies, one for each
/// track (so the two tracks, which share their courses, are raced at different times of day). Every ten regular
/// levels share a theme; every bonus level has its own.
/// </summary>
internal sealed record CourseTheme(
    string Id, float[] Track, float[] TrackAlt, float[] Rail, float[] RailAlt, float[] Grass, float[] Sand,
    float[] Asphalt, float[] Leaf, float[] LeafDark, float[] Rock, SkyLight SinglePlayer, SkyLight MultiPlayer)
{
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
    }

    private static float[] C(float r, float g, float b) => [r, g, b];

    private static readonly CourseTheme[] Regular =
    [
        // Levels 0-9: a spring meadow; bright noon, and golden evening on the multi-player track.
        new("meadow", C(0.36f, 0.7f, 0.96f), C(0.55f, 0.5f, 0.95f), C(0.98f, 0.98f, 0.98f), C(0.95f, 0.33f, 0.3f),
            C(0.47f, 0.8f, 0.4f), C(0.93f, 0.82f, 0.56f), C(0.3f, 0.31f, 0.35f), C(0.2f, 0.62f, 0.3f), C(0.12f, 0.48f, 0.26f), C(0.58f, 0.56f, 0.54f),
            new(C(0.55f, 0.78f, 0.98f), C(0.45f, 0.5f, 0.6f), C(1f, 0.97f, 0.9f), 1f, 62f, 25f, 90f, 420f),
            new(C(0.98f, 0.72f, 0.48f), C(0.5f, 0.42f, 0.45f), C(1f, 0.78f, 0.52f), 1f, 28f, -50f, 70f, 330f)),
        // Levels 10-19: a desert canyon; hot haze, and a violet dusk.
        new("canyon", C(0.86f, 0.45f, 0.28f), C(0.95f, 0.62f, 0.3f), C(1f, 0.93f, 0.8f), C(0.45f, 0.3f, 0.75f),
            C(0.88f, 0.68f, 0.42f), C(0.96f, 0.8f, 0.55f), C(0.42f, 0.33f, 0.3f), C(0.5f, 0.62f, 0.28f), C(0.36f, 0.5f, 0.22f), C(0.72f, 0.45f, 0.32f),
            new(C(0.95f, 0.86f, 0.66f), C(0.58f, 0.5f, 0.42f), C(1f, 0.93f, 0.78f), 1.05f, 70f, 10f, 60f, 300f),
            new(C(0.55f, 0.42f, 0.7f), C(0.42f, 0.36f, 0.52f), C(1f, 0.62f, 0.55f), 0.9f, 22f, 60f, 55f, 260f)),
        // Levels 20-29: snowy peaks; crisp morning, and a moonlit night.
        new("alpine", C(0.3f, 0.68f, 0.72f), C(0.42f, 0.55f, 0.85f), C(0.92f, 0.95f, 1f), C(0.85f, 0.25f, 0.3f),
            C(0.9f, 0.94f, 0.98f), C(0.85f, 0.88f, 0.92f), C(0.32f, 0.34f, 0.4f), C(0.12f, 0.4f, 0.32f), C(0.08f, 0.3f, 0.26f), C(0.6f, 0.64f, 0.7f),
            new(C(0.72f, 0.84f, 0.95f), C(0.55f, 0.6f, 0.7f), C(1f, 0.98f, 0.95f), 0.95f, 40f, -30f, 70f, 320f),
            new(C(0.12f, 0.16f, 0.32f), C(0.3f, 0.34f, 0.5f), C(0.62f, 0.72f, 1f), 0.75f, 48f, 40f, 50f, 240f)),
        // Levels 30-39: an autumn wood; warm afternoon, and a misty morning.
        new("autumn", C(0.7f, 0.32f, 0.22f), C(0.82f, 0.55f, 0.2f), C(0.98f, 0.92f, 0.8f), C(0.3f, 0.45f, 0.3f),
            C(0.62f, 0.6f, 0.3f), C(0.85f, 0.72f, 0.48f), C(0.36f, 0.3f, 0.28f), C(0.9f, 0.45f, 0.12f), C(0.75f, 0.22f, 0.12f), C(0.55f, 0.5f, 0.45f),
            new(C(0.88f, 0.8f, 0.62f), C(0.52f, 0.46f, 0.4f), C(1f, 0.88f, 0.7f), 1f, 45f, 35f, 70f, 330f),
            new(C(0.78f, 0.8f, 0.8f), C(0.55f, 0.56f, 0.56f), C(0.95f, 0.92f, 0.85f), 0.8f, 30f, -20f, 25f, 150f)),
        // Levels 40-49: candy islands; pastel day, and a pink sunset.
        new("candy", C(0.45f, 0.88f, 0.72f), C(0.98f, 0.6f, 0.78f), C(1f, 1f, 1f), C(0.6f, 0.4f, 0.95f),
            C(0.98f, 0.72f, 0.82f), C(1f, 0.88f, 0.7f), C(0.42f, 0.35f, 0.5f), C(0.85f, 0.3f, 0.6f), C(0.62f, 0.2f, 0.55f), C(0.75f, 0.65f, 0.85f),
            new(C(0.8f, 0.75f, 0.98f), C(0.58f, 0.52f, 0.65f), C(1f, 0.95f, 0.98f), 1f, 55f, -40f, 80f, 380f),
            new(C(0.98f, 0.55f, 0.62f), C(0.52f, 0.38f, 0.5f), C(1f, 0.66f, 0.6f), 0.95f, 20f, 30f, 60f, 300f)),
        // Levels 50-59: a volcano; smoky red day, and a glowing night.
        new("volcano", C(0.95f, 0.5f, 0.15f), C(0.85f, 0.28f, 0.18f), C(0.25f, 0.22f, 0.24f), C(1f, 0.8f, 0.2f),
            C(0.3f, 0.27f, 0.28f), C(0.45f, 0.38f, 0.35f), C(0.18f, 0.17f, 0.2f), C(0.32f, 0.4f, 0.22f), C(0.2f, 0.26f, 0.16f), C(0.28f, 0.24f, 0.25f),
            new(C(0.78f, 0.5f, 0.42f), C(0.52f, 0.4f, 0.38f), C(1f, 0.82f, 0.65f), 1f, 50f, 20f, 50f, 260f),
            new(C(0.2f, 0.08f, 0.12f), C(0.42f, 0.26f, 0.26f), C(1f, 0.5f, 0.3f), 0.85f, 35f, -35f, 40f, 220f)),
    ];

    private static readonly CourseTheme[] Bonus =
    [
        // A turquoise lagoon at midday.
        new("lagoon", C(0.98f, 0.85f, 0.4f), C(1f, 0.7f, 0.35f), C(1f, 1f, 1f), C(0.2f, 0.7f, 0.75f),
            C(0.98f, 0.9f, 0.66f), C(0.98f, 0.9f, 0.66f), C(0.35f, 0.35f, 0.4f), C(0.18f, 0.7f, 0.45f), C(0.1f, 0.55f, 0.38f), C(0.7f, 0.68f, 0.6f),
            new(C(0.45f, 0.85f, 0.98f), C(0.5f, 0.58f, 0.62f), C(1f, 1f, 0.92f), 1.05f, 70f, 15f, 90f, 420f),
            new(C(0.45f, 0.85f, 0.98f), C(0.5f, 0.58f, 0.62f), C(1f, 1f, 0.92f), 1.05f, 70f, 15f, 90f, 420f)),
        // A gold rush in the setting sun.
        new("gold", C(0.95f, 0.75f, 0.2f), C(0.85f, 0.55f, 0.15f), C(0.3f, 0.2f, 0.12f), C(1f, 0.95f, 0.6f),
            C(0.75f, 0.55f, 0.3f), C(0.9f, 0.7f, 0.4f), C(0.3f, 0.24f, 0.2f), C(0.6f, 0.5f, 0.15f), C(0.45f, 0.35f, 0.1f), C(0.8f, 0.6f, 0.3f),
            new(C(1f, 0.66f, 0.36f), C(0.55f, 0.42f, 0.35f), C(1f, 0.75f, 0.45f), 1.05f, 18f, -60f, 70f, 320f),
            new(C(1f, 0.66f, 0.36f), C(0.55f, 0.42f, 0.35f), C(1f, 0.75f, 0.45f), 1.05f, 18f, -60f, 70f, 320f)),
        // A starlit night run.
        new("starlight", C(0.3f, 0.35f, 0.9f), C(0.75f, 0.3f, 0.9f), C(0.4f, 1f, 0.95f), C(1f, 0.4f, 0.8f),
            C(0.2f, 0.3f, 0.45f), C(0.35f, 0.4f, 0.55f), C(0.15f, 0.15f, 0.25f), C(0.2f, 0.55f, 0.7f), C(0.15f, 0.35f, 0.6f), C(0.4f, 0.42f, 0.6f),
            new(C(0.06f, 0.08f, 0.2f), C(0.35f, 0.35f, 0.55f), C(0.7f, 0.8f, 1f), 0.85f, 55f, 30f, 50f, 240f),
            new(C(0.06f, 0.08f, 0.2f), C(0.35f, 0.35f, 0.55f), C(0.7f, 0.8f, 1f), 0.85f, 55f, 30f, 50f, 240f)),
        // Cherry blossom at dawn.
        new("blossom", C(0.95f, 0.55f, 0.65f), C(0.7f, 0.55f, 0.9f), C(1f, 1f, 1f), C(0.5f, 0.75f, 0.45f),
            C(0.62f, 0.82f, 0.5f), C(0.95f, 0.85f, 0.75f), C(0.35f, 0.32f, 0.38f), C(1f, 0.72f, 0.82f), C(0.95f, 0.55f, 0.7f), C(0.7f, 0.66f, 0.66f),
            new(C(1f, 0.82f, 0.78f), C(0.55f, 0.5f, 0.55f), C(1f, 0.86f, 0.8f), 0.95f, 25f, 45f, 70f, 330f),
            new(C(1f, 0.82f, 0.78f), C(0.55f, 0.5f, 0.55f), C(1f, 0.86f, 0.8f), 0.95f, 25f, 45f, 70f, 330f)),
    ];
}
