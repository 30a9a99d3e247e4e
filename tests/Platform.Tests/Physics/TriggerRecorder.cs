using HazardSprint.Platform.Core;
using HazardSprint.Platform.Physics;

namespace HazardSprint.Platform.Tests.Physics;

/// <summary>Writes down every trigger report its object receives, with the frame it came in.</summary>
public sealed class TriggerRecorder : TriggerBehaviour
{
    public readonly List<string> Events = new();

    protected internal override void OnTriggerEnter(Collider other) => Events.Add($"{Runtime!.Time.FrameCount} enter {other.GameObject.Name}");

    protected internal override void OnTriggerExit(Collider other) => Events.Add($"{Runtime!.Time.FrameCount} leave {other.GameObject.Name}");
}
