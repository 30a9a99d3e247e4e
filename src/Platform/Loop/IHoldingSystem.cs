using HazardSprint.Platform.Services.Input;

namespace HazardSprint.Platform.Loop;

/// <summary>
/// A system registered with the frame loop that can hold the game for a while (the video-ad service, while a video
/// covers the screen). It is advanced every frame; while it holds, a frame polls input and advances it alone, and
/// nothing of the game runs, moves or counts time. Its reports reach their listeners right after the first-frame
/// calls of the next game frame.
/// </summary>
public interface IHoldingSystem
{
    /// <summary>True while the game is held: the frame loop then runs no game frame.</summary>
    bool IsHolding { get; }

    /// <summary>
    /// Advances the system by a frame of <paramref name="seconds"/>; what it shows reads its controls from
    /// <paramref name="input"/>.
    /// </summary>
    void Advance(IInput input, float seconds);

    /// <summary>Hands the reports gathered since the last call to the listeners, in the order they arose.</summary>
    void DeliverReports();
}
