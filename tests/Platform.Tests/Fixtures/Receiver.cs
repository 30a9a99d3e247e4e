using System.Numerics;
using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Tests.Fixtures;

/// <summary>How a receiver is set up, to check enumerations in scene data.</summary>
public enum ReceiverMode
{
    Idle,
    Racing,
    Finished,
}

/// <summary>
/// A behaviour with one scene field of each kind and one public operation per argument kind; each operation call
/// is written into <see cref="Received"/> as "Operation(argument)".
/// </summary>
public sealed class Receiver : Behaviour
{
    public int Count;
    public float Speed;
    public bool Flag;
    public string Title = "";
    public Vector3 Offset;
    public ReceiverMode Mode;
    public int[] Numbers = [];
    public List<string> Names = new();
    public GameObject? Other;
    public Transform? OtherTransform;
    public Receiver? Partner;
    public GameObject? Template;
    public CustomEvents OnHitEvents = new();

    /// <summary>Operation calls seen by this instance (run-time state, never copied).</summary>
    [NotSceneData]
    public List<string> Received = new();

    public void Ping() => Received.Add("Ping()");

    public void SetFlag(bool value) => Received.Add($"SetFlag({value})");

    public void SetCount(int value) => Received.Add($"SetCount({value})");

    public void SetSpeed(float value) => Received.Add($"SetSpeed({value.ToString(System.Globalization.CultureInfo.InvariantCulture)})");

    public void SetTitle(string value) => Received.Add($"SetTitle({value})");

    public void SetTarget(GameObject value) => Received.Add($"SetTarget({value.Name})");

    public void SetPlace(Transform value) => Received.Add($"SetPlace({value.GameObject.Name})");

    public void SetPartner(Receiver value) => Received.Add($"SetPartner({value.GameObject.Name})");

    public void Fail() => throw new InvalidOperationException("the receiver refused");

    public void Refuse(GameObject value) => throw new InvalidOperationException($"the receiver refused {value.Name}");
}
