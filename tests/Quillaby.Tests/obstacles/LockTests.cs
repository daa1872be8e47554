using Quillaby.Art;
using static Quillaby.Tests.Obstacles.ObstacleKit;

namespace Quillaby.Tests.Obstacles;

/// <summary>Locks: a run through a locked tile hits the lock instead of removing the tile.</summary>
public class LockTests
{
    // Swapping (2,2) with (2,3) makes the run (2,0) (2,1) (2,2) through the locked tile at (2,1);
    // then swapping (2,1) down makes the run (3,0) (3,1) (3,2), which needs the tile at (2,1) to move.
    private static readonly string[] Types = { ".....", ".....", "1121.", "131..", };

    private static string[] Codes(string lockCode) =>
        new[] { "a a a a a", "a a a a a", "a " + lockCode + " a a a", "a a a a a" };

    [Theory]
    [InlineData("c", GameConfig.TwoLock, GameConfig.OneLock, GameConfig.lock1S)]
    [InlineData("b", GameConfig.OneLock, GameConfig.NoneLock, GameConfig.lock2S)]
    public void A_run_through_a_locked_tile_takes_one_level_and_keeps_the_tile(string code, int before, int after, int scoreKind)
    {
        using var h = Make(Codes(code), Types);
        var p = h.Page;
        p.InitScore(0);
        var slot = Slot(p, "L", 1);
        var locked = p.GetCandy(2, 1)!;
        Assert.Equal(before, locked.Lock);
        int moves = p.Boardmoves!.MoveNums;
        int expectedScore = 2 * p.ScoreOfKind(GameConfig.NoneBouns) + p.ScoreOfKind(scoreKind);

        h.Swipe(2, 2, 0, 1);
        for (int k = 0; k < 120 && locked.Lock == before; k++) h.Host.Frame();
        // Only the outer level of a two-level lock is a piece for the ("L", 1) target; the last level bursts.
        bool outer = before == GameConfig.TwoLock;
        Assert.Equal(outer ? 0 : 1, Showing(p, ArtKeys.FxBurstLock).Count);
        Assert.Equal(outer ? 1 : 0, Pieces(p).Count);
        Assert.True(h.RunUntilIdle(10));
        h.Step(1.2f); // flights to the target bar land

        Assert.Same(locked, p.GetCandy(2, 1));
        Assert.Equal(1, locked.Type);
        Assert.Equal(after, locked.Lock);
        Assert.Equal(after != GameConfig.NoneLock, locked.isLock);
        Assert.Equal(after == GameConfig.NoneLock ? 0 : 1, p.LOCKTILES.Count);
        Assert.Equal(after == GameConfig.NoneLock, Hits(locked));
        Assert.False(locked.inMove);
        Assert.Equal(expectedScore, p.Score);
        Assert.Equal(moves - 1, p.Boardmoves.MoveNums);
        // The other two tiles of the run went and their cells were filled.
        Assert.NotEqual("1", h.TypeGrid()[2].Split(' ')[0]);
        Assert.NotEqual("1", h.TypeGrid()[2].Split(' ')[2]);

        Assert.Equal(outer ? 4 : 5, slot.Num);
        Assert.Equal(outer ? 1 : 0, SlotChanges(h));
        Assert.Equal(outer ? 1 : 0, Played(h, GameConfig.LockClip));
        Assert.Equal(outer ? 0 : 1, Played(h, GameConfig.LockCrushClip));
        Assert.Empty(Pieces(p));

        // Next move: a free tile swaps, a locked one does not.
        h.Swipe(2, 1, 1, 0);
        Assert.True(h.RunUntilIdle(10));
        bool free = after == GameConfig.NoneLock;
        Assert.Equal(free ? moves - 2 : moves - 1, p.Boardmoves.MoveNums);
        Assert.Equal(free, locked.IsDestroyed);
        if (!free)
        {
            Assert.Same(locked, p.GetCandy(2, 1));
            Assert.Equal("3", h.TypeGrid()[3].Split(' ')[1]);
        }
    }

    [Fact]
    public void Without_a_target_the_outer_level_falls_away_and_fades()
    {
        using var h = Make(Codes("c"), Types);
        var p = h.Page;

        h.Swipe(2, 2, 0, 1);
        for (int k = 0; k < 120 && Pieces(p).Count == 0; k++) h.Host.Frame();
        var piece = Assert.Single(Pieces(p));
        var fall = piece.DropObj!;
        Assert.Equal(ArtKeys.LockPiece, fall.GetComponent<Engine.SpriteRenderer>()!.ArtKey);
        float top = fall.WorldPosition.Y, start = h.Time;
        while (!piece.IsDestroyed && h.Time < start + 5)
        {
            h.Host.Frame();
            // The picture follows the fall step by step while it lasts.
            if (!piece.IsDestroyed) Assert.Equal(piece.y, fall.WorldPosition.Y, 4);
        }
        Assert.True(piece.IsDestroyed);
        Assert.Equal(DropLock.FallSteps, piece.frame);
        Assert.InRange(h.Time - start, DropLock.FallSteps * 0.05f, DropLock.FallSteps * 0.05f + 0.2f);
        Assert.InRange(top - piece.y, 1.1f, 1.35f);
        Assert.InRange(piece.alpha, 0.05f, 0.15f);
        Assert.Equal(GameConfig.OneLock, p.GetCandy(2, 1)!.Lock);
    }

    // A blast marks its victims as moving before it hits them; a lock left with one level must
    // still take part in runs, and a rock left with one level must not stay "moving" either.
    [Theory]
    [InlineData("c", GameConfig.OneLock)]
    [InlineData("e", GameConfig.OneRock)]
    public void An_obstacle_a_blast_leaves_with_one_level_is_not_left_moving(string code, int after)
    {
        using var h = Make(Codes(code), Types);
        var p = h.Page;
        var victim = p.GetCandy(2, 1)!;
        var cause = p.GetCandy(0, 0)!;
        victim.ReadyRemove = true;
        victim.inMove = true;

        cause.Delete(victim.gameObject.Name, GameConfig.RowBomb);

        Assert.Same(victim, p.GetCandy(2, 1));
        Assert.Equal(after, victim.Lock);
        Assert.False(victim.inMove);
        Assert.False(victim.ReadyRemove);
        Assert.False(Hits(victim));
        if (code == "c")
        {
            // The tile at (2,2) is swapped in by hand: the run through the lock is found again.
            var b = p.GetCandy(2, 2)!;
            var d = p.GetCandy(2, 3)!;
            b.Name = d.Name;
            b.Type = d.Type;
            Assert.False(p.CheckChain(victim.gameObject.Name));
        }
    }
}
