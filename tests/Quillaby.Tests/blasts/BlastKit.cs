using System.Numerics;
using Quillaby.Art;
using Quillaby.Engine;
using Quillaby.Testing;

namespace Quillaby.Tests.Blasts;

/// <summary>Small fixed boards for blasts, and the check that a board has settled after one.</summary>
public static class BlastKit
{
    /// <summary>Five kinds, every row and column a different order: no run anywhere.</summary>
    public static readonly string[] Latin = { "12345", "34512", "51234", "23451", "45123" };

    /// <summary>A board with the given types; cells coded by the optional map ('a' plain, any other letter
    /// its cell code). Refills are of a type that never matches, and no goal wants any tile on the board.</summary>
    public static GameHarness BlastBoard(string[] types, string[]? codes = null)
    {
        var cells = types.Select((row, i) => string.Join(' ', row.Select((_, j) =>
            codes == null || codes[i][j] == '.' ? "a" : codes[i][j].ToString()))).ToArray();
        var h = GameHarness.Board(cells, types, chips: "20", targets: "C7:99");
        Prefabs.AttachEffects(h.Page, h.Page.gameObject);
        h.Page.InitScore(0);
        return h;
    }

    public static Candy Bonus(GameHarness h, int i, int j, int kind)
    {
        var c = h.Page.GetCandy(i, j)!;
        c.SetBonus(kind);
        return c;
    }

    public static HashSet<(int, int)> Empty(MainPage p)
    {
        var set = new HashSet<(int, int)>();
        for (int i = 0; i < p.tile_row; i++)
            for (int j = 0; j < p.tile_col; j++)
                if (p.GetCandy(i, j) == null) set.Add((i, j));
        return set;
    }

    public static IEnumerable<Candy> LiveTiles(GameHarness h)
    {
        var all = new List<Candy>();
        Collect(h.Page.gameObject, all);
        return all;
    }

    private static void Collect(SceneObject o, List<Candy> into)
    {
        var c = o.GetComponent<Candy>();
        if (c != null && !o.IsDestroyed) into.Add(c);
        foreach (var ch in o.Children) Collect(ch, into);
    }

    /// <summary>The board has settled: input open, every cell holds one tile, keyed under its own name,
    /// resting on its cell, nothing marked or moving, and no tile left behind off the table.</summary>
    public static void AssertSettled(GameHarness h)
    {
        var p = h.Page;
        Assert.True(h.RunUntilIdle(30), "the board did not settle");
        // Flights to goal slots and delayed removals have had their time.
        h.Step(1.5f);
        Assert.True(h.IsIdle());
        for (int i = 0; i < p.tile_row; i++)
            for (int j = 0; j < p.tile_col; j++)
            {
                if (MainPage.Get2AryObj(p.Matrix, i, j) is null or "0") continue;
                var c = p.GetCandy(i, j);
                Assert.True(c != null, $"cell {i},{j} has no tile");
                Assert.False(c!.IsDestroyed);
                Assert.False(c.inMove || c.ReadyRemove || c.hadRemove, $"tile on {i},{j} is still marked or moving");
                var centre = new Vector3(p.CellX(j) / 100f, p.CellY(i) / 100f, 0);
                Assert.True(Vector3.Distance(centre, c.gameObject.WorldPosition) < 1e-3f, $"tile on {i},{j} is off its cell");
            }
        Assert.All(p.TileHash, e => Assert.Equal(e.Key, e.Value.gameObject.Name));
        Assert.Equal(p.TileHash.Count, p.TileHash.Values.Distinct().Count());
        Assert.Equal(p.TileHash.Values.OrderBy(c => c.id), LiveTiles(h).OrderBy(c => c.id));
    }
}
