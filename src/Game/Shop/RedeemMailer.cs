using HazardSprint.Game.Flow;
using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Shop;

/// <summary>
/// How a redeem mail ended: sent (the diamonds stay paid), not sent (they were given back, and why), or of unknown
/// fate (<see cref="MaybeSent"/>: the game stopped or the line broke once the server had the mail; they stay paid).
/// </summary>
public sealed record RedeemOutcome(int Cost, string Id, Exception? Error, bool MaybeSent = false)
{
    /// <summary>True when the mail server accepted the mail.</summary>
    public bool Sent => Error is null && !MaybeSent;
}

/// <summary>
/// The redeem mail on its way. It belongs to the runtime, not to a scene: leaving the diamonds panel, starting a
/// race or retrying reloads the scene while the mail may still be sent, and its result must reach the store all
/// the same. The diamonds are paid before the send, in the same save that records the redeem as pending, so a mail
/// can never go out unpaid, whatever stops the game. The frame that learns the outcome clears the record; a send
/// that failed before the server accepted the mail gives the diamonds back. A start that finds the record left
/// over tells the player that the last redeem was interrupted and may have been sent, and keeps them paid.
/// </summary>
public sealed class RedeemMailer : IFrameSystem
{
    /// <summary>Longest wait at quit for a mail still being sent.</summary>
    public static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(5);

    private readonly IGameRuntime _runtime;
    private InFlight? _sending;
    private RedeemOutcome? _unshown;

    private RedeemMailer(IGameRuntime runtime)
    {
        _runtime = runtime;
        LookForInterrupted();
    }

    /// <summary>True while a redeem mail is being sent.</summary>
    public bool IsSending => _sending is not null;

    /// <summary>The runtime's mailer, attached on first use (the game attaches it at start).</summary>
    public static RedeemMailer For(IGameRuntime runtime)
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
    /// Pays <paramref name="cost"/> diamonds and records the redeem as pending in one save, then takes on the send
    /// that <paramref name="startSend"/> starts, naming <paramref name="id"/>; <paramref name="secret"/> is masked in
    /// any error logged. False, with nothing paid or sent, while another mail is on its way or when the diamond
    /// balance does not cover the cost.
    /// </summary>
    public bool Begin(Func<Task> startSend, int cost, string id, string secret)
    {
        ArgumentNullException.ThrowIfNull(startSend);
        if (_sending is not null) return false;
        if (!Balances.For(_runtime).SpendDiamonds(cost, prefs => prefs.SetInt(PreferenceKeys.RedeemPending, cost))) return false;
        _sending = new InFlight(startSend(), cost, id, secret);
        _unshown = null;
        return true;
    }

    /// <summary>The outcome of the last mail, once, for the panel that tells the player; null when there is none new.</summary>
    public RedeemOutcome? TakeOutcome()
    {
        var outcome = _unshown;
        _unshown = null;
        return outcome;
    }

    /// <inheritdoc />
    public void Update(GameTime time)
    {
        if (_sending is { Send.IsCompleted: true }) Finish();
    }

    /// <summary>A scene reload leaves the mail on its way: its result still has to land.</summary>
    public void Reset()
    {
    }

    /// <summary>At quit: waits up to <see cref="QuitWait"/> for a mail still being sent and saves its result.</summary>
    public void ApplicationQuit()
    {
        if (_sending is not { } current) return;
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

        // The record stays: the next start tells the player, and the diamonds stay paid, as the mail may go out.
        _runtime.Log.Warning($"The game quit while a redeem of {current.Cost} diamonds for Free Fire ID {current.Id} "
            + $"was still being sent ({QuitWait.TotalSeconds:0} s after quitting); its diamonds stay paid, as the mail may have gone out.");
    }

    private void LookForInterrupted()
    {
        var prefs = _runtime.Preferences;
        int cost = prefs.GetInt(PreferenceKeys.RedeemPending, 0);
        if (cost == 0) return;
        _runtime.Log.Warning($"The last redeem, of {cost} diamonds, was interrupted before the game learnt whether its mail "
            + "was sent; it may have been sent, so its diamonds stay paid.");
        _unshown = new RedeemOutcome(cost, "", null, MaybeSent: true);
        prefs.SetInt(PreferenceKeys.RedeemPending, 0);
        prefs.Save();
    }

    private void Finish()
    {
        var current = _sending!;
        _sending = null;
        var prefs = _runtime.Preferences;
        prefs.SetInt(PreferenceKeys.RedeemPending, 0);
        if (current.Send.IsCompletedSuccessfully)
        {
            prefs.Save();
            _runtime.Log.Info($"Redeem of {current.Cost} diamonds sent for Free Fire ID {current.Id}.");
            _unshown = new RedeemOutcome(current.Cost, current.Id, null);
            return;
        }

        var error = current.Send.Exception?.GetBaseException() ?? new OperationCanceledException();
        if (current.Send.Exception?.InnerException is MailOutcomeUnknownException unknown)
        {
            prefs.Save();
            _runtime.Log.Warning($"The redeem mail of {current.Cost} diamonds may have been sent (its diamonds stay paid): "
                + RedeemFailure.ForLog(unknown, current.Secret));
            _unshown = new RedeemOutcome(current.Cost, current.Id, unknown, MaybeSent: true);
            return;
        }

        // Not accepted by the server: the diamonds come back, in the save that clears the record.
        Balances.For(_runtime).AddDiamonds(current.Cost);
        _runtime.Log.Warning("The redeem mail was not sent: " + RedeemFailure.ForLog(error, current.Secret));
        _unshown = new RedeemOutcome(current.Cost, current.Id, error);
    }

    private sealed record InFlight(Task Send, int Cost, string Id, string Secret);
}
