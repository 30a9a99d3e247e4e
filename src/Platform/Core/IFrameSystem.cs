namespace HazardSprint.Platform.Core;

/// <summary>A runtime service the frame loop advances once per frame, after the behaviours' updates (tweens, animation).</summary>
public interface IFrameSystem
{
    /// <summary>Advances by one frame of the given game time.</summary>
    void Update(GameTime time);

    /// <summary>Drops all state belonging to the scene being discarded.</summary>
    void Reset();

    /// <summary>At a normal quit, before the store's last save: finish what must not be lost.</summary>
    void ApplicationQuit()
    {
    }
}
