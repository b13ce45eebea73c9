/*
 * Checks that the window icon comes out identical on each call and that its PNG form equals the
 * kestrovane.png beside the test binaries.
 */
using System.Buffers.Binary;

namespace Kestrovane.Desktop.Tests;

public class WindowIconTests
{
    [Fact]
    public void The_icon_is_a_64_pixel_rocket_drawn_the_same_every_time_and_the_shipped_png_is_it()
    {
        var pixels = WindowIcon.Pixels();
        Assert.Equal(64 * 64 * 4, pixels.Length);
        Assert.Equal(pixels, WindowIcon.Pixels());

        // Transparent corners, an opaque body in the middle column.
        Assert.Equal(0, pixels[3]);
        // Four bytes a pixel, alpha last: row 32, column 32 starts at byte 8320, so its alpha is
        // byte 8323.
        Assert.Equal(255, pixels[(((32 * 64) + 32) * 4) + 3]);

        var png = WindowIcon.Png();
        Assert.Equal(64, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(64, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        Assert.Equal(png, File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "kestrovane.png")));
    }
}
