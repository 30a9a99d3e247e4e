/*
 * Checks that a FieldSchema creates objects and reads, writes and copies their fields alike
 * through reflection and through compiled accessors. The compiled ones arrive in the background
 * while the schema is in use, so the test repeats UseOnce until they are there and then for twenty
 * more rounds. UseOnce therefore has to pass in either state.
 */
using System.Numerics;
using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Tests.Core;

public sealed class FieldAccessTests
{
    public sealed class Sample
    {
        public int Count = 3;
        public string Title = "plain";
        public Vector3 Offset = Vector3.One;
        public int? Limit;
        public Sample? Next;
    }

    private static FieldSlot Slot(FieldSchema schema, string name) => schema.ByName[name];

    [Fact]
    public void Fields_read_write_copy_and_instances_made_are_the_same_before_and_after_their_accessors_are_compiled()
    {
        var schema = FieldSchema.For(typeof(Sample));
        string[] names = ["Count", "Title", "Offset", "Limit", "Next"];
        // True once the makers and the accessors of the five named fields are there; a
        // half-compiled schema still counts as not compiled.
        bool Compiled() => schema.HasCompiledMakers && names.All(n => Slot(schema, n).HasCompiledAccessors);
        // Has to hold before the first use, or the reflection path would go untested.
        Assert.False(Compiled());

        // Through reflection first; the compiled accessors arrive from another thread, and then serve a while longer.
        var until = DateTime.UtcNow.AddSeconds(20);
        int afterCompiled = 0;
        for (int i = 0; afterCompiled < 20; i++)
        {
            // The time limit applies just while waiting, so a slow finish of the last twenty
            // rounds cannot fail the test.
            if (Compiled()) afterCompiled++;
            else Assert.True(DateTime.UtcNow < until, "the accessors were never compiled");
            UseOnce(schema, i);
        }
    }

    private static void UseOnce(FieldSchema schema, int i)
    {
        var made = (Sample)schema.Create();
        Assert.Equal((3, "plain", Vector3.One, (int?)null), (made.Count, made.Title, made.Offset, made.Limit));

        var from = new Sample();
        Slot(schema, "Count").Set(from, i);
        Slot(schema, "Title").Set(from, $"t{i}");
        Slot(schema, "Offset").Set(from, new Vector3(i, 1, 2));
        // Even rounds store null and odd ones a number, such as 3 in round 3, so both states of
        // the nullable field are covered.
        Slot(schema, "Limit").Set(from, i % 2 == 0 ? null : i);
        Slot(schema, "Next").Set(from, made);
        Assert.Equal((i, $"t{i}", new Vector3(i, 1, 2), i % 2 == 0 ? null : (int?)i), (from.Count, from.Title, from.Offset, from.Limit));
        Assert.Equal(i, Slot(schema, "Count").Get(from));
        Assert.Same(made, Slot(schema, "Next").Get(from));
        _ = Slot(schema, "Title").Get(from);
        _ = Slot(schema, "Offset").Get(from);
        _ = Slot(schema, "Limit").Get(from);

        // The plain values are copied; the reference is left to the copy's mapping.
        var to = new Sample();
        schema.CopyValues!(from, to);
        Assert.Equal((from.Count, from.Title, from.Offset, from.Limit), (to.Count, to.Title, to.Offset, to.Limit));
        Assert.Null(to.Next);

        // Null cannot go into an int; both ways must throw the same exception and leave the field
        // as it was.
        Assert.Throws<NullReferenceException>(() => Slot(schema, "Count").Set(from, null));
        Assert.Equal(i, from.Count);
    }
}
