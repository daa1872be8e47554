using System.Globalization;

namespace Quillaby;

/// <summary>Hits on locks, rocks and stars, the neighbour checks that deal them, and a drop item leaving the board.</summary>
public partial class Candy
{
    /// <summary>Repeat guard of the lock and rock sounds: many hits in one step sound once.</summary>
    private const float ObstacleSoundGuard = 0.3f;

    partial void RemoveLockPart()
    {
        var p = gameObject.WorldPosition;
        switch (Lock)
        {
            case GameConfig.TwoLock:
                Session.Sound?.PlaySound(GameConfig.LockClip, 1, ObstacleSoundGuard);
                Lock = GameConfig.OneLock;
                // A blast marks its victims as moving; a lock that survives the hit must match again.
                // The lock setter has already turned the pointer hits off, so only the flag is cleared.
                _inMove = false;
                Game?.AddScorePos(GameConfig.lock1S, p.X, p.Y);
                Game?.DropLockAtPos(GameConfig.TwoLock, p.X, p.Y);
                break;
            case GameConfig.OneLock:
                Session.Sound?.PlaySound(GameConfig.LockCrushClip, 1, ObstacleSoundGuard);
                Lock = GameConfig.NoneLock;
                Game?.RemoveLOCKTILESByName(gameObject.Name);
                Game?.AddScorePos(GameConfig.lock2S, p.X, p.Y);
                Game?.DropLockAtPos(GameConfig.OneLock, p.X, p.Y);
                // The tile stays on the board, free.
                inMove = false;
                break;
        }
    }

    partial void RemoveRockPart()
    {
        var p = gameObject.WorldPosition;
        switch (Lock)
        {
            case GameConfig.TwoRock:
                Session.Sound?.PlaySound(GameConfig.LockClip, 1, ObstacleSoundGuard);
                Lock = GameConfig.OneRock;
                _inMove = false;
                Game?.DropLockAtPos(GameConfig.TwoRock, p.X, p.Y);
                break;
            case GameConfig.OneRock:
                Session.Sound?.PlaySound(GameConfig.LockCrushClip, 1, ObstacleSoundGuard);
                Lock = GameConfig.NoneLock;
                Game?.RemoveLOCKTILESByName(gameObject.Name);
                Game?.DropLockAtPos(GameConfig.OneRock, p.X, p.Y);
                inMove = false;
                // No explosion, score or floor check: the rock just goes and the fall fills its cell.
                Dispose();
                break;
        }
    }

    partial void RemoveStarPart()
    {
        if (!isStar) return;
        hadRemove = true;
        SetPointerHits(false);
        var p = gameObject.WorldPosition;
        Game?.DropLockAtPos(GameConfig.OneStar, p.X, p.Y);
        Dispose();
    }

    partial void checkRoundRockPart()
    {
        foreach (var c in Neighbours())
            if (c.isRock && !c.ReadyRemove && !c.hadRemove) c.RemoveRock();
    }

    partial void checkRoundStarPart()
    {
        // A star already marked by a blast in this step is hit all the same.
        foreach (var c in Neighbours())
            if (c.isStar && !c.hadRemove) c.RemoveStar();
    }

    /// <summary>The tiles on the four sides of this tile's cell, in the order of <see cref="GameConfig.RoundAry"/>.
    /// Each is looked up when its turn comes, so a hit that removes one tile is seen by the next.</summary>
    private IEnumerable<Candy> Neighbours()
    {
        var game = Game;
        if (game == null) yield break;
        string name = gameObject.Name;
        int i = MainPage.FindI(name), j = MainPage.FindJ(name);
        if (i < 0 || j < 0) yield break;
        var round = GameConfig.RoundAry;
        for (int k = 0; k + 1 < round.Count; k += 2)
        {
            var c = game.GetCandy(i + round[k], j + round[k + 1]);
            if (c != null && c != this) yield return c;
        }
    }

    /// <summary>A drop item that reached the bottom row leaves the board and asks for a fall.</summary>
    public void RemoveDrop()
    {
        var game = Game;
        LeaveBoard();
        game?.CallFallDown(0.4f);
        var p = gameObject.WorldPosition;
        game?.DropLockAtPos(Drop, p.X, p.Y);
        // No explosion, score or floor check.
        Dispose();
    }

    /// <summary>Whether a drop-item code is one the tile can show.</summary>
    public static bool IsDropCode(int value) => value is GameConfig.Drop1 or GameConfig.Drop2;

    /// <summary>The log line of a drop-item code that is neither <c>Drop1</c> nor <c>Drop2</c>.</summary>
    internal static string BadDropLine(int value) =>
        "Drop=error=====no such drop item " + value.ToString(CultureInfo.InvariantCulture);
}
