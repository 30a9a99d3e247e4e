using HazardSprint.Platform.Core;
using HazardSprint.Platform.Tests.Fixtures;

namespace HazardSprint.Platform.Tests.Core;

/// <summary>What happens now and then in a race (a coin switched off, a racer put back a second later) allocates nothing once warm.</summary>
public sealed class PlayAllocationTests
{
    /// <summary>A behaviour that switches its child off and on, and schedules its own return by name.</summary>
    public sealed class Switcher : Behaviour
    {
        public GameObject? Child;
        public int Returns;

        public void Hit()
        {
            Child!.SetActive(false);
            Invoke(nameof(Return), 0.05f);
        }

        public void Return()
        {
            Returns++;
            Child!.SetActive(true);
        }
    }

    /// <summary>Counts its enables, so the test shows the moments really ran.</summary>
    public sealed class Lamp : Behaviour
    {
        public int Enables;

        protected internal override void OnEnable() => Enables++;
    }

    [Fact]
    public void Switching_objects_and_scheduling_calls_by_name_allocate_nothing_once_warm()
    {
        var racer = TestRuntime.Object("Racer");
        var model = TestRuntime.Object("Model", parent: racer);
        TestRuntime.Object("Arm", parent: model).AddComponent<Lamp>();
        model.AddComponent<Lamp>();
        racer.AddComponent<Switcher>().Child = model;
        var rt = new TestRuntime().Load(racer);
        var switcher = rt.Scene.Find("Racer")!.GetComponent<Switcher>()!;
        var lamp = rt.Scene.Find("Racer/Model/Arm")!.GetComponent<Lamp>()!;

        void Hits(int count)
        {
            for (int i = 0; i < count; i++)
            {
                switcher.Hit();
                for (int f = 0; f < 5; f++) rt.Frame();
            }
        }

        int enables = 0;
        var (allocated, windows) = Allocations.Fewest(
            () =>
            {
                Hits(3);
                enables = lamp.Enables;
            },
            () => Hits(20));

        Assert.Equal(3 + 20 * windows, switcher.Returns);
        Assert.Equal(enables + 20 * windows, lamp.Enables);
        Assert.Equal(0, allocated);
    }
}
