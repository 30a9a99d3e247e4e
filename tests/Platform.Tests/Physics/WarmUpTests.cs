using HazardSprint.Platform.Physics;

namespace HazardSprint.Platform.Tests.Physics;

public class WarmUpTests
{
    [Fact]
    public async Task The_warm_up_reaches_landing_contacts_and_trigger_entries_and_can_run_beside_other_work()
    {
        // Run twice at once, as the game runs it beside the reading of its scene files.
        var other = Task.Run(() => PhysicsWarmUp.Run());
        Assert.True(PhysicsWarmUp.Run());
        Assert.True(await other);
    }
}
