using Quillaby.Art;
using Quillaby.Engine;
using Quillaby.Tests.Hud;

namespace Quillaby.Tests.Scenes;

/// <summary>On a wide window the menu's heap of candy runs from edge to edge and its moon is a picture of its
/// own over the sky; on a tall one the heap is the design's alone.</summary>
public sealed class WideMenuTests
{
    [Theory]
    [InlineData(1280, 800)]
    [InlineData(2560, 1080)]
    [InlineData(3840, 1080)]
    public void The_heap_reaches_both_edges_of_a_wide_window(int width, int height)
    {
        using var g = new PageGame(width: width, height: height);
        g.RunUntil(() => g.Menu != null && !g.Control.Sliding);
        g.Seconds(1);
        var menu = g.Menu!;
        var cam = g.Scene.Camera;
        float halfW = cam.orthographicSize * cam.aspect, cx = cam.gameObject.WorldPosition.X;
        var heap = Drawn.Boxes(menu.BObj!);
        Assert.Contains(heap, b => b.What.Contains(ArtKeys.MenuDecoLeft, StringComparison.Ordinal));
        Assert.Contains(heap, b => b.What.Contains(ArtKeys.MenuDecoRight, StringComparison.Ordinal));
        Assert.True(heap.Min(b => b.MinX) <= cx - halfW && heap.Max(b => b.MaxX) >= cx + halfW,
            $"the heap covers {heap.Min(b => b.MinX):0.00}..{heap.Max(b => b.MaxX):0.00}, the window {cx - halfW:0.00}..{cx + halfW:0.00}");
        // the pieces sit edge to edge, each a heap's width from the next
        var xs = heap.Select(b => (b.MinX + b.MaxX) / 2).Order().ToList();
        float w = ArtKeys.SizeOf(ArtKeys.MenuDeco).W;
        Assert.All(xs.Zip(xs.Skip(1)), p => Assert.Equal(w, p.Second - p.First, 3));
        Assert.Single(Drawn.Boxes(menu.gameObject), b => b.What.Contains(ArtKeys.MenuMoon, StringComparison.Ordinal));
    }

    [Fact]
    public void A_tall_window_shows_the_heap_alone()
    {
        using var g = new PageGame();
        g.RunUntil(() => g.Menu != null && !g.Control.Sliding);
        g.Seconds(1);
        var heap = Drawn.Boxes(g.Menu!.BObj!);
        Assert.Equal(ArtKeys.MenuDeco, Assert.Single(heap).What.Split(' ')[^1]);
    }
}
