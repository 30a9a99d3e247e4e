using System.Numerics;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Shop;

/// <summary>
/// Gives a shop entry's preview a stage of its own: every entry's car stands on a turntable far from the courses,
/// set apart from the other entries' cars by its car number, and a camera that draws only the preview layer films it
/// into a texture of its own, which the card shows (cut to the list's viewport like the rest of the card).
/// </summary>
public class ShopPreviewStage : Behaviour
{
    /// <summary>The entry whose car number places the stage.</summary>
    public ShopCarInfo? Entry;

    /// <summary>The stage: the turntable and the camera, moved by <see cref="Spacing"/> per car number.</summary>
    public Transform? Stage;

    /// <summary>The camera that films the car.</summary>
    public Camera? PreviewCamera;

    /// <summary>The card's picture of what the camera films.</summary>
    public TextureImage? View;

    /// <summary>How far apart the stages of neighbouring entries stand, in world units (far enough that no camera sees a neighbour).</summary>
    public Vector3 Spacing = new(40f, 0f, 0f);

    /// <summary>The texture id of car 0's camera; car n films into this plus n.</summary>
    public int FirstTexture = 20;

    /// <summary>Turn of the turntable in degrees per second (0: the car stands still).</summary>
    public float SpinSpeed = 24f;

    /// <summary>The turntable the car stands on.</summary>
    public Transform? Turntable;

    /// <summary>Before the entry's first frame: moves the stage to its own place and gives the camera its texture.</summary>
    protected override void Start()
    {
        int n = Entry!.CarID;
        Stage!.LocalPosition += Spacing * n;
        int texture = FirstTexture + n;
        PreviewCamera!.TargetTexture = texture;
        View!.TextureId = texture;
        // Neighbours start turned apart, so the list does not look like one car copied.
        if (Turntable is not null) Turntable.LocalEulerAngles += new Vector3(0f, 33f * n, 0f);
    }

    /// <summary>Every frame: the turntable turns (also while a race is paused: this runs only in the menus).</summary>
    protected override void Update()
    {
        if (Turntable is null || SpinSpeed == 0f) return;
        Turntable.Rotate(new Vector3(0f, SpinSpeed * Time.UnscaledDeltaTime, 0f));
    }
}
