namespace Quillaby.Testing;

public sealed partial class GameHarness
{
    /// <summary>The settled board of this game; null and why when it does not take input now.</summary>
    public BoardSnapshot? Snapshot(out string error) => BoardSnapshot.Take(Page, out error);

    /// <summary>Puts a snapshot into this game, once its own board has settled; false and one line why when it does not fit.</summary>
    public bool Restore(BoardSnapshot snapshot, out string error)
    {
        RunUntilSettled();
        return snapshot.Restore(Page, out error);
    }

    /// <summary>Runs until the board takes input and the opening wave has shown every cell; false on timeout.</summary>
    public bool RunUntilSettled(float maxSeconds = 60)
    {
        float end = Time + maxSeconds;
        while (Time < end)
        {
            if (!RunUntilIdle(end - Time)) return false;
            if (!Page.StillAppearing()) return true;
            _host.Frame();
        }
        return IsIdle() && !Page.StillAppearing();
    }

    /// <summary>A new game of the same level as this one (a built-in level, or this game's level record), tips off,
    /// its progress kept where this one's is.</summary>
    public GameHarness Twin(int seed)
    {
        int level = Page.level;
        return level <= GameConfig.LevelCount ? Level(level, seed, onDisk: OnDisk) : Record(Game.GameConfig.map[level - 1], seed, OnDisk);
    }

    /// <summary>A game of <paramref name="level"/> (a built-in one, or <paramref name="record"/>) on the board of a snapshot.</summary>
    public static GameHarness FromSnapshot(int level, BoardSnapshot snapshot, int seed = 1, LevelData? record = null)
    {
        var h = record == null ? Level(level, seed) : Record(record, seed);
        if (!h.Restore(snapshot, out string error))
        {
            h.Dispose();
            throw new InvalidDataException(error);
        }
        return h;
    }
}
