using System.Numerics;
using System.Text.Json.Nodes;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.CourseBuilder;

/// <summary>
/// The scenery of one course in its group's setting: props along both edges of the island and a few landmarks out
/// in the sea, each made of one to three primitives. Scenery has no colliders (nothing of it can hit a racer) and
/// keeps clear of the water the course crosses and of the hazards' frames; it is drawn from the course's own seed, so a rebuild changes nothing.
/// </summary>
internal sealed class SceneryWriter(CoursePlan plan, CourseTheme theme, JsonArray course, Func<string, string> next, Func<float, bool> blocked)
{
    /// <summary>Height of the island's top, where props stand.</summary>
    private const float Ground = -0.1f;

    /// <summary>Height of the sea's surface, where sea landmarks stand.</summary>
    private const float Sea = -0.45f;

    private readonly Random _rng = new(31 * plan.Number + (plan.Bonus ? 5000 : 0));

    /// <summary>Lays the scenery of a course that ends at <paramref name="end"/>.</summary>
    public void Write(float end)
    {
        for (float z = 2f + Draw(0f, 3f); z < end - 2f; z += 5.5f + Draw(0f, 3.5f))
        {
            if (blocked(z)) continue;
            float side = _rng.Next(0, 2) == 0 ? -1f : 1f;
            float x = side * (2.8f + Draw(0f, 0.8f));
            Main(x, z, 0.8f + Draw(0f, 0.45f));
            // Now and then a small prop on the other edge.
            if (_rng.NextDouble() < 0.45)
            {
                float z2 = z + Draw(1f, 2.5f);
                if (!blocked(z2)) Small(-side * (2.7f + Draw(0f, 0.9f)), z2);
            }
        }

        for (float z = 6f + Draw(0f, 8f); z < end + 20f; z += 22f + Draw(0f, 12f))
        {
            float side = _rng.Next(0, 2) == 0 ? -1f : 1f;
            Landmark(side * (10f + Draw(0f, 8f)), z);
        }
    }

    private float Draw(float min, float max) => min + (float)_rng.NextDouble() * (max - min);

    private string M(string part) => "$" + theme.Material(part);

    private string Leaf() => theme.Material(_rng.Next(0, 2) == 0 ? "Leaf" : "LeafDark");

    /// <summary>The setting's main prop: a tree, a cactus, a pine, a lollipop, a lava rock, a palm or a crystal.</summary>
    private void Main(float x, float z, float s)
    {
        switch (theme.Setting)
        {
            case Setting.Meadow:
                if (_rng.Next(0, 3) == 0) ConeTree(x, z, s);
                else RoundTree(x, z, s, Leaf());
                break;
            case Setting.Autumn:
            case Setting.Blossom:
                RoundTree(x, z, s * 1.1f, Leaf());
                break;
            case Setting.Desert:
                if (_rng.Next(0, 3) == 0) Boulder(x, z, s * 1.2f, "Rock");
                else Cactus(x, z, s);
                break;
            case Setting.Winter:
                Pine(x, z, s);
                break;
            case Setting.Candy:
                if (_rng.Next(0, 3) == 0) Gumdrop(x, z, s);
                else Lollipop(x, z, s);
                break;
            case Setting.Volcano:
                if (_rng.Next(0, 2) == 0) LavaPool(x, z, s);
                else Boulder(x, z, s * 1.3f, "Rock");
                break;
            case Setting.Beach:
                Palm(x, z, s);
                break;
            case Setting.GoldRush:
                Boulder(x, z, s, _rng.Next(0, 2) == 0 ? "Accent" : "Rock");
                break;
            case Setting.Crystal:
                Crystal(x, z, s);
                break;
        }
    }

    /// <summary>The setting's small prop: flowers, a boulder, a snowman's ball, a pumpkin, a gumdrop, a beach ball.</summary>
    private void Small(float x, float z)
    {
        switch (theme.Setting)
        {
            case Setting.Meadow:
                Add("Flowers", new(x, Ground + 0.08f, z), new(0.7f, 0.25f, 0.7f), "Sphere", _rng.Next(0, 2) == 0 ? "Accent" : "Accent2");
                break;
            case Setting.Blossom:
                Add("Petals", new(x, Ground + 0.02f, z), new(1.3f, 0.04f, 1.1f), "Cylinder", "Accent2");
                break;
            case Setting.Autumn:
                Add("Pumpkin", new(x, Ground + 0.2f, z), new(0.62f, 0.45f, 0.62f), "Sphere", "Accent");
                break;
            case Setting.Desert:
            case Setting.GoldRush:
                Boulder(x, z, 0.45f, theme.Setting == Setting.GoldRush ? "Accent" : "Rock");
                break;
            case Setting.Winter:
                Add("Snowball", new(x, Ground + 0.28f, z), new(0.62f, 0.56f, 0.62f), "Sphere", "Accent");
                break;
            case Setting.Candy:
                Gumdrop(x, z, 0.6f);
                break;
            case Setting.Volcano:
                Add("Ember", new(x, Ground + 0.12f, z), new(0.4f, 0.3f, 0.4f), "Sphere", "Accent2");
                break;
            case Setting.Beach:
                Add("BeachBall", new(x, Ground + 0.25f, z), new(0.5f, 0.5f, 0.5f), "Sphere", "Accent");
                break;
            case Setting.Crystal:
                Crystal(x, z, 0.5f);
                break;
        }
    }

    /// <summary>A landmark out in the sea, seen beside the course: rock stacks, ice floes, smoking cones, sandbanks.</summary>
    private void Landmark(float x, float z)
    {
        switch (theme.Setting)
        {
            case Setting.Desert:
            {
                float h = Draw(3f, 6.5f);
                Add("RockStack", new(x, Sea + h / 2f, z), new(Draw(2f, 3.2f), h, Draw(2f, 3.2f)), "Cylinder", "Accent2");
                break;
            }
            case Setting.Winter:
                Add("IceFloe", new(x, Sea + 0.05f, z), new(Draw(2.5f, 4f), 0.3f, Draw(1.8f, 3f)), "Cylinder", "Accent");
                break;
            case Setting.Volcano:
            {
                float h = Draw(4f, 6f);
                var cone = Add("Volcano", new(x, Sea + h / 2f, z), new(h * 1.3f, h, h * 1.3f), "Cone", "Rock");
                Attach(cone, "Lava", new(x, Sea + h * 0.9f, z), new(h * 0.3f, h * 0.22f, h * 0.3f), "Cone", "Accent");
                break;
            }
            case Setting.Candy:
                Add("SugarRing", new(x, Sea + 0.1f, z), new(2.2f, 0.35f, 2.2f), "Cylinder", _rng.Next(0, 2) == 0 ? "Accent" : "Leaf");
                break;
            case Setting.Beach:
                Add("Sandbank", new(x, Sea + 0.05f, z), new(Draw(3.5f, 5f), 0.45f, Draw(2f, 3f)), "Sphere", "Sand");
                Palm(x, z, 0.9f, Sea + 0.25f);
                break;
            case Setting.Crystal:
            {
                float h = Draw(2.5f, 4f);
                var spire = Add("Spire", new(x, Sea + h / 2f, z), new(h * 0.3f, h, h * 0.3f), "Cone", "Accent2");
                spire["rotation"] = Vec(new(Draw(-8f, 8f), 0, Draw(-8f, 8f)));
                break;
            }
            case Setting.Autumn:
            case Setting.Meadow:
            case Setting.Blossom:
                Add("Islet", new(x, Sea + 0.05f, z), new(Draw(3f, 4.5f), 0.5f, Draw(2.5f, 3.5f)), "Sphere", "Grass");
                RoundTree(x, z, 0.9f, Leaf(), Sea + 0.28f);
                break;
            case Setting.GoldRush:
            {
                float h = Draw(2f, 4f);
                Add("Mesa", new(x, Sea + h / 2f, z), new(Draw(3f, 4.5f), h, Draw(3f, 4.5f)), "Cylinder", "Rock");
                break;
            }
        }
    }

    private void RoundTree(float x, float z, float s, string leaf, float ground = Ground)
    {
        var crown = Add("Tree", new(x, ground + 1.45f * s, z), new(1.5f * s, 1.35f * s, 1.5f * s), "Sphere", leaf, raw: true);
        Attach(crown, "Trunk", new(x, ground + 0.5f * s, z), new(0.26f * s, 1f * s, 0.26f * s), "Cylinder", "Trunk");
    }

    private void ConeTree(float x, float z, float s)
    {
        var cone = Add("Tree", new(x, Ground + 1.55f * s, z), new(1.4f * s, 1.9f * s, 1.4f * s), "Cone", Leaf(), raw: true);
        Attach(cone, "Trunk", new(x, Ground + 0.35f * s, z), new(0.24f * s, 0.7f * s, 0.24f * s), "Cylinder", "Trunk");
    }

    private void Pine(float x, float z, float s)
    {
        var pine = Add("Pine", new(x, Ground + 1.2f * s, z), new(1.5f * s, 2.4f * s, 1.5f * s), "Cone", "LeafDark");
        Attach(pine, "Snowcap", new(x, Ground + 2.05f * s, z), new(0.78f * s, 0.8f * s, 0.78f * s), "Cone", "Accent");
    }

    private void Cactus(float x, float z, float s)
    {
        var cactus = Add("Cactus", new(x, Ground + 0.9f * s, z), new(0.9f * s, 1.8f * s, 0.9f * s), "Capsule", "Trunk");
        float arm = _rng.Next(0, 2) == 0 ? -1f : 1f;
        Attach(cactus, "CactusArm", new(x + arm * 0.32f * s, Ground + 1.1f * s, z), new(0.55f * s, 0.8f * s, 0.55f * s), "Capsule", "Trunk");
    }

    private void Boulder(float x, float z, float s, string material)
    {
        var rock = Add("Boulder", new(x, Ground + 0.2f * s, z), new(s * 1.4f, s * 0.8f, s), "Sphere", material);
        rock["rotation"] = Vec(new(0, _rng.Next(0, 180), 10));
    }

    private void Lollipop(float x, float z, float s)
    {
        // A round sweet flattened towards the camera, on its stick.
        var candy = Add("Lollipop", new(x, Ground + 1.9f * s, z), new(1.1f * s, 1.1f * s, 0.22f * s), "Sphere", _rng.Next(0, 3) switch { 0 => "Accent", 1 => "Accent2", _ => "Leaf" });
        Attach(candy, "Stick", new(x, Ground + 0.8f * s, z), new(0.12f * s, 1.6f * s, 0.12f * s), "Cylinder", "Trunk");
    }

    private void Gumdrop(float x, float z, float s) =>
        Add("Gumdrop", new(x, Ground + 0.3f * s, z), new(0.9f * s, 0.75f * s, 0.9f * s), "Sphere", _rng.Next(0, 2) == 0 ? "Accent" : "LeafDark");

    private void LavaPool(float x, float z, float s)
    {
        // A flat glowing pool standing just proud of the island's top, never in its plane.
        var pool = Add("LavaPool", new(x, Ground + 0.025f, z), new(1.5f * s, 0.04f, 1.1f * s), "Cylinder", "Accent");
        Attach(pool, "LavaRock", new(x + 0.4f * s, Ground + 0.25f * s, z - 0.3f), new(0.7f * s, 0.55f * s, 0.6f * s), "Sphere", "Rock");
    }

    private void Palm(float x, float z, float s, float ground = Ground)
    {
        float h = 2.4f * s;
        var crown = Add("Palm", new(x, ground + h, z), new(1.9f * s, 0.42f * s, 1.9f * s), "Sphere", "Leaf");
        Attach(crown, "PalmTrunk", new(x, ground + h / 2f, z), new(0.22f * s, h, 0.22f * s), "Cylinder", "Trunk");
    }

    private void Crystal(float x, float z, float s)
    {
        var c = Add("Crystal", new(x, Ground + 0.8f * s, z), new(0.45f * s, 1.6f * s, 0.45f * s), "Cone", _rng.Next(0, 2) == 0 ? "Accent" : "Accent2");
        c["rotation"] = Vec(new(Draw(-12f, 12f), 0, Draw(-12f, 12f)));
    }

    /// <summary>
    /// Adds a part of a prop under its main part (unturned, placed at <paramref name="position"/> and
    /// <paramref name="scale"/> in the course), so the whole prop fades as one when it comes between the camera and
    /// the player's racer.
    /// </summary>
    private void Attach(JsonObject main, string name, Vector3 position, Vector3 scale, string mesh, string material)
    {
        var at = main["position"]!.AsArray();
        var size = main["scale"]!.AsArray();
        var origin = new Vector3((float)at[0]!, (float)at[1]!, (float)at[2]!);
        var parent = new Vector3((float)size[0]!, (float)size[1]!, (float)size[2]!);
        var part = new JsonObject
        {
            ["name"] = name,
            ["position"] = Vec((position - origin) / parent, 4),
            ["scale"] = Vec(scale / parent, 4),
            ["components"] = new JsonArray { new JsonObject { ["type"] = nameof(Renderer), [nameof(Renderer.Mesh)] = mesh, [nameof(Renderer.Materials)] = new JsonArray(M(material)) } },
        };
        main["children"] = new JsonArray { part };
    }

    /// <summary>Adds one prop part; <paramref name="material"/> is a part of the theme ("Leaf") or, when <paramref name="raw"/>, a whole material name.</summary>
    private JsonObject Add(string name, Vector3 position, Vector3 scale, string mesh, string material, bool raw = false)
    {
        var part = new JsonObject
        {
            ["name"] = next(name),
            ["position"] = Vec(position),
            ["scale"] = Vec(scale),
            ["components"] = new JsonArray { new JsonObject { ["type"] = nameof(Renderer), [nameof(Renderer.Mesh)] = mesh, [nameof(Renderer.Materials)] = new JsonArray(raw ? "$" + material : M(material)) } },
        };
        course.Add(part);
        return part;
    }

    private static JsonArray Vec(Vector3 v, int digits = 3) => [MathF.Round(v.X, digits), MathF.Round(v.Y, digits), MathF.Round(v.Z, digits)];
}
