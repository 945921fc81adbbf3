/*
 * Checks the application icon's pixels together with the PNG code that stores them. The icon is
 * encoded, written to a temporary folder, read back and compared byte for byte, then its
 * transparency and colour count are probed. A second test covers the encoder's refusal of a
 * wrongly sized buffer.
 */
using Velmora.art;
using Velmora.Engine.Render;
using Velmora.Tests.Prefs;
using Velmora.Tests.Smoke;

namespace Velmora.Tests.Render;

public class AppIconTests
{
    [Theory]
    [InlineData(64)]
    [InlineData(256)]
    public void The_icon_is_a_round_badge_that_round_trips_through_its_png(int size)
    {
        var rgba = AppIcon.Pixels(size);
        using var dir = new TempFolder();
        File.WriteAllBytes(dir["icon.png"], PngWriter.Encode(rgba, size, size));
        var (w, h, back) = PngReader.Read(dir["icon.png"]);
        Assert.Equal((size, size), (w, h));
        Assert.Equal(rgba, back);

        // Four bytes a pixel, row by row, alpha last: at size 64 the centre (32, 32) reads byte
        // (32 * 64 + 32) * 4 + 3 = 8323.
        byte Alpha(int x, int y) => rgba[(y * size + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));                    // the corners are clear
        Assert.Equal(0, Alpha(size - 1, size - 1));
        Assert.Equal(255, Alpha(size / 2, size / 2));    // the badge is solid
        Assert.True(PngReader.DistinctColours(rgba) > 8); // badge, bus, windows, wheels and smoothed edges
    }

    /// <summary>
    /// A 2 by 2 image needs 2 * 2 * 4 = 16 bytes, so 10 cannot fill it.
    /// </summary>
    [Fact]
    public void Pixels_that_do_not_fill_the_size_are_refused() =>
        Assert.Throws<ArgumentException>(() => PngWriter.Encode(new byte[10], 2, 2));
}
