using System.Numerics;
using Quillaby.Engine;

namespace Quillaby.Engine.Tests;

/// <summary>What a clip holds back: pictures under its object on its layers, cut at its line.</summary>
public class ClipAboveTests
{
    [Theory]
    // screen y grows downward: a quad centred at 100, 40 high, spans 80..120
    [InlineData(100, 40, 60, 0)]      // line above the quad: nothing cut
    [InlineData(100, 40, 80, 0)]      // line on its top edge
    [InlineData(100, 40, 90, 0.25)]
    [InlineData(100, 40, 100, 0.5)]
    [InlineData(100, 40, 120, 1)]     // line on its bottom edge: wholly above
    [InlineData(100, 40, 300, 1)]
    public void A_quad_loses_the_share_of_its_height_above_the_line(float cy, float h, float line, float cut) =>
        Assert.Equal(cut, ClipAbove.CutFromTop(cy, h, line), 4);

    [Fact]
    public void Only_pictures_under_the_clip_on_its_layers_are_held_back_and_a_gone_clip_holds_nothing()
    {
        using var host = new HeadlessHost(setup: TestSetup.Tall);
        var board = new SceneObject("board");
        var clip = board.AddComponent<ClipAbove>();
        clip.LocalTop = 2;
        board.LocalPosition = new Vector3(0, 1, 0);
        var tile = new SceneObject("tile", new SceneObject("column", board)).AddComponent<SpriteRenderer>();
        var flying = new SceneObject("flying", board).AddComponent<SpriteRenderer>();
        flying.sortingLayerName = "Effect";
        var ground = new SceneObject("floor", board).AddComponent<SpriteRenderer>();
        ground.sortingLayerName = "GroundLayer";
        var outside = new SceneObject("hud").AddComponent<SpriteRenderer>();

        Assert.Same(clip, ClipAbove.Of(tile, host.Scene.Clips));
        Assert.Same(clip, ClipAbove.Of(ground, host.Scene.Clips));
        Assert.Null(ClipAbove.Of(flying, host.Scene.Clips));
        Assert.Null(ClipAbove.Of(outside, host.Scene.Clips));
        Assert.Equal(3, clip.WorldTop, 4);

        board.Destroy();
        host.Frame();
        Assert.Empty(host.Scene.Clips);
    }
}
