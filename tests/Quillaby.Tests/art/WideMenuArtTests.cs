using Quillaby.Art;
using Quillaby.Engine;

namespace Quillaby.Tests.Art;

/// <summary>The wide menu shows no seams: the moon's glow fades out inside its own picture, and the heap of
/// candy and its side pieces run on into each other at every edge where they meet.</summary>
public class WideMenuArtTests
{
    private const float PixelsPerUnit = 60;

    private static readonly Lazy<Dictionary<string, Picture>> Baked = new(() =>
        new[] { ArtKeys.MenuMoon, ArtKeys.MenuDeco, ArtKeys.MenuDecoLeft, ArtKeys.MenuDecoRight, ArtKeys.BgMenu }
            .ToDictionary(k => k, k => ArtKit.BakeOne(k, PixelsPerUnit)));

    private static byte Alpha(Picture p, int x, int y) => p.Rgba[(y * p.Width + x) * 4 + 3];

    [Fact]
    public void The_moons_glow_is_gone_before_its_pictures_edge()
    {
        var moon = Baked.Value[ArtKeys.MenuMoon];
        int most = 0;
        for (int k = 0; k < moon.Width; k++)
            most = new[] { most, Alpha(moon, k, 0), Alpha(moon, k, moon.Height - 1) }.Max();
        for (int k = 0; k < moon.Height; k++)
            most = new[] { most, Alpha(moon, 0, k), Alpha(moon, moon.Width - 1, k) }.Max();
        Assert.True(most <= 1, $"the glow still has {most} of 255 at the picture's edge");
        // and the disc is there, bright, in the middle
        Assert.Equal(255, Alpha(moon, moon.Width / 2, moon.Height / 2));
    }

    [Fact]
    public void The_menus_sky_has_no_moon_of_its_own()
    {
        // a moon in the sky would end at the sky's edge where the sky's copies meet it
        var sky = Baked.Value[ArtKeys.BgMenu];
        int x = (int)(sky.Width * 0.76f), y = (int)(sky.Height * 0.14f);
        int i = (y * sky.Width + x) * 4;
        Assert.True(sky.Rgba[i] < 200, $"the sky where the moon was is {sky.Rgba[i]},{sky.Rgba[i + 1]},{sky.Rgba[i + 2]}");
    }

    /// <summary>How different two columns of pictures are: the mean over their rows of the largest difference of a
    /// channel (colour weighed by cover).</summary>
    private static double Step(Picture a, int xa, Picture b, int xb)
    {
        double sum = 0;
        for (int y = 0; y < a.Height; y++)
        {
            int i = (y * a.Width + xa) * 4, j = (y * b.Width + xb) * 4;
            int d = Math.Abs(a.Rgba[i + 3] - b.Rgba[j + 3]);
            for (int ch = 0; ch < 3; ch++)
                d = Math.Max(d, Math.Abs(a.Rgba[i + ch] * a.Rgba[i + 3] - b.Rgba[j + ch] * b.Rgba[j + 3]) / 255);
            sum += d;
        }
        return sum / a.Height;
    }

    /// <summary>The usual step from one column to the next inside a picture.</summary>
    private static double Usual(Picture p) => Enumerable.Range(0, p.Width - 1).Select(x => Step(p, x, p, x + 1)).Average();

    [Theory]
    [InlineData(ArtKeys.MenuDeco, ArtKeys.MenuDecoRight)]      // the heap, then the piece at its right
    [InlineData(ArtKeys.MenuDecoRight, ArtKeys.MenuDecoRight)] // that piece, then another like it
    [InlineData(ArtKeys.MenuDecoLeft, ArtKeys.MenuDeco)]       // the piece at the heap's left, then the heap
    [InlineData(ArtKeys.MenuDecoLeft, ArtKeys.MenuDecoLeft)]
    public void Side_by_side_the_heaps_pieces_meet_without_a_seam(string left, string right)
    {
        var a = Baked.Value[left];
        var b = Baked.Value[right];
        Assert.Equal(a.Height, b.Height);
        double across = Step(a, a.Width - 1, b, 0);
        double usual = Math.Max(Usual(a), Usual(b));
        Assert.True(across <= usual * 2.5 + 2, $"{left} | {right}: {across:0.0} across the join, {usual:0.0} from column to column");
    }

    [Fact]
    public void The_heap_beside_a_picture_that_stops_at_its_edge_is_seen_as_a_seam()
    {
        // the measure itself: the heap's own edge against the empty sky shows
        var heap = Baked.Value[ArtKeys.MenuDeco];
        var empty = new Picture("empty", heap.Width, heap.Height, new byte[heap.Rgba.Length]);
        Assert.True(Step(heap, heap.Width - 1, empty, 0) > Usual(heap) * 2.5 + 2);
    }
}
