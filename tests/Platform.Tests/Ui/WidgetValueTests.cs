/*
 * Pins how widget properties treat out-of-range numbers: fill, slider value and scroll position
 * read back limited, while a canvas group keeps its raw alpha and limits only the drawn one.
 * Widgets are built directly, with no runtime or frame.
 */
using HazardSprint.Platform.Ui;

namespace HazardSprint.Platform.Tests.Ui;

public class WidgetValueTests
{
    /// <summary>
    /// NaN fails every comparison, so a plain min/max clamp would let it through; the last row
    /// requires 0 instead.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.25f, 0f)]
    [InlineData(1.0125f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NaN, 0f)]
    public void An_image_keeps_its_fill_within_zero_and_one(float written, float read)
    {
        var image = new Image { FillAmount = written };
        Assert.Equal(read, image.FillAmount);
    }

    [Fact]
    public void A_search_bar_filled_in_steps_stops_at_exactly_one()
    {
        var image = new Image { FillAmount = 0f };
        // The steps total 1.25, so the bound is met near step 80 and later additions must leave it
        // at 1.
        for (int i = 0; i < 100; i++) image.FillAmount += 0.0125f;
        Assert.Equal(1f, image.FillAmount);
    }

    /// <summary>
    /// In the last row the minimum, 2, exceeds the maximum, 1: the minimum wins, where Math.Clamp
    /// would throw.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 4f, 4f)]
    [InlineData(0f, 10f, -3f, 0f)]
    [InlineData(0f, 10f, 12f, 10f)]
    [InlineData(2f, 1f, 5f, 2f)]
    public void A_slider_keeps_its_value_within_its_range(float min, float max, float written, float read)
    {
        var slider = new Slider { MinValue = min, MaxValue = max, Value = written };
        Assert.Equal(read, slider.Value);
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-1f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void A_scroll_view_keeps_its_position_within_zero_and_one(float written, float read)
    {
        var view = new ScrollView { HorizontalNormalizedPosition = written };
        Assert.Equal(read, view.HorizontalNormalizedPosition);
    }

    [Fact]
    public void A_canvas_group_holds_its_alpha_as_written_and_draws_it_within_zero_and_one()
    {
        var group = new CanvasGroup { Alpha = 0f };
        // Twenty steps of 0.05 make 1 on paper; float rounding lands just above it.
        for (int i = 0; i < 20; i++) group.Alpha += 0.05f;
        // A fade that stops once the alpha is above 1 needs to see it there.
        Assert.True(group.Alpha > 1f);
        Assert.Equal(1f, group.DrawnAlpha);
        group.Alpha = -0.5f;
        Assert.Equal(0f, group.DrawnAlpha);
    }
}
