using Quillaby.Art;
using Quillaby.Engine;

namespace Quillaby.Tests.Art;

public class ArtKitTests
{
    private const float PixelsPerUnit = 50;

    private static readonly Lazy<IReadOnlyList<Picture>> Baked = new(() => new ArtKit().Bake(PixelsPerUnit).ToList());

    private static Picture Get(string key) => Baked.Value.Single(p => p.Key == key);

    private static int Pixels(float units) => Math.Max(1, (int)Math.Round(units * PixelsPerUnit, MidpointRounding.AwayFromZero));

    [Fact]
    public void Every_key_is_baked_once_at_its_nominal_size_and_draws_something()
    {
        var pictures = Baked.Value;
        Assert.Equal(ArtKeys.All.Order(), pictures.Select(p => p.Key).Order());
        foreach (var p in pictures)
        {
            var (w, h) = ArtKeys.SizeOf(p.Key);
            var expected = p.Key == ArtKeys.White ? (4, 4) : (Pixels(w), Pixels(h));
            Assert.True(expected == (p.Width, p.Height), $"{p.Key}: {p.Width}x{p.Height}, expected {expected}");
            Assert.Equal(p.Width * p.Height * 4, p.Rgba.Length);
            Assert.True(Enumerable.Range(0, p.Width * p.Height).Any(i => p.Rgba[i * 4 + 3] > 0), p.Key + " is empty");
        }
    }

    [Fact]
    public void Pictures_come_out_with_straight_alpha()
    {
        // The glow is white throughout; premultiplied bytes would darken its soft edge.
        var glow = Get(ArtKeys.BonusGlow);
        var soft = Enumerable.Range(0, glow.Width * glow.Height).Where(i => glow.Rgba[i * 4 + 3] is > 8 and < 200).ToList();
        Assert.NotEmpty(soft);
        Assert.All(soft, i => Assert.True(glow.Rgba[i * 4] >= 245 && glow.Rgba[i * 4 + 1] >= 245 && glow.Rgba[i * 4 + 2] >= 245));
    }

    [Fact]
    public void The_eight_tile_bodies_fill_their_cell_with_different_silhouettes()
    {
        var masks = Enumerable.Range(1, 8).Select(t => Body(Get(ArtKeys.Tile(t)))).ToArray();
        var side = Pixels(ArtKeys.Cell);
        foreach (var (mask, type) in masks.Select((m, i) => (m, i + 1)))
        {
            var (w, h) = Extent(mask, side);
            Assert.True(Math.Max(w, h) >= side * 0.75, $"tile {type} spans only {w}x{h} of {side}");
        }
        for (int a = 0; a < 8; a++)
        for (int b = a + 1; b < 8; b++)
        {
            int both = masks[a].Zip(masks[b]).Count(p => p.First && p.Second);
            int either = masks[a].Zip(masks[b]).Count(p => p.First || p.Second);
            double differing = 1 - both / (double)either;
            Assert.True(differing > 0.1, $"tiles {a + 1} and {b + 1} share {1 - differing:P0} of their shapes");
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-10f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Baking_needs_a_positive_pixel_density(float pixelsPerUnit)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new ArtKit().Bake(pixelsPerUnit).ToList());
    }

    // The solid body only: the soft drop shadow stays below this alpha.
    private static bool[] Body(Picture p) =>
        Enumerable.Range(0, p.Width * p.Height).Select(i => p.Rgba[i * 4 + 3] >= 200).ToArray();

    private static (int W, int H) Extent(bool[] mask, int side)
    {
        var xs = Enumerable.Range(0, mask.Length).Where(i => mask[i]).Select(i => i % side).ToList();
        var ys = Enumerable.Range(0, mask.Length).Where(i => mask[i]).Select(i => i / side).ToList();
        return (xs.Max() - xs.Min() + 1, ys.Max() - ys.Min() + 1);
    }
}
