/*
 * Checks the searches for components and objects on one loaded scene, built by the constructor for
 * each test case. The receivers carry titles, so a result shows which of them was found. One
 * branch is inactive and one object has no receiver, which separates the searches that skip
 * inactive objects from those that include them, and a search of the object itself from one that
 * goes up or down the tree.
 */
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Tests.Fixtures;

namespace HazardSprint.Platform.Tests.Core;

public sealed class FindTests
{
    private readonly TestRuntime _rt = new();

    /// <summary>
    /// Track (Receiver "track") / Lane (inactive) / Hidden (Receiver "hidden"), Track / Racer (StepProbe) /
    /// Helmet (Receiver "helmet"); then Spare (Receiver "spare").
    /// </summary>
    public FindTests()
    {
        var track = TestRuntime.Object("Track");
        track.AddComponent<Receiver>().Title = "track";
        // Lane comes before Racer, so a depth-first search meets Hidden before Helmet unless it
        // skips inactive objects.
        var lane = TestRuntime.Object("Lane", track, active: false);
        TestRuntime.Object("Hidden", lane).AddComponent<Receiver>().Title = "hidden";
        var racer = TestRuntime.Object("Racer", track);
        // The racer has no receiver, so a search starting here has to move on, up to "track" or
        // down to "helmet".
        racer.AddComponent<StepProbe>();
        TestRuntime.Object("Helmet", racer).AddComponent<Receiver>().Title = "helmet";
        var spare = TestRuntime.Object("Spare");
        spare.AddComponent<Receiver>().Title = "spare";
        _rt.Load(track, spare);
    }

    /// <summary>
    /// Turns a missing receiver into null, so that "none found" can be an expected value in the
    /// rows.
    /// </summary>
    private static string? Title(Receiver? r) => r?.Title;

    [Theory]
    [InlineData("Track", "track")]
    [InlineData("Track/Racer", null)]
    [InlineData("Track/Racer/Helmet", "helmet")]
    [InlineData("Spare", "spare")]
    public void On_the_object_itself(string path, string? expected) =>
        Assert.Equal(expected, Title(_rt.Find(path).GetComponent<Receiver>()));

    [Theory]
    [InlineData("Track/Racer/Helmet", "helmet")]
    [InlineData("Track/Racer", "track")]
    [InlineData("Track/Lane/Hidden", "track")] // the inactive object and its inactive parent are skipped
    public void On_the_object_or_its_nearest_ancestor(string path, string? expected) =>
        Assert.Equal(expected, Title(_rt.Find(path).GetComponentInParent<Receiver>()));

    [Fact]
    public void On_an_inactive_object_or_ancestor_when_asked_to_include_inactive_ones()
    {
        // Without the flag the same search gives "track"; with it the object's own receiver counts
        // and is met first.
        Assert.Equal("hidden", Title(_rt.Find("Track/Lane/Hidden").GetComponentInParent<Receiver>(includeInactive: true)));
        Assert.Equal("hidden", Title(_rt.Find("Track/Lane").GetComponentInChildren<Receiver>(includeInactive: true)));
    }

    /// <summary>
    /// Track has a receiver of its own, which comes before those below it. Lane gives null because
    /// the search does not count the inactive branch.
    /// </summary>
    [Theory]
    [InlineData("Track", "track")]
    [InlineData("Track/Racer", "helmet")]
    [InlineData("Track/Lane", null)]
    public void On_the_object_or_its_descendants_depth_first(string path, string? expected) =>
        Assert.Equal(expected, Title(_rt.Find(path).GetComponentInChildren<Receiver>()));

    [Fact]
    public void All_of_a_type_below_an_object_or_in_the_scene()
    {
        var below = new List<Receiver>();
        // The starting object's own receiver is included, and "hidden" is left out without the
        // flag.
        _rt.Find("Track").GetComponentsInChildren(below);
        Assert.Equal(["track", "helmet"], below.Select(r => r.Title));

        var everywhere = new List<Receiver>();
        _rt.Scene.FindObjectsOfType(everywhere, includeInactive: true);
        // Tree order, root by root: "hidden" stands before "helmet" because its branch was added
        // first.
        Assert.Equal(["track", "hidden", "helmet", "spare"], everywhere.Select(r => r.Title));
    }

    [Fact]
    public void The_first_active_one_anywhere_in_the_scene()
    {
        Assert.Equal("track", Title(_rt.Scene.FindObjectOfType<Receiver>()));
        Assert.NotNull(_rt.Scene.FindObjectOfType<StepProbe>());

        // Switching off the root takes everything below it out of the search, including the one
        // StepProbe, and leaves Spare as the first match.
        _rt.Find("Track").SetActive(false);
        Assert.Equal("spare", Title(_rt.Scene.FindObjectOfType<Receiver>()));
        Assert.Null(_rt.Scene.FindObjectOfType<StepProbe>());
    }

    /// <summary>
    /// A path starts at a root, so "Helmet" alone finds nothing although such an object exists
    /// deeper down. Inactive objects are found, unlike in the component searches without the flag,
    /// and an empty path gives null.
    /// </summary>
    [Theory]
    [InlineData("Track/Racer/Helmet", "Helmet")]
    [InlineData("Track/Lane/Hidden", "Hidden")]
    [InlineData("Track/Nothing", null)]
    [InlineData("Helmet", null)]
    [InlineData("", null)]
    public void Objects_by_path_from_the_scene_root(string path, string? expected) =>
        Assert.Equal(expected, _rt.Scene.Find(path)?.Name);
}
