// Small folders read by FolderGraphTests: in every case but Stack the upper folder names the lower one plainly and
// the lower one names the upper one back in only the way its case says.

namespace HazardSprint.Platform.Tests.Architecture.Fixtures.Stack.Low
{
    public sealed class Item
    {
        public int Count;
    }
}

namespace HazardSprint.Platform.Tests.Architecture.Fixtures.Stack.High
{
    public sealed class User
    {
        public Low.Item Item = new();
        public int Read() => new Low.Item().Count + Item.Count;
    }
}

namespace HazardSprint.Platform.Tests.Architecture.Fixtures.BodyCall.Low
{
    public sealed class Start
    {
        /// <summary>
        /// The call instruction is the only trace: Start has no field, parameter, local or return
        /// type from High, so a reader of signatures alone would miss it.
        /// </summary>
        public void Run() => High.Target.Touch();
    }
}

namespace HazardSprint.Platform.Tests.Architecture.Fixtures.BodyCall.High
{
    public static class Target
    {
        /// <summary>
        /// Nothing assigns this field; its type in the signature is enough to give High → Low and
        /// close the cycle.
        /// </summary>
        public static Low.Start? Started;
        public static void Touch() { }
    }
}

namespace HazardSprint.Platform.Tests.Architecture.Fixtures.GenericArgument.Low
{
    public sealed class Start
    {
        /// <summary>
        /// Target appears only as a type argument of List, so it is found by decoding the
        /// constructed type that owns the constructor and Count.
        /// </summary>
        public int Run() => new List<High.Target>().Count;
    }
}

namespace HazardSprint.Platform.Tests.Architecture.Fixtures.GenericArgument.High
{
    public sealed class Target
    {
        public Low.Start? Started;
    }
}

namespace HazardSprint.Platform.Tests.Architecture.Fixtures.Lambda.Low
{
    public sealed class Start
    {
        /// <summary>
        /// Capturing times moves the loop into a compiler-made class nested in Start, and the use
        /// must still be reported as Start's.
        /// </summary>
        public Action Later(int times) => () =>
        {
            for (var i = 0; i < times; i++) High.Target.Touch();
        };
    }
}

namespace HazardSprint.Platform.Tests.Architecture.Fixtures.Lambda.High
{
    public static class Target
    {
        public static Low.Start? Started;
        public static void Touch() { }
    }
}

namespace HazardSprint.Platform.Tests.Architecture.Fixtures.TypeTest.Low
{
    public sealed class Start
    {
        /// <summary>
        /// The test compiles to an instruction carrying Target's type token, with no member of
        /// Target touched.
        /// </summary>
        public bool Run(object thing) => thing is High.Target;
    }
}

namespace HazardSprint.Platform.Tests.Architecture.Fixtures.TypeTest.High
{
    public sealed class Target
    {
        public Low.Start? Started;
    }
}

namespace HazardSprint.Platform.Tests.Architecture.Fixtures.Attribute.Low
{
    [High.Mark]
    public sealed class Start;
}

namespace HazardSprint.Platform.Tests.Architecture.Fixtures.Attribute.High
{
    /// <summary>
    /// The base class below is written System.Attribute because a plain Attribute would bind to the
    /// enclosing Fixtures.Attribute namespace.
    /// </summary>
    [AttributeUsage(AttributeTargets.Class)]
    public sealed class MarkAttribute : System.Attribute
    {
        public Low.Start? Started;
    }
}

namespace HazardSprint.Platform.Tests.Architecture.Fixtures.Constant.Low
{
    using HazardSprint.Platform.Tests.Architecture.Fixtures.Constant.High;

    public static class Start
    {
        /// <summary>
        /// The compiler copies the constant's text into this method, so only the using directive
        /// above still names High. That directive sits inside the namespace block and therefore
        /// counts for Constant.Low alone.
        /// </summary>
        public static string Run() => Target.Name;
    }
}

namespace HazardSprint.Platform.Tests.Architecture.Fixtures.Constant.High
{
    public static class Target
    {
        public const string Name = "target";
        /// <summary>
        /// The typeof puts Low.Start's token in the getter's body, which gives High → Low.
        /// </summary>
        public static Type Started => typeof(Low.Start);
    }
}
