using HazardSprint.Platform.Core;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Ui;

/// <summary>Shows the game's version ("v0.9.0") on the text of its object, so a player can say which build they run.</summary>
public class VersionLabel : Behaviour
{
    /// <summary>The text shown: "v" and the build's version number.</summary>
    public static string Label => "v" + GameVersion.Text;

    /// <inheritdoc />
    protected override void Awake()
    {
        if (GetComponent<Text>() is { } text) text.Value = Label;
    }
}
