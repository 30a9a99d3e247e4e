using HazardSprint.Platform.Core;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Ui;

/// <summary>
/// Shows its objects while a text has words and hides them while it is empty: the caption of a value that is
/// written later (the result card's "Video bonus" and its coin, beside the coins a rewarded video granted), so a
/// bare number never stands alone and the caption never stands without its number.
/// </summary>
public sealed class ShowWhileWordsShow : Behaviour
{
    /// <summary>The text whose words the objects go with.</summary>
    public Text? Words;

    /// <summary>The objects shown with the words.</summary>
    public GameObject[] Show = Array.Empty<GameObject>();

    /// <summary>When its object shows: the objects follow the words before the first picture.</summary>
    protected override void OnEnable() => Follow();

    /// <summary>Every frame: the objects follow the words.</summary>
    protected override void Update() => Follow();

    private void Follow()
    {
        bool on = Words is { Value.Length: > 0 };
        foreach (var shown in Show)
        {
            if (shown is not null && shown.ActiveSelf != on) shown.SetActive(on);
        }
    }
}
