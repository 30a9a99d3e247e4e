/*
 * Checks that a pair of layers can be told to ignore each other, for solid contact and for
 * triggers alike. Drop builds the scene on a PhysicsFixture: a small box falls through a thin
 * trigger towards a solid box standing on the floor. Where the box comes to rest, and whether the
 * trigger recorded it, tells whether the two layers met.
 */
using System.Numerics;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Physics;
using static HazardSprint.Platform.Tests.Physics.PhysicsFixture;

namespace HazardSprint.Platform.Tests.Physics;

public class LayerTests
{
    private const int Parts = 8, Sensor = 9;

    /// <summary>A box dropped onto a solid sensing box (layer 9) that stands on the floor; the box's own layer is given.</summary>
    private static PhysicsFixture Drop(int boxLayer, bool setApart)
    {
        var sensor = WithRecorder(Box("Sensor", new Vector3(0, 1.5f, 0), new Vector3(2, 2, 2)));
        sensor.Layer = Sensor;
        var box = WithRecorder(WithBody(Box("Part", new Vector3(0, 4, 0), new Vector3(0.5f, 0.5f, 0.5f))));
        box.Layer = boxLayer;
        // The gate spans y = 2.9 to 3.1, between the falling part and the sensor's top at 2.5, so
        // the part has to pass it either way. It shares the sensor's layer, so one ignored pair
        // silences both.
        var gate = WithRecorder(Box("Gate", new Vector3(0, 3, 0), new Vector3(3, 0.2f, 3), trigger: true));
        gate.Layer = Sensor;
        var f = new PhysicsFixture(Floor(), sensor, box, gate);
        if (setApart) f.World.IgnoreLayerCollision(Parts, Sensor);
        return f;
    }

    /// <summary>
    /// The part is 0.5 high, so its centre rests 0.25 above what holds it: 0.5 + 0.25 = 0.75 on the
    /// floor, 2.5 + 0.25 = 2.75 on the sensor. In the last case the ignored pair does not include
    /// layer 0, so contact goes on.
    /// </summary>
    [Theory]
    [InlineData(Parts, true, 0.75f, false)]
    [InlineData(Parts, false, 2.75f, true)]
    [InlineData(0, true, 2.75f, true)]
    public void Layers_set_apart_pass_through_each_other_and_do_not_set_off_triggers(int boxLayer, bool setApart, float restY, bool gateHears)
    {
        using var f = Drop(boxLayer, setApart);
        f.Frames(150);

        Assert.InRange(f.Find("Part").Transform.Position.Y, restY - 0.05f, restY + 0.05f);
        Assert.Equal(gateHears, f.Get<TriggerRecorder>("Gate").Events.Any(e => e.EndsWith("enter Part")));
        // Asked with the layers the other way round, since the setting must hold for the pair in
        // either order.
        Assert.Equal(setApart, f.World.IsLayerCollisionIgnored(Sensor, Parts));
    }

    [Fact]
    public void Layers_brought_back_together_meet_again_and_the_setting_outlives_a_reload()
    {
        using var f = Drop(Parts, setApart: true);
        // The pair was set apart before this load, so falling through to the floor shows that the
        // world kept the setting.
        f.Runtime.LoadScene(0);
        f.Frames(150);
        Assert.True(f.Find("Part").Transform.Position.Y < 1f);

        f.World.IgnoreLayerCollision(Parts, Sensor, ignore: false);
        f.Runtime.LoadScene(0);
        f.Frames(150);
        Assert.InRange(f.Find("Part").Transform.Position.Y, 2.7f, 2.8f);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 32)]
    public void Layers_outside_0_to_31_are_refused(int a, int b)
    {
        using var f = new PhysicsFixture(Floor());
        Assert.Throws<ArgumentOutOfRangeException>(() => f.World.IgnoreLayerCollision(a, b));
        // Setting a bad layer throws, while asking about one just answers false.
        Assert.False(f.World.IsLayerCollisionIgnored(a, b));
    }
}
