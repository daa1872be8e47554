using Quillaby.Testing;

namespace Quillaby.Tests.Board;

public class FadeTests
{
    [Fact]
    public void The_board_fades_in_as_a_wave_and_then_plays()
    {
        using var h = GameHarness.Level(5, seed: 7);
        var p = h.Page;
        Assert.Equal(GameConfig.GamePlay, p.GameState);
        // the idle hint timer runs once the board is playable
        Assert.True(p.CheckMatchTimer!.isRunning());
        Assert.Equal(6.0f, p.CheckMatchTimer.timeValue);
        // pieces of gap cells may still be finishing their fade when play begins
        h.Step(1);
        for (int i = 0; i < p.tile_row; i++)
            for (int j = 0; j < p.tile_col; j++)
            {
                Assert.Equal(1f, p.GetBorder(i, j)!.alpha);
                if (p.GetFon(i, j) is { } f) Assert.Equal(1f, f.alpha);
                if (p.GetCandy(i, j) is { } c) Assert.Equal(1f, c.alpha);
            }
    }

    [Fact]
    public void Each_step_adds_015_and_neighbours_start_past_half()
    {
        using var h = GameHarness.Board(new[] { "a a a", "a a a", "a a a" }, new[] { "...", "...", "..." });
        var p = h.Page;
        // fresh cells: fade one by hand on a new board through Appearing
        var piece = p.GetBorder(1, 1)!;
        piece.alpha = 0;
        p.GetBorder(0, 1)!.alpha = 0;
        var para = new System.Collections.Hashtable { ["Obj"] = piece, ["I"] = 1, ["J"] = 1, ["target"] = p.gameObject };
        for (int k = 0; k < 3; k++) p.Appearing(para);
        Assert.Equal(0.45f, piece.alpha, 3);
        Assert.False(p.GetBorder(0, 1)!.isRunning());
        p.Appearing(para);
        Assert.True(p.GetBorder(0, 1)!.isRunning());
        Assert.Equal(0.6f, p.GetCandy(1, 1)!.alpha, 3);
    }

    [Fact]
    public void Fade_out_clears_every_piece_of_the_board()
    {
        using var h = GameHarness.Level(2, seed: 3);
        var p = h.Page;
        var tiles = p.TileHash.Values.ToList();
        p.GameState = GameConfig.GameLost;
        p.NTiles1 = 0;
        p.Disapear(p.tile_row / 2, p.tile_col / 2);
        h.Step(10);
        Assert.All(tiles, t => Assert.True(t.IsDestroyed));
        Assert.Null(p.GameField);
        Assert.Empty(p.TileHash);
    }
}
