using HazardSprint.Game.Flow;
using HazardSprint.Platform.Loop;

namespace HazardSprint.Game.Shop;

/// <summary>How a redeem mail ended: sent (the diamonds were taken) or not (nothing was spent, and why).</summary>
public sealed record RedeemOutcome(int Cost, string Id, Exception? Error)
{
    /// <summary>True when the mail server accepted the mail.</summary>
    public bool Sent => Error is null;
}

/// <summary>
/// The redeem mail on its way. It belongs to the runtime, not to a scene: leaving the diamonds panel, starting a
/// race or retrying reloads the scene while the mail may still be sent, and its result must reach the store all
/// the same. The frame loop looks at it every frame; the frame that learns of a success takes the diamonds and
/// saves, whatever screen is shown. At quit it waits a little for a mail still on its way, so a mail that went out
/// is never left with its diamonds unspent.
/// </summary>
public sealed class RedeemMailer : IFrameSystem
{
    /// <summary>Longest wait at quit for a mail still being sent.</summary>
    public static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(5);

    private readonly GameRuntime runtime;
    private InFlight? sending;
    private RedeemOutcome? unshown;

    private RedeemMailer(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>True while a redeem mail is being sent.</summary>
    public bool IsSending => sending is not null;

    /// <summary>The runtime's mailer, attached on first use.</summary>
    public static RedeemMailer For(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var mailer = runtime.GetFrameSystem<RedeemMailer>();
        if (mailer is null)
        {
            mailer = new RedeemMailer(runtime);
            runtime.AddFrameSystem(mailer);
        }

        return mailer;
    }

    /// <summary>
    /// Takes on a send that costs <paramref name="cost"/> diamonds and names <paramref name="id"/>;
    /// <paramref name="secret"/> is masked in any error logged. False (and nothing taken on) while another is on its way.
    /// </summary>
    public bool Begin(Task send, int cost, string id, string secret)
    {
        ArgumentNullException.ThrowIfNull(send);
        if (sending is not null) return false;
        sending = new InFlight(send, cost, id, secret);
        unshown = null;
        return true;
    }

    /// <summary>The outcome of the last mail, once, for the panel that tells the player; null when there is none new.</summary>
    public RedeemOutcome? TakeOutcome()
    {
        var outcome = unshown;
        unshown = null;
        return outcome;
    }

    /// <inheritdoc />
    public void Update(GameTime time)
    {
        if (sending is { Send.IsCompleted: true }) Finish();
    }

    /// <summary>A scene reload leaves the mail on its way: its result still has to land.</summary>
    public void Reset()
    {
    }

    /// <summary>At quit: waits up to <see cref="QuitWait"/> for a mail still being sent and saves its result.</summary>
    public void ApplicationQuit()
    {
        if (sending is not { } current) return;
        try
        {
            current.Send.Wait(QuitWait);
        }
        catch (AggregateException)
        {
            // A failed send: Finish tells it below.
        }

        if (current.Send.IsCompleted)
        {
            Finish();
            return;
        }

        runtime.Log.Warning($"The game quit while a redeem of {current.Cost} diamonds for Free Fire ID {current.Id} "
            + $"was still being sent ({QuitWait.TotalSeconds:0} s after quitting); no diamonds were taken.");
    }

    private void Finish()
    {
        var current = sending!;
        sending = null;
        var prefs = runtime.Preferences;
        if (current.Send.IsCompletedSuccessfully)
        {
            // Read the store again: conversions may have added diamonds while the mail was on its way.
            prefs.SetInt(PreferenceKeys.Diamonds, prefs.GetInt(PreferenceKeys.Diamonds, 0) - current.Cost);
            prefs.Save();
            runtime.Log.Info($"Redeem of {current.Cost} diamonds sent for Free Fire ID {current.Id}.");
            unshown = new RedeemOutcome(current.Cost, current.Id, null);
            return;
        }

        var error = current.Send.Exception?.GetBaseException() ?? new OperationCanceledException();
        runtime.Log.Warning("The redeem mail was not sent: " + RedeemFailure.ForLog(error, current.Secret));
        unshown = new RedeemOutcome(current.Cost, current.Id, error);
    }

    private sealed record InFlight(Task Send, int Cost, string Id, string Secret);
}
