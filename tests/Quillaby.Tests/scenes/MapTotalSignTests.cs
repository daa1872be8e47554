using Quillaby.Art;
using Quillaby.Engine;
using Quillaby.Tests.Hud;

namespace Quillaby.Tests.Scenes;

/// <summary>The map's total best score has a sign of its own, not a star (stars count a level's result).</summary>
public sealed class MapTotalSignTests
{
    [Theory]
    [InlineData(480, 800)]
    [InlineData(1280, 800)]
    public void The_total_has_its_cup_at_the_left_of_its_digits_inside_the_bar(int width, int height)
    {
        using var g = new PageGame(won: 5, width: width, height: height);
        var map = g.ToMap();
        g.Seconds(2);
        var top = map.TopMenu!;
        var sign = top.Children.Single(c => c.Name == "TotalSign");
        Assert.Equal(ArtKeys.MapTotal, sign.GetComponent<SpriteRenderer>()!.ArtKey);
        var signBox = Drawn.Boxes(sign).Single();
        var bar = Drawn.Boxes(top.Children.Single(c => c.Name == "Bar")).First(b => b.What.EndsWith(ArtKeys.MapTop, StringComparison.Ordinal));
        var digits = Drawn.Boxes(map.levelHighScore!.gameObject).Where(b => !Drawn.Parked(b)).ToList();
        Assert.NotEmpty(digits);
        Assert.True(signBox.MaxX <= digits.Min(d => d.MinX), $"the sign ends at {signBox.MaxX:0.00}, the digits start at {digits.Min(d => d.MinX):0.00}");
        Assert.InRange(signBox.MinY, bar.MinY, bar.MaxY);
        Assert.InRange(signBox.MaxY, bar.MinY, bar.MaxY);
        // nothing on the bar is drawn from a star's picture
        Assert.DoesNotContain(Drawn.Boxes(top), b => b.What.Contains("star", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_cup_is_not_the_shape_of_a_star()
    {
        const float ppu = 100;
        var cup = ArtKit.BakeOne(ArtKeys.MapTotal, ppu);
        var star = ArtKit.BakeOne(ArtKeys.HudStarLit, ppu);
        // the two shapes laid over each other, centre on centre: how much of their ink they share
        int w = Math.Min(cup.Width, star.Width), h = Math.Min(cup.Height, star.Height);
        bool Ink(Picture p, int x, int y) => p.Rgba[((y + (p.Height - h) / 2) * p.Width + x + (p.Width - w) / 2) * 4 + 3] > 128;
        int both = 0, either = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool a = Ink(cup, x, y), b = Ink(star, x, y);
                if (a && b) both++;
                if (a || b) either++;
            }
        Assert.True(either > 0);
        Assert.True(both < either * 0.6, $"the cup and the star share {both} of {either} inked pixels");
    }
}
