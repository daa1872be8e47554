using Quillaby.Engine;
using Quillaby.Engine.Raylib;

namespace Quillaby.Tests.Texts;

/// <summary>Small text keeps its letters: a glyph drawn at a few pixels is sampled from a face rasterised
/// near that size, so no stroke falls between the screen's samples. The drawing is done here as the GPU's
/// linear filter does it (each screen pixel takes the four texels around its centre), from the glyph
/// pictures the window would upload.</summary>
public class SmallTextTests
{
    internal static readonly Lazy<WindowHost.PreparedFont?> Regular = new(() =>
    {
        var f = WindowHost.PreparedFont.For(WindowHost.FontCharacters(""), "", bold: false, new Log());
        return f.Faces.Count > 0 ? f : null;
    });

    /// <summary>The glyph drawn at scale k, its left edge x0 pixels into the first column (its top on a
    /// row's edge): the cover of each screen pixel, 0 to 1.</summary>
    private static float[,] Draw((int w, int h, byte[] cover) g, float k, float x0)
    {
        int W = (int)MathF.Ceiling(g.w * k + x0) + 2, H = (int)MathF.Ceiling(g.h * k) + 2;
        var screen = new float[H, W];
        float At(int x, int y) => x < 0 || y < 0 || x >= g.w || y >= g.h ? 0 : g.cover[y * g.w + x] / 255f;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // the pixel's centre in texels, less half a texel: where the four nearest centres are
                float u = (x + 0.5f - x0) / k - 0.5f, v = (y + 0.5f) / k - 0.5f;
                int ui = (int)MathF.Floor(u), vi = (int)MathF.Floor(v);
                float fu = u - ui, fv = v - vi;
                screen[y, x] = (At(ui, vi) * (1 - fu) + At(ui + 1, vi) * fu) * (1 - fv) + (At(ui, vi + 1) * (1 - fu) + At(ui + 1, vi + 1) * fu) * fv;
            }
        return screen;
    }

    /// <summary>The faintest of the rows through the middle of a glyph, each row taken at its strongest
    /// pixel: a stroke that stays whole keeps every row well covered; one that falls between the samples
    /// leaves a row (a column of an upright stroke: all of them) nearly empty.</summary>
    private static float FaintestRow(float[,] s)
    {
        int h = s.GetLength(0), w = s.GetLength(1);
        var rows = Enumerable.Range(0, h).Select(y => Enumerable.Range(0, w).Max(x => s[y, x])).ToList();
        int first = rows.FindIndex(r => r > 0.05f), last = rows.FindLastIndex(r => r > 0.05f);
        // the rows of the stroke's ends are partly covered whatever the filter: the middle is what counts
        return rows.Skip(first + 1).Take(last - first - 1).DefaultIfEmpty(0).Min();
    }

    /// <summary>A stroke a pixel or less wide, split across two pixels and smoothed, still covers a fifth of
    /// one; a stroke that falls between the samples covers less.</summary>
    private const float Kept = 0.2f;

    public static TheoryData<char, float> Letters()
    {
        var data = new TheoryData<char, float>();
        foreach (char c in "ldbh|")
            foreach (float px in new[] { 8f, 9f, 10f, 11f, 12f, 13f, 14f, 16f })
                data.Add(c, px);
        return data;
    }

    [SansFaceTheory]
    [MemberData(nameof(Letters))]
    public void An_upright_stroke_stays_whole_at_every_small_size_and_place(char letter, float px)
    {
        var font = Regular.Value!;
        int size = WindowHost.PreparedFont.Sizes[WindowHost.PickSize(WindowHost.PreparedFont.Sizes, px)];
        var g = font.GlyphCover(size, letter);
        Assert.NotNull(g);
        float k = px / size;
        foreach (float x0 in new[] { 0f, 0.125f, 0.25f, 0.375f, 0.5f, 0.625f, 0.75f, 0.875f })
        {
            float faint = FaintestRow(Draw(g.Value, k, x0));
            Assert.True(faint >= Kept, $"'{letter}' at {px} px from the {size} px face, {x0} px into its pixel: a row of its stroke is only {faint:0.00} covered");
        }
    }

    /// <summary>The fixture shows the fault it guards against: drawn from the largest face alone, as small
    /// text was, upright strokes vanish at some places.</summary>
    [SansFaceFact]
    public void Drawn_from_the_largest_face_alone_small_letters_lose_strokes()
    {
        var font = Regular.Value!;
        int size = WindowHost.PreparedFont.Size;
        var lost = new List<string>();
        foreach (char c in "ldbh|")
            foreach (float px in new[] { 8f, 9f, 10f, 11f, 12f, 13f, 14f, 16f })
                foreach (float x0 in new[] { 0f, 0.125f, 0.25f, 0.375f, 0.5f, 0.625f, 0.75f, 0.875f })
                {
                    float faint = FaintestRow(Draw(font.GlyphCover(size, c)!.Value, px / size, x0));
                    if (faint < Kept) lost.Add(FormattableString.Invariant($"{c}@{px}+{x0}:{faint:0.00}"));
                }
        Assert.True(lost.Count >= 10, "strokes lost: " + string.Join(", ", lost));
    }

    [Theory]
    [InlineData(6f)]
    [InlineData(11f)]
    [InlineData(12f)]
    [InlineData(17f)]
    [InlineData(30f)]
    [InlineData(47f)]
    public void Text_is_drawn_from_a_face_two_to_three_times_its_size(float px)
    {
        var sizes = WindowHost.PreparedFont.Sizes;
        int size = sizes[WindowHost.PickSize(sizes, px)];
        Assert.InRange(size / px, WindowHost.Oversample, WindowHost.Oversample * 1.5f);
    }

    [Theory]
    [InlineData(48f)]
    [InlineData(80f)]
    [InlineData(300f)]
    public void Large_text_is_drawn_from_the_largest_face(float px) =>
        Assert.Equal(0, WindowHost.PickSize(WindowHost.PreparedFont.Sizes, px));
}

/// <summary>Tests that need a system sans face to rasterise: skipped, saying so, where there is none.</summary>
public sealed class SansFaceFactAttribute : FactAttribute
{
    public SansFaceFactAttribute()
    {
        if (SmallTextTests.Regular.Value == null) Skip = "no system sans face here";
    }
}

public sealed class SansFaceTheoryAttribute : TheoryAttribute
{
    public SansFaceTheoryAttribute()
    {
        if (SmallTextTests.Regular.Value == null) Skip = "no system sans face here";
    }
}
