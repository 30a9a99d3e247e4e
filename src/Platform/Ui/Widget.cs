using System.Numerics;
using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Ui;

/// <summary>
/// A user-interface element drawn over the 3D view. Its rectangle is laid out against the parent widget's
/// rectangle (or the screen's) by anchors, in reference pixels of a 1280x720 screen scaled to the window.
/// </summary>
public abstract class Widget : Behaviour
{
    /// <summary>Lower-left and upper-right anchors as fractions of the parent rectangle (0,0 is the top-left).</summary>
    public Vector2 AnchorMin = new(0.5f, 0.5f), AnchorMax = new(0.5f, 0.5f);

    /// <summary>Offsets of the rectangle's top-left and bottom-right corners from their anchors, in reference pixels.</summary>
    public Vector2 OffsetMin = new(-50, -50), OffsetMax = new(50, 50);
}
