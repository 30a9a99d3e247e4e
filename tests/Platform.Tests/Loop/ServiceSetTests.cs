/*
 * Checks the typed service set that a host hands to the runtime and that behaviours reach through
 * their Runtime property. The test builds a runtime by hand, loads a one-object scene and queries
 * the set from the live Marker component.
 */
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Services;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Logs;

namespace HazardSprint.Platform.Tests.Loop;

/// <summary>Services the host adds by type, found by the behaviours of the running scene.</summary>
public class ServiceSetTests
{
    private interface IGreeter
    {
        string Greet();
    }

    private sealed class Greeter(string word) : IGreeter
    {
        public string Greet() => word;
    }

    [Fact]
    public void A_behaviour_finds_the_service_its_host_added_and_a_missing_one_is_named()
    {
        // IGreeter is added twice on purpose: the later "hello" must replace "first".
        var runtime = new GameRuntime(new GameServices
        {
            Log = new MemoryLog(),
            Preferences = new MemoryPreferences(),
            Extra = new ServiceSet().Add<IGreeter>(new Greeter("first")).Add<IGreeter>(new Greeter("hello")),
        });
        var go = new GameObject("Greeting");
        go.AddComponent<Marker>();
        runtime.RegisterScene(0, new HazardSprint.Platform.Data.SceneDefinition([go]));
        runtime.LoadScene(0);
        var marker = runtime.Scene.Find("Greeting")!.GetComponent<Marker>()!;

        Assert.Equal("hello", marker.Runtime!.Services.Extra.Get<IGreeter>().Greet());
        // The log was given as the Log property, not added to the set, so asking the set for ILog
        // finds nothing. Find answers that with null, while Get throws and names the type.
        Assert.Null(marker.Runtime.Services.Extra.Find<ILog>());
        var missing = Assert.Throws<InvalidOperationException>(() => marker.Runtime.Services.Extra.Get<ILog>());
        Assert.Contains("ILog", missing.Message, StringComparison.Ordinal);
    }

    private sealed class Marker : Behaviour
    {
    }
}
