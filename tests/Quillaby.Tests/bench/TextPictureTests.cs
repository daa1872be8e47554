using Quillaby.Engine.Raylib;
using Raylib_cs;

namespace Quillaby.Tests.Bench;

/// <summary>An outlined text's picture is put together premultiplied, then turned back into straight colours
/// so that it blends as every other picture does.</summary>
public class TextPictureTests
{
    [Theory]
    // opaque and clear pixels: opaque ones stay, clear ones take the edge colour (no dark fringe when scaled)
    [InlineData(200, 100, 50, 255, 200, 100, 50, 255)]
    [InlineData(0, 0, 0, 0, 10, 20, 30, 0)]
    // half covered: colour divided by the cover, rounded
    [InlineData(100, 50, 25, 128, 199, 100, 50, 128)]
    // a rounding that would overflow stays at full
    [InlineData(129, 0, 0, 128, 255, 0, 0, 128)]
    public void Premultiplied_colours_come_back_straight(byte r, byte g, byte b, byte a, byte er, byte eg, byte eb, byte ea)
    {
        // the pixel under test between two opaque ones, which stay as they are
        var px = new byte[] { 1, 2, 3, 255, r, g, b, a, 4, 5, 6, 255 };
        TextPictures.Unpremultiply(px, new Color((byte)10, (byte)20, (byte)30, (byte)255));
        Assert.Equal(new byte[] { 1, 2, 3, 255, er, eg, eb, ea, 4, 5, 6, 255 }, px);
    }
}
