using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Ui;

/// <summary>A horizontal bar with a handle showing a value between its minimum and maximum.</summary>
public class Slider : Widget
{
    [SceneField(Name = "Value")]
    private float _value;

    /// <summary>The ends of the slider's range.</summary>
    public float MinValue, MaxValue = 1f;

    /// <summary>The shown value, kept within <see cref="MinValue"/>..<see cref="MaxValue"/>.</summary>
    public float Value
    {
        get => _value;
        set => _value = float.IsNaN(value) ? MinValue : Math.Clamp(value, MinValue, Math.Max(MinValue, MaxValue));
    }
}
