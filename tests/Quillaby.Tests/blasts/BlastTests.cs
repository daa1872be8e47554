using Quillaby.Testing;
using static Quillaby.Tests.Blasts.BlastKit;

namespace Quillaby.Tests.Blasts;

/// <summary>The blasts of the five bonus kinds, played on small fixed boards.</summary>
public class BlastTests
{
    private static HashSet<(int, int)> Block(MainPage p, int i, int j)
    {
        var set = new HashSet<(int, int)>();
        for (int x = i - 1; x <= i + 1; x++)
            for (int y = j - 1; y <= j + 1; y++)
                if (x >= 0 && y >= 0 && x < p.tile_row && y < p.tile_col) set.Add((x, y));
        return set;
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(0, 3)]
    public void An_area_bomb_clears_its_3x3_block_and_nothing_else(int i, int j)
    {
        using var h = BlastBoard(Latin);
        var p = h.Page;
        var bomb = Bonus(h, i, j, GameConfig.Bomb);
        var outside = Enumerable.Range(0, 25).Select(k => (k / 5, k % 5)).Where(c => !Block(p, i, j).Contains(c))
            .ToDictionary(c => c, c => p.GetCandy(c.Item1, c.Item2)!);

        Assert.Equal(GameConfig.BombTime, bomb.BlowBouns(i, j));

        // The area bomb's end pass runs in the same call.
        Assert.Equal(Block(p, i, j), Empty(p));
        Assert.All(outside, e => Assert.Same(e.Value, p.GetCandy(e.Key.Item1, e.Key.Item2)));
        Assert.All(outside.Values, c => Assert.False(c.ReadyRemove || c.inMove));
        Assert.True(bomb.IsDestroyed);
        Assert.Equal(0, bomb.bonus);
        Assert.DoesNotContain(h.Log, l => l.Contains("EndBlow"));
        AssertSettled(h);
    }

    [Fact]
    public void Two_adjacent_area_bombs_both_fire_and_each_goes_once()
    {
        using var h = BlastBoard(Latin);
        var p = h.Page;
        var a = Bonus(h, 2, 1, GameConfig.Bomb);
        var b = Bonus(h, 2, 2, GameConfig.Bomb);
        var union = Block(p, 2, 1).Union(Block(p, 2, 2)).ToHashSet();

        Assert.Equal(GameConfig.BombTime, a.BlowBouns(2, 1));

        Assert.Equal(union, Empty(p));
        Assert.True(a.IsDestroyed && b.IsDestroyed);
        Assert.Equal(0, b.bonus);
        // Every other tile of the two blocks scored once as a plain piece, each bomb once as a bomb.
        int pieces = union.Count - 2;
        Assert.Equal(pieces * p.ScoreOfKind(0) + 2 * p.ScoreOfKind(GameConfig.Bomb), p.Score);
        Assert.DoesNotContain(h.Log, l => l.Contains("EndBlow"));
        AssertSettled(h);
    }

    // Swapping (1,2) down makes the run 1 1 1 on row 2; its first tile carries a row bonus and the row
    // holds a column bonus at its end.
    private static readonly string[] RowChain =
    {
        "23452",
        "34123",
        "11345",
        "45234",
        "52412",
    };

    [Fact]
    public void A_matched_row_bonus_clears_its_row_and_fires_the_column_bonus_in_it()
    {
        using var h = BlastBoard(RowChain);
        var p = h.Page;
        var row = Bonus(h, 2, 0, GameConfig.RowBomb);
        var col = Bonus(h, 2, 4, GameConfig.ColBomb);

        h.Swipe(1, 2, 1, 0);
        for (int k = 0; k < 120 && !h.Sounds.Any(s => s.id == GameConfig.BombRowClip); k++) h.Host.Frame();
        float fired = Assert.Single(h.Sounds, s => s.id == GameConfig.BombRowClip).time;

        // Both fired in the same marking pass: both are off the table, their lines are marked.
        Assert.Equal(0, row.bonus);
        Assert.Equal(0, col.bonus);
        Assert.DoesNotContain(row, p.TileHash.Values);
        Assert.DoesNotContain(col, p.TileHash.Values);
        for (int k = 0; k < 5; k++)
        {
            if (k != 0 && k != 4) Assert.True(p.GetCandy(2, k)!.ReadyRemove);
            if (k != 2) Assert.True(p.GetCandy(k, 4)!.ReadyRemove);
        }

        // Both end passes run 0.1 s later, not before; the fall waits for the row's blast time.
        while (h.Time < fired + 0.08f) h.Host.Frame();
        for (int k = 0; k < 5; k++)
            if (k != 2) Assert.True(p.GetCandy(k, 4) is { ReadyRemove: true, hadRemove: false }, $"column tile {k} went before the end pass");
        while (h.Time < fired + 0.2f) h.Host.Frame();
        var cleared = Enumerable.Range(0, 5).Select(k => (2, k)).Concat(Enumerable.Range(0, 5).Select(k => (k, 4))).ToHashSet();
        Assert.Equal(cleared, Empty(p));
        Assert.True(row.IsDestroyed && col.IsDestroyed);
        Assert.True(MainPage.Running(p.Falling_real));
        Assert.False(p.Fall);
        AssertSettled(h);
    }

    private static List<Effect_RowBomb> Streaks(MainPage p, int direct) =>
        p.gameObject.Children.Select(o => o.GetComponent<Effect_RowBomb>()).OfType<Effect_RowBomb>()
            .Where(e => !e.IsDestroyed && e.Bomb_direct == direct).ToList();

    // Both tiles of the run carry a bonus: the row blast reaches the column bonus first and fires it; the
    // page's own pass over the run then finds the column bonus gone and must not fire it again.
    [Fact]
    public void A_run_holding_two_bonus_tiles_fires_each_once()
    {
        using var h = BlastBoard(RowChain);
        var p = h.Page;
        var row = Bonus(h, 2, 0, GameConfig.RowBomb);
        var col = Bonus(h, 2, 1, GameConfig.ColBomb);
        p.InitScore(0);

        h.Swipe(1, 2, 1, 0);
        for (int k = 0; k < 120 && !h.Sounds.Any(s => s.id == GameConfig.BombRowClip); k++) h.Host.Frame();

        Assert.Single(Streaks(p, 1));
        Assert.Single(Streaks(p, 2));
        Assert.Equal(0, row.bonus);
        Assert.Equal(0, col.bonus);
        h.Step(0.2f);
        var cleared = Enumerable.Range(0, 5).Select(k => (2, k)).Concat(Enumerable.Range(0, 5).Select(k => (k, 1))).ToHashSet();
        Assert.Equal(cleared, Empty(p));
        // Each bonus tile scores once as its kind, the other seven tiles once each as plain pieces.
        Assert.Equal(7 * p.ScoreOfKind(0) + p.ScoreOfKind(GameConfig.RowBomb) + p.ScoreOfKind(GameConfig.ColBomb), p.Score);
        AssertSettled(h);
    }

    // A line bonus standing in the blocks of two adjacent area bombs is reached by both; it fires once.
    [Theory]
    [InlineData(GameConfig.RowBomb, 1)]
    [InlineData(GameConfig.ColBomb, 2)]
    public void A_bonus_reached_by_two_blasts_fires_once(int kind, int direct)
    {
        using var h = BlastBoard(Latin);
        var p = h.Page;
        var a = Bonus(h, 2, 1, GameConfig.Bomb);
        Bonus(h, 2, 2, GameConfig.Bomb);
        var line = Bonus(h, 1, 1, kind);

        a.BlowBouns(2, 1);

        Assert.Single(Streaks(p, direct));
        Assert.Equal(0, line.bonus);
        h.Step(0.2f);
        Assert.True(line.IsDestroyed);
        Assert.Empty(Streaks(p, 3 - direct));
        AssertSettled(h);
    }

    // A bonus of any kind in a row blast's row fires in the marking pass and goes; the board settles.
    [Theory]
    [InlineData(GameConfig.Bomb)]
    [InlineData(GameConfig.RowBomb)]
    [InlineData(GameConfig.ColBomb)]
    [InlineData(GameConfig.LightBomb)]
    [InlineData(GameConfig.HoleBomb)]
    public void A_bonus_in_a_row_blast_fires_its_own_blast(int kind)
    {
        using var h = BlastBoard(Latin);
        var p = h.Page;
        var row = Bonus(h, 2, 0, GameConfig.RowBomb);
        var other = Bonus(h, 2, 3, kind);

        row.BlowBouns(2, 0);

        Assert.Equal(0, other.bonus);
        Assert.DoesNotContain(other, p.TileHash.Values);
        h.Step(0.2f);
        Assert.All(Enumerable.Range(0, 5), k => Assert.Null(p.GetCandy(2, k)));
        AssertSettled(h);
        Assert.True(row.IsDestroyed && other.IsDestroyed);
    }

    [Fact]
    public void A_colour_bomb_takes_every_free_tile_of_its_type_but_not_locked_or_bonus_ones()
    {
        // Type 3 stands once in every row; (2,3) is locked and (3,1) carries a bonus.
        string[] codes = { ".....", ".....", "...b.", ".....", "....." };
        using var h = BlastBoard(Latin, codes);
        var p = h.Page;
        var bomb = Bonus(h, 0, 2, GameConfig.LightBomb);
        var kept = Bonus(h, 3, 1, GameConfig.RowBomb);
        var locked = p.GetCandy(2, 3)!;
        var victims = new[] { p.GetCandy(1, 0)!, p.GetCandy(4, 4)! };
        Assert.Equal(GameConfig.LightTime, bomb.BlowBouns(0, 2));
        int beams = h.Page.gameObject.Children.Count(o => o.Name == "Light");

        Assert.All(victims, v => Assert.True(v.ReadyRemove && v.inMove));
        Assert.Equal(victims.Length, beams);
        Assert.False(locked.ReadyRemove);
        Assert.False(kept.ReadyRemove);

        // The victims go 0.2 s after the end pass, each with a small explosion.
        h.Step(0.5f + 0.35f);
        Assert.All(victims, v => Assert.True(v.IsDestroyed));
        var grid = h.TypeGrid();
        Assert.Equal(2, grid.Sum(r => r.Split(' ').Count(t => t == "3")));
        Assert.Same(locked, p.GetCandy(2, 3));
        Assert.Equal(GameConfig.OneLock, locked.Lock);
        Assert.Same(kept, p.GetCandy(3, 1));
        Assert.Equal(GameConfig.RowBomb, kept.bonus);
        Assert.True(bomb.IsDestroyed);
        AssertSettled(h);
    }

    [Fact]
    public void A_hole_bonus_swallows_free_tiles_that_fly_into_its_centre()
    {
        // (0,0) is locked, (1,1) a drop item, (4,4) carries a bonus: none of them may be taken.
        string[] codes = { "b....", ".u...", ".....", ".....", "....." };
        using var h = BlastBoard(Latin, codes);
        var p = h.Page;
        var hole = Bonus(h, 2, 2, GameConfig.HoleBomb);
        var spared = new[] { p.GetCandy(0, 0)!, p.GetCandy(1, 1)!, Bonus(h, 4, 4, GameConfig.ColBomb) };
        var centre = hole.gameObject.WorldPosition;
        var landed = new Dictionary<int, System.Numerics.Vector3>();

        Assert.Equal(GameConfig.HoleTime, hole.BlowBouns(2, 2));

        Assert.NotNull(hole.BounsArr);
        var names = hole.BounsArr!;
        Assert.InRange(names.Count, 1, Candy.HoleVictims);
        Assert.Equal(names.Count, names.Distinct().Count());
        var taken = names.Select(n => p.GetCandyByName(n)!).ToList();
        Assert.All(taken, v => Assert.True(v.ReadyRemove && v != hole));
        Assert.All(spared, s => Assert.DoesNotContain(s, taken));
        Assert.All(spared, s => Assert.False(s.ReadyRemove));
        foreach (var v in taken)
        {
            var probe = v.gameObject.AddComponent<LastPosition>();
            probe.Into = landed;
            probe.Id = v.id;
        }

        h.Step(0.3f + 0.05f);
        // Out of the table, on their way to the hole.
        Assert.All(taken, v => Assert.DoesNotContain(v, p.TileHash.Values));
        Assert.All(taken, v => Assert.True(v.hadRemove));

        h.Step(1.2f);
        Assert.Equal(taken.Count, landed.Count);
        Assert.All(landed.Values, at => Assert.True(System.Numerics.Vector3.Distance(centre, at) < 1e-3f, $"landed at {at}"));
        Assert.True(hole.IsDestroyed);
        Assert.All(spared, s => Assert.False(s.IsDestroyed));
        AssertSettled(h);
    }

    /// <summary>Notes where its tile was when it was destroyed.</summary>
    private sealed class LastPosition : Engine.Component
    {
        public Dictionary<int, System.Numerics.Vector3> Into = null!;
        public int Id;
        public override void OnDestroy() => Into[Id] = gameObject.WorldPosition;
    }

    // Obstacles in the blast: a lock takes one hit and stays on its cell, a one-level rock goes,
    // a two-level rock drops a level, a drop item is never touched.
    [Theory]
    [InlineData(GameConfig.Bomb, 2, 2, new[] { ".....", ".cbu.", ".d...", ".....", "....." }, new[] { "1,1=1", "1,2=0", "1,3=drop", "2,1=gone" })]
    [InlineData(GameConfig.RowBomb, 2, 0, new[] { ".....", ".....", ".cbue", ".....", "....." }, new[] { "2,1=1", "2,2=0", "2,3=drop", "2,4=7" })]
    [InlineData(GameConfig.ColBomb, 0, 2, new[] { ".....", "..c..", "..b..", "..d..", "..u.." }, new[] { "1,2=1", "2,2=0", "3,2=gone", "4,2=drop" })]
    public void Obstacles_in_a_blast_take_their_hit(int kind, int i, int j, string[] codes, string[] expected)
    {
        using var h = BlastBoard(Latin, codes);
        var p = h.Page;
        var bonus = Bonus(h, i, j, kind);
        var before = expected.Select(e => e.Split('=')[0].Split(',').Select(int.Parse).ToArray())
            .ToDictionary(c => (c[0], c[1]), c => p.GetCandy(c[0], c[1])!);

        bonus.BlowBouns(i, j);
        h.Step(0.15f);

        foreach (var e in expected)
        {
            var parts = e.Split('=');
            var at = parts[0].Split(',').Select(int.Parse).ToArray();
            var tile = before[(at[0], at[1])];
            switch (parts[1])
            {
                case "gone":
                    Assert.True(tile.IsDestroyed, $"{parts[0]} should be gone");
                    break;
                case "drop":
                    Assert.Same(tile, p.GetCandy(at[0], at[1]));
                    Assert.Equal(GameConfig.Drop1, tile.Drop);
                    Assert.False(tile.ReadyRemove || tile.inMove);
                    break;
                default:
                    Assert.Same(tile, p.GetCandy(at[0], at[1]));
                    Assert.Equal(int.Parse(parts[1]), tile.Lock);
                    Assert.False(tile.ReadyRemove || tile.inMove);
                    break;
            }
        }
        AssertSettled(h);
    }

    // The end pass of each kind comes after its delay and asks for the fall after the kind's fall time;
    // a fall already due later than that is kept.
    [Theory]
    [InlineData(GameConfig.Bomb, 0f, 0.5f, false)]
    [InlineData(GameConfig.RowBomb, 0.1f, 0.56f, false)]
    [InlineData(GameConfig.ColBomb, 0.1f, 0.56f, false)]
    [InlineData(GameConfig.LightBomb, 0.5f, 0.26f, false)]
    [InlineData(GameConfig.HoleBomb, 0.3f, 1.0f, false)]
    [InlineData(GameConfig.RowBomb, 0.1f, 0.56f, true)]
    [InlineData(GameConfig.HoleBomb, 0.3f, 1.0f, true)]
    public void A_blast_asks_for_the_fall_after_its_end_pass(int kind, float endAfter, float fallAfter, bool laterPending)
    {
        using var h = BlastBoard(Latin);
        var p = h.Page;
        var bonus = Bonus(h, 2, 2, kind);
        const float pending = 3f;
        if (laterPending) p.CallFallDown(pending);
        float t0 = h.Time;
        float frame = 1 / 60f;

        bonus.BlowBouns(2, 2);
        if (!laterPending)
        {
            while (!MainPage.Running(p.Falling1) && h.Time < t0 + 2) h.Host.Frame();
            // The blast timer counts from its first frame.
            Assert.InRange(h.Time - t0, endAfter - 0.001f, endAfter + 2.5f * frame);
            Assert.InRange(p.Falling1!.GetOnTimeLeftTime(), fallAfter - 1.5f * frame, fallAfter + 0.001f);
        }
        else
        {
            while (h.Time < t0 + endAfter + 2 * frame) h.Host.Frame();
            Assert.True(bonus.hadRemove);
            Assert.InRange(p.Falling1!.GetOnTimeLeftTime(), pending - (h.Time - t0) - 1.5f * frame, pending - (h.Time - t0) + 1.5f * frame);
        }
        AssertSettled(h);
    }

    [Theory]
    [InlineData(GameConfig.Bomb, GameConfig.BombTime, GameConfig.BombClip)]
    [InlineData(GameConfig.RowBomb, GameConfig.RowBombTime, GameConfig.BombRowClip)]
    [InlineData(GameConfig.ColBomb, GameConfig.ColBombTime, GameConfig.BombRowClip)]
    [InlineData(GameConfig.LightBomb, GameConfig.LightTime, GameConfig.LightClip)]
    [InlineData(GameConfig.HoleBomb, GameConfig.HoleTime, GameConfig.HoleClip)]
    public void A_bonus_fires_once_with_its_sound_and_time(int kind, float time, int sound)
    {
        using var h = BlastBoard(Latin);
        var p = h.Page;
        var bonus = Bonus(h, 2, 2, kind);

        Assert.Equal(time, bonus.BlowBouns(2, 2));
        Assert.Equal(0, bonus.BlowBouns(2, 2));

        Assert.Single(h.Sounds, s => s.id == sound);
        Assert.Equal(kind, bonus.sbonus);
        Assert.NotSame(bonus, p.GetCandy(2, 2));
        Assert.Contains("D", bonus.gameObject.Name);
        AssertSettled(h);
    }

    [Fact]
    public void A_tile_without_a_bonus_fires_nothing()
    {
        using var h = BlastBoard(Latin);
        var p = h.Page;
        var c = p.GetCandy(2, 2)!;
        Assert.Equal(0, c.BlowBouns(2, 2));
        Assert.Same(c, p.GetCandy(2, 2));
        Assert.False(c.ReadyRemove);
        Assert.Empty(Empty(p));
    }
}
