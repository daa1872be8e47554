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
    /// <summary>Runs the move search now and returns the hint arrows it showed, if any.</summary>
    private Engine.SceneObject? ShowFirstHint()
    {
        CheckMatches();
        return HintArrowsObj;
    }
}

public partial class MainPage
{
    public void RemoveChangeCandy(Candy c) => CHANGETILES.Remove(c);
    public void RemoveStarCandy(Candy c) => STARTILES.Remove(c);

    /// <summary>The lock or rock of the cell read from a tile name is gone: the cell leaves the list and is open again.</summary>
    public void RemoveLOCKTILESByName(string Name)
    {
        int i = FindI(Name), j = FindJ2(Name);
        for (int k = 0; k < LOCKTILES.Count; k++)
        {
            if (LOCKTILES[k].i != i || LOCKTILES[k].j != j) continue;
            LOCKTILES.RemoveAt(k);
            if (Get2AryObj(Matrix, i, j) != null) Set2AryObj(Matrix, i, j, "1");
            return;
        }
    }

    /// <summary>Every changing tile takes its next type, in the order they were set up.</summary>
    public void ChangeCandyName()
    {
        foreach (var c in CHANGETILES.ToArray())
            if (c.Game == this && !c.hadRemove) c.ChangeName();
    }
}

/// <summary>Drop items leaving the board, and the pieces that broken obstacles and leaving items release.</summary>
public partial class MainPage
{
    /// <summary>The piece released where an obstacle breaks or a drop item leaves.</summary>
    public Engine.Template? DropLock_link;

    /// <summary>Takes every drop item standing on the bottom row off the board; true when one went
    /// (a fall has then been asked for).</summary>
    public bool CheckButtonCandy()
    {
        bool removed = false;
        for (int c = 0; c < tile_col; c++)
        {
            var tile = GetCandy(lastRow, c);
            if (tile == null || tile.Drop == GameConfig.NoneDrop) continue;
            DropNum--;
            tile.RemoveDrop();
            removed = true;
        }
        return removed;
    }

    /// <summary>A piece of kind Type at world (x, y): it flies to its goal slot, falls away or bursts.</summary>
    public void DropLockAtPos(int Type, float x, float y)
    {
        if (DropLock_link == null) return;
        var o = DropLock_link.Instantiate(gameObject);
        var piece = o.GetComponent<DropLock>();
        if (piece == null)
        {
            o.Destroy();
            return;
        }
        piece.Game = this;
        piece.init(Type, x, y);
    }
}

/// <summary>The bursts of broken rocks, locks and stars.</summary>
public partial class MainPage
{
    public Engine.Template? Exp_Rock, Exp_Lock, Exp_Star;

    public void ShowExplisionRock(float postion_x, float postion_y, float postion_z) => ShowBurst(Exp_Rock, postion_x, postion_y, postion_z);
    public void ShowExplisionLock(float postion_x, float postion_y, float postion_z) => ShowBurst(Exp_Lock, postion_x, postion_y, postion_z);
    public void ShowExplisionStar(float postion_x, float postion_y, float postion_z) => ShowBurst(Exp_Star, postion_x, postion_y, postion_z);

    /// <summary>A copy of a burst at world (x, y, z), not rotated, child of the page, drawn on "Effect".</summary>
    private void ShowBurst(Engine.Template? burst, float x, float y, float z)
    {
        if (burst == null) return;
        var o = burst.Instantiate(gameObject);
        o.WorldPosition = new System.Numerics.Vector3(x, y, z);
        o.LocalEuler = System.Numerics.Vector3.Zero;
        foreach (var r in Candy.Renderers(o)) r.sortingLayerName = "Effect";
    }
}
