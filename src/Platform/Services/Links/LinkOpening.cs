namespace HazardSprint.Platform.Services.Links;

/// <summary>How handing an address to the system's browser went.</summary>
public enum LinkOpeningState
{
    /// <summary>The handler was started and has not told yet.</summary>
    Opening,

    /// <summary>The handler took the address.</summary>
    Opened,

    /// <summary>No browser opened: the handler is missing, could not start, or ended with a failure.</summary>
    Failed,
}

/// <summary>
/// An address handed to the system's browser and how it went. A handler can fail after the call that started it
/// returned (xdg-open ends with a failure when no browser is set up), so the outcome may settle later, from another
/// thread; the game reads <see cref="State"/> on its frames.
/// </summary>
public sealed class LinkOpening
{
    private volatile int _state;

    /// <summary>An opening of <paramref name="address"/> not yet settled.</summary>
    public LinkOpening(string address) => Address = address;

    /// <summary>The address as handed to the browser.</summary>
    public string Address { get; }

    /// <summary>How it went so far.</summary>
    public LinkOpeningState State => (LinkOpeningState)_state;

    /// <summary>An opening that went well at once.</summary>
    public static LinkOpening Opened(string address)
    {
        var opening = new LinkOpening(address);
        opening.Succeed();
        return opening;
    }

    /// <summary>An opening that failed at once.</summary>
    public static LinkOpening Failed(string address)
    {
        var opening = new LinkOpening(address);
        opening.Fail();
        return opening;
    }

    /// <summary>Settles it as opened, unless it settled already.</summary>
    public void Succeed() => Interlocked.CompareExchange(ref _state, (int)LinkOpeningState.Opened, (int)LinkOpeningState.Opening);

    /// <summary>Settles it as failed, unless it settled already.</summary>
    public void Fail() => Interlocked.CompareExchange(ref _state, (int)LinkOpeningState.Failed, (int)LinkOpeningState.Opening);
}
