using Quillaby.Testing;

namespace Quillaby.Tests.Blasts;

/// <summary>Two area bombs side by side over one lock: the second, set off by the first, breaks the lock before
/// the first's end pass comes to it. The lock is broken once, and nothing counts as a state the rules never make.</summary>
public class ChainedLockTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_lock_already_broken_by_a_chained_bomb_is_left_to_stand(int seed)
    {
        string[] cells = ["a a a a a", "a a b a a", "a a a a a", "a a a a a", "a a a a a"];
        string[] types = ["34343", "43534", "21143", "13434", "34343"];
        using var h = GameHarness.Board(cells, types, seed: seed, moves: 5, targets: "C5:99");
        Assert.True(h.RunUntilSettled());
        var p = h.Page;
        p.GetCandy(2, 2)!.SetBonus(GameConfig.Bomb);
        p.GetCandy(2, 3)!.SetBonus(GameConfig.Bomb);
        var locked = p.GetCandy(1, 2)!;
        Assert.Equal(GameConfig.OneLock, locked.Lock);

        h.Swipe(2, 0, 1, 0);
        Assert.True(h.RunUntilIdle());

        Assert.Empty(h.Anomalies);
        Assert.Equal(4, BotPlay.MovesLeft(p));
        Assert.Equal(GameConfig.NoneLock, locked.Lock);
        Assert.DoesNotContain(p.LOCKTILES, o => o.i == 1 && o.j == 2);
    }
}
