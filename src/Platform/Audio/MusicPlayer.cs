using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Audio;

/// <summary>
/// Starts a looping background music clip (a file under content/sounds) when its object is activated. The music
/// outlives the scene: a reload that meets the same clip lets it play on instead of starting it over.
/// </summary>
public class MusicPlayer : Behaviour
{
    /// <summary>Name of the clip, without folder or extension.</summary>
    [ContentFile("sounds")]
    public string Clip = "";

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        if (Clip.Length > 0) Runtime?.Audio.PlayMusic(Clip);
    }
}
