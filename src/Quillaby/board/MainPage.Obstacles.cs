namespace Quillaby;

/// <summary>Locks, rocks, stars and changing tiles on the board.</summary>
public partial class MainPage
{
    public void AttachLock(int i, int j, int lockType)
    {
        var c = GetCandy(i, j);
        if (c == null) return;
        c.Lock = lockType;
        LOCKTILES.Add(new IJObj(i, j));
    }

    public Candy? FindLock(int lockType)
    {
        for (int i = 0; i < tile_row; i++)
            for (int j = 0; j < tile_col; j++)
            {
                var c = GetCandy(i, j);
                if (c != null && c.Lock == lockType) return c;
            }
        return null;
    }
}

/// <summary>Move search and the idle hint.</summary>
public partial class MainPage
{
    public Engine.SceneObject? HintArrowsObj;

    /// <summary>Runs the move search now and returns the hint arrows it showed, if any.</summary>
    private Engine.SceneObject? ShowFirstHint()
    {
        CheckMatches();
        return HintArrowsObj;
    }

    partial void CheckMatchesPart();
    public void CheckMatches() => CheckMatchesPart();
}

public partial class MainPage
{
    public void RemoveChangeCandy(Candy c) => CHANGETILES.Remove(c);
    public void RemoveStarCandy(Candy c) => STARTILES.Remove(c);
}
