/*
 * Checks the baked pictures by their pixels: sizes, straight alpha, and whether tiles, digits and
 * fires can be told apart. The kit is baked once at a fixed density and the pictures are shared by
 * the tests, which only read them. Body, Face and Hue reduce a picture to a mask or a single
 * number, and the tests compare those instead of raw bytes. The remaining tests check that bad
 * keys and densities are refused.
 */
using Quillaby.Art;
using Quillaby.Engine;

namespace Quillaby.Tests.Art;

public class ArtKitTests
{
    private const float PixelsPerUnit = 50;

    /// <summary>
    /// Lazy bakes on first use and keeps the list, so the cost is paid once however many tests run.
    /// Nothing may write to these pictures, or the other tests would see it.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<Picture>> Baked = new(() => new ArtKit().Bake(PixelsPerUnit).ToList());

    /// <summary>
    /// Single throws when a key is missing or baked twice, so a wrong set of keys fails here too.
    /// </summary>
    private static Picture Get(string key) => Baked.Value.Single(p => p.Key == key);

    /// <summary>
    /// Halves round away from zero, so 0.25 units give 12.5 and then 13 pixels, where the default
    /// rounding would give 12. Very small sizes still get one pixel.
    /// </summary>
    private static int Pixels(float units) => Math.Max(1, (int)Math.Round(units * PixelsPerUnit, MidpointRounding.AwayFromZero));

    [Fact]
    public void Every_key_is_baked_once_at_its_nominal_size_and_draws_something()
    {
        var pictures = Baked.Value;
        // Both sides are sorted and duplicates kept, so a missing, an extra and a repeated key all
        // fail.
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
        // Half-transparent pixels are where the two forms of alpha differ: white at alpha 100 is
        // stored as 255 when straight but as 100 when premultiplied, far below the 245 asked for.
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
            // Extent takes side as the row length, so the mask must come from a picture exactly
            // that wide.
            var (w, h) = Extent(mask, side);
            Assert.True(Math.Max(w, h) >= side * 0.75, $"tile {type} spans only {w}x{h} of {side}");
        }
        for (int a = 0; a < 8; a++)
        for (int b = a + 1; b < 8; b++)
        {
            // The pixels covered by both tiles are divided by those covered by either. With 80
            // shared of 100 covered, 0.2 of the shape differs, which passes the limit of 0.1.
            int both = masks[a].Zip(masks[b]).Count(p => p.First && p.Second);
            int either = masks[a].Zip(masks[b]).Count(p => p.First || p.Second);
            double differing = 1 - both / (double)either;
            Assert.True(differing > 0.1, $"tiles {a + 1} and {b + 1} share {1 - differing:P0} of their shapes");
        }
    }

    /// <summary>
    /// The rows come from ArtKeys itself, so a style added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> DigitStyles => new(ArtKeys.DigitStyles);

    [Theory]
    [MemberData(nameof(DigitStyles))]
    public void Every_digit_style_has_ten_digits_and_a_plus_on_cells_of_its_size(string style)
    {
        var keys = Enumerable.Range(0, 10).Select(d => ArtKeys.Digit(style, d)).Append(ArtKeys.DigitPlus(style)).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        var (w, h) = ArtKeys.DigitCell(style);
        Assert.All(keys, key =>
        {
            Assert.Contains(key, ArtKeys.All);
            var p = Get(key);
            Assert.Equal((Pixels(w), Pixels(h)), (p.Width, p.Height));
        });
    }

    [Theory]
    [MemberData(nameof(DigitStyles))]
    public void The_digits_of_a_style_differ_from_each_other(string style)
    {
        // Compare the light faces inside the dark outlines: that is what the player reads.
        var faces = Enumerable.Range(0, 10).Select(d => Face(Get(ArtKeys.Digit(style, d)))).ToArray();
        for (int a = 0; a < 10; a++)
        for (int b = a + 1; b < 10; b++)
        {
            int both = faces[a].Zip(faces[b]).Count(p => p.First && p.Second);
            int either = faces[a].Zip(faces[b]).Count(p => p.First || p.Second);
            // The limit is lower than for tiles, as little as a twentieth of the joined faces.
            Assert.True(1 - both / (double)either > 0.05, $"{style}: digits {a} and {b} look alike");
        }
    }

    [Fact]
    public void The_bonus_fire_of_each_coloured_tile_type_is_nearest_in_hue_to_that_tile()
    {
        // The pearl-white tile (8) has no hue to speak of; its fire is white.
        var tileHues = Enumerable.Range(1, 7).Select(t => Hue(Get(ArtKeys.Tile(t)))).ToArray();
        for (int type = 1; type <= 7; type++)
        {
            double fire = Hue(Get(ArtKeys.BonusFire(type)));
            // Index 0 holds tile 1, so 1 is added to turn the nearest index back into a tile type.
            int nearest = Enumerable.Range(0, 7).MinBy(i => HueDistance(fire, tileHues[i])) + 1;
            Assert.True(nearest == type, $"fire {type} looks like tile {nearest}");
        }
    }

    [Theory]
    [InlineData(ArtKeys.PopupRow)]
    [InlineData(ArtKeys.TipMid)]
    public void Stretchable_frame_pieces_are_the_same_from_top_to_bottom(string key)
    {
        var p = Get(key);
        int row = p.Width * 4, middle = p.Height / 2 * row;
        for (int y = 0; y < p.Height; y++)
        for (int i = 0; i < row; i++)
            Assert.True(Math.Abs(p.Rgba[y * row + i] - p.Rgba[middle + i]) <= 2, $"{key}: row {y} differs from the middle row");
    }

    [Theory]
    [InlineData("NoSuchStyle", 1)]
    [InlineData("MovesNum", 10)]
    [InlineData("MovesNum", -1)]
    public void Digit_keys_need_a_known_style_and_a_digit(string style, int digit)
    {
        // 10 and -1 lie just outside the digits 0 to 9, with a style that is otherwise valid.
        Assert.Throws<ArgumentOutOfRangeException>(() => ArtKeys.Digit(style, digit));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void Bonus_fire_keys_need_a_tile_type(int type)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => ArtKeys.BonusFire(type));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-10f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Baking_needs_a_positive_pixel_density(float pixelsPerUnit)
    {
        // ToList forces the enumeration; a lazily run Bake would not throw before its first
        // picture is asked for.
        Assert.Throws<ArgumentOutOfRangeException>(() => new ArtKit().Bake(pixelsPerUnit).ToList());
    }

    // The solid body only: the soft drop shadow stays below this alpha.
    private static bool[] Body(Picture p) =>
        Enumerable.Range(0, p.Width * p.Height).Select(i => p.Rgba[i * 4 + 3] >= 200).ToArray();

    // Opaque pixels lighter than halfway between the darkest and the lightest opaque pixel.
    private static bool[] Face(Picture p)
    {
        float Luma(int i) => 0.3f * p.Rgba[i * 4] + 0.59f * p.Rgba[i * 4 + 1] + 0.11f * p.Rgba[i * 4 + 2];
        var opaque = Enumerable.Range(0, p.Width * p.Height).Where(i => p.Rgba[i * 4 + 3] >= 200).ToList();
        // With a darkest value of 40 and a lightest of 240 the limit is 140. It is taken from each
        // picture's own range, so styles of different colours need no fixed limit. A picture
        // without opaque pixels makes Min throw.
        float mid = (opaque.Min(Luma) + opaque.Max(Luma)) / 2;
        return Enumerable.Range(0, p.Width * p.Height).Select(i => p.Rgba[i * 4 + 3] >= 200 && Luma(i) > mid).ToArray();
    }

    // Hue in degrees of the mean colour of the solid pixels.
    private static double Hue(Picture p)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int i = 0; i < p.Width * p.Height; i++)
        {
            // Shadow and soft edges are left out, since their colours would pull the mean away
            // from the tile's own.
            if (p.Rgba[i * 4 + 3] < 200) continue;
            r += p.Rgba[i * 4]; g += p.Rgba[i * 4 + 1]; b += p.Rgba[i * 4 + 2];
            n++;
        }
        r /= n; g /= n; b /= n;
        double max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b)), d = max - min;
        // The mean must not be grey, since d would then be 0. For a mean of 200, 100, 50 the
        // result is (100 - 50) / 150 = 0.33, or 20 degrees; with green and blue swapped it is -20,
        // which the next line turns into 340.
        double h = max == r ? (g - b) / d : max == g ? 2 + (b - r) / d : 4 + (r - g) / d;
        return (h * 60 + 360) % 360;
    }

    /// <summary>
    /// Hues lie on a circle, so 350 and 10 are 20 degrees apart, not 340.
    /// </summary>
    private static double HueDistance(double a, double b) => Math.Min(Math.Abs(a - b), 360 - Math.Abs(a - b));

    private static (int W, int H) Extent(bool[] mask, int side)
    {
        var xs = Enumerable.Range(0, mask.Length).Where(i => mask[i]).Select(i => i % side).ToList();
        var ys = Enumerable.Range(0, mask.Length).Where(i => mask[i]).Select(i => i / side).ToList();
        // Both end pixels count, hence the 1: columns 3 to 10 span 8. An empty mask makes Max
        // throw.
        return (xs.Max() - xs.Min() + 1, ys.Max() - ys.Min() + 1);
    }
}
