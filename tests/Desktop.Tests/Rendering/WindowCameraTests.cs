/*
 * Checks which camera SceneDrawer.FirstVisibleWindowCamera names as the first one worth drawing to
 * the window, given a list in drawing order.
 */
using HazardSprint.Desktop.Rendering;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Desktop.Tests.Rendering;

public class WindowCameraTests
{
    /// <summary>Each camera as "w" (window, opaque background), "s" (window, see-through background) or "t" (into a texture).</summary>
    [Theory]
    [InlineData("", -1)]
    [InlineData("t", -1)]
    [InlineData("w", 0)]
    [InlineData("ww", 1)]
    [InlineData("tww", 2)]
    [InlineData("ws", 0)]
    [InlineData("wsw", 2)]
    [InlineData("wwt", 1)]
    [InlineData("s", 0)]
    [InlineData("ss", 0)]
    [InlineData("sws", 1)]
    public void Window_cameras_under_a_later_opaque_one_are_not_drawn(string cameras, int first)
    {
        var list = new List<CameraView>();
        foreach (char c in cameras)
        {
            list.Add(new CameraView
            {
                TargetTexture = c == 't' ? 3 : Camera.WindowTarget,
                ClearColor = c == 's' ? new Color(0.2f, 0.3f, 0.4f, 0f) : new Color(0.2f, 0.3f, 0.4f, 1f),
            });
        }

        // The answer is the last opaque window camera, else the first window camera, else -1:
        // "sws" gives 1, "ss" 0 and "t" -1. Texture cameras are passed over but still count in the
        // index, so "tww" gives 2.
        Assert.Equal(first, SceneDrawer.FirstVisibleWindowCamera(list));
    }
}
