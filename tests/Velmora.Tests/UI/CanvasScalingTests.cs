/*
 * Checks how a window size in pixels becomes a scale and a layout size in reference units, built
 * around 1280 × 720. The first and last tests call the static functions of Canvas directly; the
 * middle one builds a real screen through UiFixture and converts its boxes back to window pixels,
 * so layout, conversion and pointer hits must agree with each other.
 */
using System.Numerics;
using Velmora.Engine.UI;

namespace Velmora.Tests.UI;

public class CanvasScalingTests
{
    /// <summary>
    /// The expected scale is the smaller of w/1280 and h/720, and the layout size is the window
    /// divided by it. For 2560 × 1080 that is min(2, 1.5) = 1.5, giving 1706.667 × 720; for 1024 ×
    /// 768 it is min(0.8, 1.067) = 0.8, giving 1280 × 960.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 1280, 720)]
    [InlineData(1920, 1080, 1.5f, 1280, 720)]
    [InlineData(2560, 1080, 1.5f, 1706.667f, 720)]   // wider than 16:9: height matches, the canvas grows wider
    [InlineData(1024, 768, 0.8f, 1280, 960)]         // narrower: width matches, the canvas grows taller
    public void Scale_matches_the_height_and_keeps_the_whole_layout_on_screen(int w, int h, float scale, float refW, float refH)
    {
        var screen = new Vector2(w, h);
        Assert.Equal(scale, Canvas.ScaleFor(screen), 3);
        var size = Canvas.ReferenceSizeFor(screen);
        Assert.Equal(refW, size.X, 2);
        Assert.Equal(refH, size.Y, 2);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    public void Edge_anchored_boxes_sit_on_the_window_edges(int w, int h)
    {
        var screen = new Vector2(w, h);
        Button topRight = null!, bottomLeft = null!, centre = null!;
        Panel band = null!;
        var u = new UiFixture(root =>
        {
            topRight = UiFixture.Add(root, "TR", UiPlace.TopRight(0, 0, 100, 60), new Button());
            bottomLeft = UiFixture.Add(root, "BL", UiPlace.BottomLeft(0, 0, 100, 60), new Button());
            centre = UiFixture.Add(root, "C", UiPlace.Center(200, 100), new Button());
            // The band lies over the bottom-left button, so it must let the pointer through for
            // the hit test in that corner to find the button.
            band = UiFixture.Add(root, "Band", UiPlace.BottomBand(50), new Panel { BlocksPointer = false });
        }, screen: screen);

        Vector2 Win(Vector2 r) => u.Ui.ReferenceToWindow(r);
        // Y grows downwards: the top edge is 0 and the bottom edge is h.
        Assert.Equal(w, Win(topRight.Box.Max).X, 2);
        Assert.Equal(0, Win(topRight.Box.Min).Y, 2);
        Assert.Equal(0, Win(bottomLeft.Box.Min).X, 2);
        Assert.Equal(h, Win(bottomLeft.Box.Max).Y, 2);
        Assert.Equal(w / 2f, Win(centre.Box.Center).X, 2);
        Assert.Equal(h / 2f, Win(centre.Box.Center).Y, 2);
        Assert.Equal(w, Win(band.Box.Size).X, 2);
        // ComputeBox agrees with the layout the pointer uses
        Assert.Equal(topRight.Box, topRight.Rect!.ComputeBox());
        // the pointer in the window's corners reaches the corner boxes
        Assert.Same(topRight, u.Ui.HitTest(new Vector2(w - 2, 2)));
        // Two pixels inside the corner is well within the button, which at the smallest scale
        // tested, 0.8, still covers 80 × 48 pixels.
        Assert.Same(bottomLeft, u.Ui.HitTest(new Vector2(2, h - 2)));
        Assert.Equal(new Vector2(w, h) / 2, u.Ui.ReferenceToWindow(u.Ui.WindowToReference(new Vector2(w, h) / 2)));
    }

    [Fact]
    public void A_minimized_window_lays_out_at_the_reference_size()
    {
        // A zero size would otherwise give a scale of 0 and a division by it, so the scale must be
        // 1 and the layout 1280 × 720.
        Assert.Equal(1f, Canvas.ScaleFor(Vector2.Zero));
        Assert.Equal(new Vector2(1280, 720), Canvas.ReferenceSizeFor(new Vector2(0, 0)));
    }
}
