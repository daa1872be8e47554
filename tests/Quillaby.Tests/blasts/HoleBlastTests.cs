using Quillaby.Engine;
using static Quillaby.Tests.Blasts.BlastKit;

namespace Quillaby.Tests.Blasts;

/// <summary>The hole bonus's victims, checked against the rule on boards that are wider than tall, carry every
/// kind of tile the hole must leave alone, and make both of its limits (13 victims, 50 picks) bite.</summary>
public class HoleBlastTests
{
    // Six rows of eight; each row steps the kind by one, each column by two: no run anywhere.
    // keep: "" for a full board, else the cells ("ij;") of the board, the others left out of it.
    private static bool Gap(string keep, int i, int j) => keep.Length > 0 && !keep.Contains($"{i}{j};");

    private static string[] Wide(string keep)
    {
        var rows = new string[6];
        for (int i = 0; i < 6; i++)
            rows[i] = new string(Enumerable.Range(0, 8).Select(j => Gap(keep, i, j) ? '-' : (char)('1' + (i * 2 + j) % 5)).ToArray());
        return rows;
    }

    // Locks (b, c), rocks (d, e), a drop item (u) and a star (x); the star may be taken, the others not.
    private static readonly string[] Codes =
    {
        "b.......",
        "...c....",
        ".....d..",
        "......e.",
        ".u......",
        ".......x",
    };

    /// <summary>What the rule takes: up to 50 picks of a row, then a column, stopping at the 13th victim;
    /// every pick counts, a miss too, and a victim is a free tile not taken yet.</summary>
    private static (List<int> ids, int picks) Expected(MainPage p, Candy hole, int seed, int cap = 50)
    {
        var rnd = new GameRandom(seed);
        var ids = new List<int>();
        int picks = 0;
        while (picks < cap && ids.Count < 13)
        {
            int x = rnd.Range(0, p.tile_row);
            int y = rnd.Range(0, p.tile_col);
            picks++;
            var v = p.GetCandy(x, y);
            if (v == null || v == hole || ids.Contains(v.id)) continue;
            if (v.inMove || v.Lock != GameConfig.NoneLock || v.Drop != GameConfig.NoneDrop || v.bonus != GameConfig.NoneBouns) continue;
            ids.Add(v.id);
        }
        return (ids, picks);
    }

    private const string Sparse = "24;25;36;52;57;41;33;17;30;45;03;";

    [Theory]
    // a full board: the 13th victim ends the search
    [InlineData(11, "", 13)]
    [InlineData(29, "", 13)]
    // most cells off the board (left: the hole, two rocks, a drop item, a bonus, the star, a moving tile and
    // four free tiles): the 50 picks run out first, and with these draws a 49th or a 51st pick as the limit
    // would take a different set (checked below)
    [InlineData(8, Sparse, -1)]
    [InlineData(14, Sparse, -1)]
    [InlineData(32, Sparse, -1)]
    public void A_hole_takes_what_its_picks_find_and_never_a_moving_locked_rock_drop_or_bonus_tile(int seed, string keep, int victims)
    {
        var codes = Codes.Select((r, i) => new string(r.Select((c, j) => Gap(keep, i, j) ? '0' : c).ToArray())).ToArray();
        using var h = BlastBoard(Wide(keep), codes);
        var p = h.Page;
        var hole = Bonus(h, 2, 4, GameConfig.HoleBomb);
        var others = new List<Candy>();
        if (p.GetCandy(5, 2) != null) others.Add(Bonus(h, 5, 2, GameConfig.ColBomb));
        // Tiles on their way somewhere.
        foreach (var (i, j) in new[] { (3, 3), (0, 7), (5, 0) })
            if (p.GetCandy(i, j) is { } m) { m.inMove = true; others.Add(m); }
        var spared = others.Concat(p.TileHash.Values.Where(c => c.Lock != GameConfig.NoneLock || c.Drop != GameConfig.NoneDrop)).Distinct().ToList();
        int free = p.TileHash.Values.Count(c => c != hole && !spared.Contains(c));
        h.Scene.Random.Reseed(seed);
        var (expected, picks) = Expected(p, hole, seed);
        int with49 = Expected(p, hole, seed, 49).ids.Count, with51 = Expected(p, hole, seed, 51).ids.Count;
        h.Scene.Random.Reseed(seed);

        Assert.Equal(GameConfig.HoleTime, hole.BlowBouns(2, 4));

        var taken = hole.BounsArr!.Select(n => p.GetCandyByName(n)!).ToList();
        Assert.Equal(expected, taken.Select(c => c.id));
        if (victims > 0)
        {
            Assert.Equal(victims, taken.Count);
            Assert.True(free > victims, "the board has more free tiles than the hole may take");
        }
        else
        {
            // Fewer victims than free tiles: the picks ran out, not the tiles.
            Assert.Equal(50, picks);
            Assert.InRange(taken.Count, 1, free - 1);
            Assert.True(with49 < taken.Count || with51 > taken.Count,
                $"seed {seed}: the 50-pick limit makes no difference here");
        }
        Assert.All(taken, v => Assert.True(v.ReadyRemove));
        Assert.All(spared, s => Assert.DoesNotContain(s, taken));
        Assert.All(spared.Where(s => s.Lock != GameConfig.NoneLock || s.bonus != GameConfig.NoneBouns), s => Assert.False(s.ReadyRemove));

        // The end pass takes the victims; the locked, drop, bonus and moving tiles stay on their cells (a rock
        // may still be hit by a removal beside it: that is its own rule, not the hole's).
        var stay = spared.Where(s => !s.isRock).ToDictionary(s => s, s => s.gameObject.Name);
        foreach (var m in spared) if (m.Lock == GameConfig.NoneLock && m.Drop == GameConfig.NoneDrop && m.bonus == GameConfig.NoneBouns) m.inMove = false;
        h.Step(0.3f + 0.05f);
        Assert.All(taken.Where(v => !v.isStar), v => Assert.True(v.hadRemove));
        Assert.All(stay, s => Assert.False(s.Key.hadRemove || s.Key.IsDestroyed));
        Assert.All(stay, s => Assert.Same(s.Key, p.GetCandyByName(s.Value)));
        h.Step(1.5f);
        Assert.All(taken, v => Assert.True(v.IsDestroyed));
        // A board cut into pieces is not refilled everywhere; the full one settles whole.
        if (victims > 0) AssertSettled(h);
    }
}
