/*
 * Checks the text entries that put a bonus on a cell, set it off, or end a level. KeyScript.Parse
 * is tested alone on whole scripts, good and bad. KeyScript.OnBoard is then run on a harness
 * board, where one entry places a bonus and a later one fires it, so the order matters, and on a
 * real level, where an end entry must lead to the matching result window.
 */
using Quillaby.Cli;
using Quillaby.Testing;

namespace Quillaby.Tests.Robust;

/// <summary>The window script's board entries: a bonus put on a cell and set off, for pictures of the blasts.</summary>
public class KeyScriptTests
{
    [Theory]
    [InlineData("10:bonus=2/3/4 12:fire=2/3", null)]
    [InlineData("10:bonus=2/3/1,11:bonus=0/0/5", null)]
    [InlineData("10:bonus=2/3/0", "bonus=2/3/0")]
    [InlineData("10:bonus=2/3/6", "bonus=2/3/6")]
    [InlineData("10:bonus=2/3", "bonus=2/3")]
    [InlineData("10:fire=2/3/1", "fire=2/3/1")]
    [InlineData("10:fire=-1/3", "fire=-1/3")]
    [InlineData("10:fire=a/b", "fire=a/b")]
    [InlineData("10:win=20000 30:lose", null)]
    [InlineData("10:win=-5", "win=-5")]
    [InlineData("10:win", "win")]
    public void Board_entries_are_read_or_refused_by_name(string script, string? refused)
    {
        // A refused script gives null and an error that quotes the entry without its frame:
        // "10:bonus=2/3/0" is reported as "bonus=2/3/0". Kinds 1 and 5 pass, while 0 and 6 are
        // refused.
        var s = KeyScript.Parse(script, out var error);
        if (refused == null)
        {
            Assert.NotNull(s);
            Assert.Null(error);
        }
        else
        {
            Assert.Null(s);
            Assert.Contains(refused, error);
        }
    }

    [Fact]
    public void A_bonus_put_on_a_cell_fires_as_in_bonus_time_and_the_board_settles()
    {
        using var h = GameHarness.Board(Enumerable.Repeat("a a a a a", 5).ToArray(),
            new[] { "12345", "34512", "51234", "23451", "45123" }, chips: "20", targets: "C7:99");
        var p = h.Page;
        // Row 0 is 12345, so column 2 holds a 3. Each row has exactly one 3, which leaves four
        // others for the blast.
        var tile = p.GetCandy(0, 2)!;

        Assert.True(KeyScript.OnBoard(h.Scene, "bonus=0/2/4"));
        Assert.Equal(GameConfig.LightBomb, tile.bonus);
        Assert.NotNull(tile.LightObject);
        // No tile there: nothing happens.
        Assert.True(KeyScript.OnBoard(h.Scene, "bonus=7/7/1"));
        // False means the text is no board entry; a bonus aimed at an empty cell still counts as
        // one.
        Assert.False(KeyScript.OnBoard(h.Scene, "Space"));

        Assert.True(KeyScript.OnBoard(h.Scene, "fire=0/2"));
        Assert.Equal(0, tile.bonus);
        Assert.Single(h.Sounds, s => s.id == GameConfig.LightClip);
        // The other four tiles of its kind are taken.
        Assert.Equal(4, p.TileHash.Values.Count(c => c.ReadyRemove));
        Assert.True(h.RunUntilIdle(10));
        h.Step(1.5f);
        Assert.True(tile.IsDestroyed);
        Assert.Equal(25, p.TileHash.Count);
        Assert.DoesNotContain(h.TypeGrid(), r => r.Split(' ').Contains("3"));
    }

    [Theory]
    [InlineData("win=20000", true)]
    [InlineData("lose", false)]
    public void An_end_entry_decides_the_level_and_its_result_window_follows(string entry, bool won)
    {
        using var h = GameHarness.Level(9, seed: 3);
        Quillaby.Art.Prefabs.AttachWindows(h.Page, h.Page.gameObject);
        Assert.True(h.RunUntilIdle(10));
        Assert.True(KeyScript.OnBoard(h.Scene, entry));
        Assert.Equal(won ? GameConfig.GameWin : GameConfig.GameLost, h.Page.GameState);
        // Waits at most 1200 frames, so a window that never opens fails the type check below and
        // does not hang the test.
        for (int k = 0; k < 60 * 20 && h.Page.EndWindos == null; k++) h.Host.Frame();
        if (won)
        {
            var win = Assert.IsType<WinClear>(h.Page.EndWindos);
            Assert.Equal(20000, h.Page.Score);
            Assert.True(h.Page.Stars > 0);
        }
        else Assert.IsType<WinFail>(h.Page.EndWindos);
    }
}
