using System.Reflection;
using HazardSprint.Game.Ads;
using HazardSprint.Game.Course;
using HazardSprint.Game.Flow;
using HazardSprint.Game.Shop;

namespace HazardSprint.Game;

/// <summary>
/// The game's class-wide (static) fields: they outlive scene reloads, so the game keeps in them what must survive a
/// race (the chosen track, the level, the opponents' looks). <see cref="Reset"/> gives every one of them back the
/// value it had when the application started; the composition root calls it before it builds a game, so the game
/// and every test harness start alike.
/// </summary>
public static class ClassWideState
{
    /// <summary>
    /// The types that hold class-wide fields. A type that gets a static field that is not readonly joins this list;
    /// every such field of a listed type is reset, including ones added later.
    /// </summary>
    public static readonly IReadOnlyList<Type> Holders =
    [
        typeof(GameController),
        typeof(CoinScript),
        typeof(HelperScript),
        typeof(VideoAdControl),
        typeof(AdMobManager),
        typeof(ConvertRedeemManager),
        typeof(Ui.SaveProblemNote),
        typeof(LinkProblemNote),
        typeof(Ui.SettingsProblemNote),
        typeof(Ui.LetGoHint),
        typeof(CarShopScript),
        typeof(Race.Records.RaceRecorder),
    ];

    // Each field with its value when the assembly was loaded: nothing of the game can have run before that.
    private static readonly (FieldInfo Field, object? StartValue)[] StartValues = Capture();

    /// <summary>Puts every class-wide field of the <see cref="Holders"/> back to its value at application start.</summary>
    public static void Reset()
    {
        foreach (var (field, value) in StartValues) field.SetValue(null, value);
    }

    /// <summary>The static fields of <paramref name="type"/> that hold state: not constant, not readonly.</summary>
    public static IEnumerable<FieldInfo> MutableStaticFields(Type type) =>
        type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => !f.IsLiteral && !f.IsInitOnly);

    private static (FieldInfo, object?)[] Capture() =>
        [.. Holders.SelectMany(MutableStaticFields).Select(f => (f, f.GetValue(null)))];

    /// <summary>Runs as the game's assembly loads, so the start values are read before anything can change them.</summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255", Justification = "The start values must be read before any of the game's code can change them.")]
    internal static void CaptureAtLoad() => _ = StartValues.Length;
}
