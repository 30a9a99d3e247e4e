using Xunit.Abstractions;

[assembly: TestCollectionOrderer("HazardSprint.Desktop.Tests.Windowed.LongestFirstOrderer", "HazardSprint.Desktop.Tests")]

namespace HazardSprint.Desktop.Tests.Windowed;

/// <summary>Marks a window test class that plays whole races: it is started before the others, as it takes longest.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class PlaysRacesAttribute : Attribute
{
}

/// <summary>
/// Starts the test classes that play whole races first. The window tests run side by side on a few games at a
/// time; the run lasts as long as its longest class, so that one should not wait for a free game behind short ones.
/// </summary>
public sealed class LongestFirstOrderer : ITestCollectionOrderer
{
    /// <inheritdoc />
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(c => PlaysRaces(c) ? 0 : 1).ThenBy(c => c.DisplayName, StringComparer.Ordinal);

    private static bool PlaysRaces(ITestCollection collection)
    {
        // A class without a collection of its own is in a collection named after it.
        const string prefix = "Test collection for ";
        var name = collection.DisplayName.StartsWith(prefix, StringComparison.Ordinal) ? collection.DisplayName[prefix.Length..] : collection.DisplayName;
        var type = typeof(LongestFirstOrderer).Assembly.GetType(name);
        return type?.IsDefined(typeof(PlaysRacesAttribute), inherit: false) == true;
    }
}
