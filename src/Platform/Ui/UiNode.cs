using System.Numerics;
using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Ui;

/// <summary>
/// One object of the cached interface tree: an object with a widget or canvas group, or an object on the way
/// from a scene root down to one. Built when the hierarchy changes, laid out every frame.
/// </summary>
internal sealed class UiNode
{
    // Set when the tree is built.
    public GameObject Object = null!;
    public GameObject? ParentObject;
    public int Parent = -1;
    public int FirstChild = -1, NextSibling = -1;
    public Widget? Widget;
    public CanvasGroup? Group;
    public HorizontalLayout? Layout;
    /// <summary>The scroll view whose content this node's widget is.</summary>
    public ScrollView? ScrollOwner;
    public int SortLayer;
    /// <summary>Position in depth-first scene order.</summary>
    public int Order;

    // Worked out by every layout pass.
    public UiRect Rect;
    /// <summary>The objects' scale from the root down to this node.</summary>
    public Vector2 Scale = Vector2.One;
    public float Alpha = 1f;
    public bool Interactable = true, Raycast = true;
    public bool Clipped;
    public UiRect Clip;
    /// <summary>Left edge given by the parent's horizontal layout, in reference pixels from the parent's left; NaN when none.</summary>
    public float LayoutX = float.NaN;

    public void Clear()
    {
        Object = null!;
        ParentObject = null;
        Parent = FirstChild = NextSibling = -1;
        Widget = null;
        Group = null;
        Layout = null;
        ScrollOwner = null;
        SortLayer = 0;
        Order = 0;
        LayoutX = float.NaN;
    }
}
