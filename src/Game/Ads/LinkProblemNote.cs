using HazardSprint.Platform.Core;
using HazardSprint.Platform.Services.Links;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Ads;

/// <summary>
/// Says on screen when a link did not open a browser: "Could not open your browser. The page is https://...", so
/// the player can type the address in. The links hand it what they asked the device to open; a handler may fail a
/// moment after it was started, so each opening is watched for a while on the game's frames.
/// </summary>
public sealed class LinkProblemNote : Behaviour
{
    /// <summary>The words before the address.</summary>
    public const string Lead = "Could not open your browser. The page is ";

    /// <summary>Seconds an opening is watched for a late failure.</summary>
    public const float WatchSeconds = 10f;

    /// <summary>The note of the loaded scene.</summary>
    public static LinkProblemNote? instance;

    /// <summary>The note to show (it fades by itself).</summary>
    public GameObject? Note;

    /// <summary>The note's text.</summary>
    public Text? Message;

    private readonly List<(LinkOpening Opening, float Left)> _watching = new(4);

    /// <summary>The words the note shows for <paramref name="address"/>.</summary>
    public static string TextFor(string address) => Lead + address;

    /// <summary>Watches an opening the game asked for; a failure shows the note.</summary>
    public void Watch(LinkOpening opening)
    {
        if (opening.State == LinkOpeningState.Opened) return;
        _watching.Add((opening, WatchSeconds));
        Settle(0f);
    }

    /// <inheritdoc/>
    protected override void Awake() => instance = this;

    /// <inheritdoc/>
    protected override void Update()
    {
        if (_watching.Count > 0) Settle(Time.UnscaledDeltaTime);
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private void Settle(float seconds)
    {
        for (int i = _watching.Count - 1; i >= 0; i--)
        {
            var (opening, left) = _watching[i];
            left -= seconds;
            if (opening.State == LinkOpeningState.Failed) Show(opening.Address);
            if (opening.State != LinkOpeningState.Opening || left <= 0f) _watching.RemoveAt(i);
            else _watching[i] = (opening, left);
        }
    }

    private void Show(string address)
    {
        if (Message is not null) Message.Value = TextFor(address);
        // Shown again from its start when it was still up for an earlier link.
        Note?.SetActive(false);
        Note?.SetActive(true);
    }
}
