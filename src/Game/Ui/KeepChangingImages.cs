using System.Collections;
using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Ui;

/// <summary>Shows one object of a set at a time and moves on to the next every 2.5 s, round and round.</summary>
public class KeepChangingImages : Behaviour
{
    /// <summary>The objects to cycle through; at least one.</summary>
    public GameObject[] Images = Array.Empty<GameObject>();

    // One wait for every step of the cycle.
    private readonly WaitForSeconds waitTime = new(2.5f);

    // The entry shown at the next step.
    private int counter;

    /// <summary>Before the first frame: starts the cycle, showing the first entry at once.</summary>
    protected override void Start()
    {
        StartSequence(nameof(KeepChanging), KeepChanging());
    }

    private IEnumerator KeepChanging()
    {
        counter = 0;
        while (true)
        {
            for (int i = 0; i < Images.Length; i++) Images[i].SetActive(false);
            Images[counter].SetActive(true);
            counter++;
            if (counter > Images.Length - 1) counter = 0;
            yield return waitTime;
        }
    }
}
