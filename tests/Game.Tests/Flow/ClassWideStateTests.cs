using System.Reflection;
using System.Runtime.CompilerServices;
using HazardSprint.Game.Course;
using HazardSprint.Game.Flow;
using HazardSprint.Game.Tests.Harness;

namespace HazardSprint.Game.Tests.Flow;

/// <summary>The one list of class-wide fields, which every built game (and so every harness) starts from.</summary>
public class ClassWideStateTests
{
    [Fact]
    public void Every_class_wide_field_of_the_game_belongs_to_a_listed_holder()
    {
        var unlisted = typeof(GameController).Assembly.GetTypes()
            .Where(t => t.GetCustomAttribute<CompilerGeneratedAttribute>() is null && !ClassWideState.Holders.Contains(t))
            .SelectMany(t => ClassWideState.MutableStaticFields(t).Select(f => $"{t.Name}.{f.Name}"))
            .ToList();

        // A field missing here would carry one test's (or one run's) values into the next game built.
        Assert.Empty(unlisted);
    }

    [Fact]
    public void Reset_gives_every_class_wide_field_its_start_value_back()
    {
        ClassWideState.Reset();
        var fields = ClassWideState.Holders.SelectMany(ClassWideState.MutableStaticFields).ToArray();
        var start = fields.Select(f => f.GetValue(null)).ToArray();
        try
        {
            foreach (var field in fields) field.SetValue(null, Other(field.FieldType, field.GetValue(null)));
            Assert.All(fields, (f, i) => Assert.NotEqual(start[i], f.GetValue(null)));

            ClassWideState.Reset();

            Assert.All(fields, (f, i) => Assert.Equal(start[i], f.GetValue(null)));
        }
        finally
        {
            ClassWideState.Reset();
        }

        // The values the game starts from, as the menu and the first race need them.
        Assert.Equal(-1, GameController.GameMode);
        Assert.True(GameController.StartMenu);
        Assert.True(GameController.BonusLevelStatic);
        Assert.Null(GameController.instance);
        Assert.Equal(GameMode.Normal, CoinScript.levelMode);
        Assert.Equal(1.8f, HelperScript.PlayerRunSpeed);
    }

    [Fact]
    public void A_built_game_starts_from_the_start_values_whatever_the_last_one_left()
    {
        var first = new GameHarness().Start();
        first.ChooseTrack(1);
        first.Run(0.5);
        Assert.Equal(1, GameController.GameMode);
        HelperScript.PlayerRunSpeed = 9f;

        var second = new GameHarness();

        Assert.Equal(-1, GameController.GameMode);
        Assert.Null(GameController.instance);
        Assert.Equal(1.8f, HelperScript.PlayerRunSpeed);
        second.Start();
        Assert.True(second.Find(ScenePaths.MainMenu).ActiveSelf);
    }

    /// <summary>A value of <paramref name="type"/> other than <paramref name="value"/>.</summary>
    private static object? Other(Type type, object? value) => value switch
    {
        bool b => !b,
        int i => i + 7,
        float f => f + 0.5f,
        double d => d + 0.5,
        Enum e => Enum.GetValues(type).Cast<object>().First(v => !v.Equals(e)),
        null when type == typeof(string) => "changed",
        null => Activator.CreateInstance(type),
        _ => null,
    };
}
