using HazardSprint.Desktop.Rendering;

namespace HazardSprint.Desktop.Tests.Rendering;

public class UiDrawerTests
{
    [Theory]
    [InlineData(10f, 20f, 100f, 50f, 10, 20, 100, 50)]
    // A clip between pixels covers every pixel it touches.
    [InlineData(10.4f, 20.6f, 100.2f, 49.1f, 10, 20, 101, 50)]
    [InlineData(-5.5f, 0f, 10f, 10f, -6, 0, 11, 10)]
    // A negative size is an empty clip, never a flipped one.
    [InlineData(30f, 30f, -4f, 0f, 30, 30, 0, 0)]
    public void A_clip_rectangle_becomes_the_whole_pixels_it_covers(float x, float y, float w, float h, int ex, int ey, int ew, int eh)
    {
        Assert.Equal((ex, ey, ew, eh), UiDrawer.ScissorRect(x, y, w, h));
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    // Items listed without a fill show the whole picture.
    [InlineData(0f, 1f)]
    [InlineData(-0.3f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void A_picture_shows_the_share_of_its_width_its_fill_names(float fill, float share)
    {
        Assert.Equal(share, UiDrawer.PictureShare(fill));
    }
}
