using System.Text.Json.Nodes;
using HazardSprint.Game.Race;

namespace HazardSprint.CourseBuilder;

/// <summary>
/// Builds the course set into content/: one file per level under levels/ and the level holder
/// scenes/levels.json that includes them. Run from the repository root (or pass the content folder); the output
/// is committed, so the game never runs this tool.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        string content = args.Length > 0 ? args[0] : Path.Combine(Directory.GetCurrentDirectory(), "content");
        if (!File.Exists(Path.Combine(content, "templates", "level.json")))
        {
            Console.Error.WriteLine($"usage: HazardSprint.CourseBuilder [CONTENT]  ('{content}' holds no templates/level.json)");
            return 2;
        }

        var rig = new RigSource(content);
        string levelsDir = Path.Combine(content, "levels");
        Directory.CreateDirectory(levelsDir);
        foreach (var old in Directory.GetFiles(levelsDir, "*.json")) File.Delete(old);

        var includes = new JsonArray();
        var levelRefs = new JsonArray();
        var bonusRefs = new JsonArray();
        foreach (var plan in CourseDesign.Levels().Concat(CourseDesign.BonusLevels()))
        {
            var writer = new CourseWriter(plan, rig);
            var level = writer.Build();
            string file = plan.Bonus ? $"bonus{plan.Number}.json" : $"level{plan.Number:D2}.json";
            File.WriteAllText(Path.Combine(levelsDir, file), JsonLayout.Write(level, $"{plan.Name}: made by the course builder (tools/CourseBuilder); edit the design there, not here."));
            includes.Add(new JsonObject { ["include"] = "levels/" + file });
            (plan.Bonus ? bonusRefs : levelRefs).Add("@" + plan.Id);
            Console.WriteLine(writer.Summary());
        }

        var themes = new JsonObject();
        foreach (var theme in CourseTheme.All) theme.AddMaterials(themes);
        File.WriteAllText(Path.Combine(content, "templates", "course", "themes.json"),
            JsonLayout.Write(new JsonObject { ["materials"] = themes }, "The course themes' colours (track, rails, island, scenery), ten levels a theme and one per bonus level, made by the course builder (tools/CourseBuilder)."));

        var holder = new JsonObject
        {
            ["object"] = new JsonObject
            {
                ["name"] = "Levels",
                ["id"] = "levels",
                ["components"] = new JsonArray
                {
                    new JsonObject { ["type"] = nameof(LevelsParentScript), [nameof(LevelsParentScript.Levels)] = levelRefs, [nameof(LevelsParentScript.BonusLevels)] = bonusRefs },
                },
                // The regular levels come first, in order: the confetti finds its spot by the level number.
                ["children"] = includes,
            },
        };
        File.WriteAllText(Path.Combine(content, "scenes", "levels.json"),
            JsonLayout.Write(holder, "The level holder: sixty regular levels (children 0 to 59, in order) and the bonus levels, made by the course builder (tools/CourseBuilder)."));
        return 0;
    }
}
