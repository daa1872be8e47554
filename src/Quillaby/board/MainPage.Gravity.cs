using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>Gravity and refill: where every tile goes when the board falls, and the new tiles.</summary>
public partial class MainPage
{
    /// <summary>Suffix under which a locked tile waits out a fall, so its cell reads as a gap.</summary>
    private const string LockedKeySuffix = "_l";

    /// <summary>Passes over one column before it is given up as unsettled.</summary>
    private const int MaxColumnPasses = 12;

    /// <summary>One in this many (from 1 to 99) new tiles at most is a drop item.</summary>
    private const int DropChance = 19;

    /// <summary>The fall of the whole board, computed at once; the tiles then play their moves.</summary>
    public void FallDownReal()
    {
        if (!Running(fallDownSoundTimer))
        {
            fallDownSoundTimer?.ClearInterval();
            fallDownSoundTimer?.StartIntervalOneTime(nameof(PlayDropClip), null, gameObject, 0.25f, 0);
        }
        Fall = true;

        // Locked tiles and rocks stay put: their cells read as gaps with no tile while the fall is computed.
        foreach (var lk in LOCKTILES)
        {
            if (Get2AryObj(Matrix, lk.i, lk.j) == null) continue;
            Set2AryObj(Matrix, lk.i, lk.j, "0");
            string key = FindName(lk.i, lk.j, "T");
            var c = GetCandyByName(key);
            if (c == null)
            {
                Session.Anomaly("fall.locked-tile-missing");
                continue;
            }
            RemoveTileByName(key);
            string locked = LockedName(lk.i, lk.j);
            c.gameObject.Name = locked;
            SetCandyByName(locked, c);
        }

        for (int j = 0; j < tile_col; j++) FallColomn(j, -1, -1);
        for (int i = tile_row - 1; i >= 0; i--) FallDiag(i);

        foreach (var lk in LOCKTILES)
        {
            if (Get2AryObj(Matrix, lk.i, lk.j) == null) continue;
            Set2AryObj(Matrix, lk.i, lk.j, "1");
            string key = FindName(lk.i, lk.j, "T");
            string locked = LockedName(lk.i, lk.j);
            var c = GetCandyByName(locked);
            if (c == null)
            {
                Session.Anomaly("fall.parked-tile-missing");
                continue;
            }
            RemoveTileByName(locked);
            c.gameObject.Name = key;
            SetCandy(lk.i, lk.j, c);
        }

        if (FallDownCheck != null && !(Running(FallDownCheck) && FallDownCheck.GetOnTimeLeftTime() >= FallTimeDelay))
        {
            FallDownCheck.ClearInterval();
            FallDownCheck.StartIntervalOneTime(nameof(FallDown2), null, gameObject, FallTimeDelay, 0);
        }
    }

    public void PlayDropClip() => PlaySound(GameConfig.DropClip, 1);

    /// <summary>Moves the tile of (i1, j1) to (i2, j2) in s seconds; it is keyed at its destination at once.</summary>
    public void MoveTile(int i1, int j1, int i2, int j2, float f, float s)
    {
        _ = f;
        var c = GetCandy(i1, j1);
        if (c == null) return;
        RemoveTileByName(FindName(i1, j1, "T"));
        c.gameObject.Name = FindName(i2, j2, "T");
        SetCandy(i2, j2, c);
        c.inMove = true;
        var p = c.gameObject.WorldPosition;
        c.Move(p.X * 100f, p.Y * 100f, CellX(j2), CellY(i2), s, Ease.Linear, nameof(EndMove), null);
    }

    private string? Cell(int i, int j) => Get2AryObj(Matrix, i, j);
    private int Hole(int i, int j) => Get2AryInt(HoleMatrix, i, j);
    private const int HoleEntrance = 2;
    private const int HoleExit = 3;

    /// <summary>Whether the empty exit (r, c) can still be fed: its partner is an entrance above it in the same
    /// column, holding a free tile or able to get one.</summary>
    public bool ExitCanFill(int r, int c)
    {
        var f = GetFon(r, c);
        if (f == null || f.HoleT_I < 0 || f.HoleT_J != c || f.HoleT_I >= r || Hole(f.HoleT_I, c) != HoleEntrance) return false;
        int pi = f.HoleT_I;
        if (GetCandy(pi, c) is { } t) return t.Lock == GameConfig.NoneLock;
        static bool Free(Candy? x) => x != null && x.Lock == GameConfig.NoneLock;
        if (!UpFall(pi, c)) return Free(GetCandy(pi - 1, c - 1)) || Free(GetCandy(pi - 1, c + 1));
        // fed straight: by a free tile above it, or by new tiles when the column is open to the top or a gap
        for (int i = pi - 1; i >= 0 && Cell(i, c) is { } m && m != "0"; i--)
        {
            if (Hole(i, c) == HoleEntrance) return false;
            if (GetCandy(i, c) is { } above) return above.Lock == GameConfig.NoneLock;
        }
        return true;
    }

    /// <summary>The row a tile comes to rest on when it falls from row r of column j.</summary>
    private int Descend(int r, int j, bool stopAtExit)
    {
        while (r + 1 < tile_row
               && Cell(r + 1, j) is { } m && m != "0"
               && GetCandy(r + 1, j) == null
               && (!stopAtExit || Hole(r + 1, j) != HoleExit)
               && Hole(r, j) != HoleEntrance)
            r++;
        return r;
    }

    /// <summary>The fall of column j; passes repeat while tiles still travel through its holes.</summary>
    public void FallColomn(int j, int ii, int tmp_t)
    {
        _ = ii; _ = tmp_t;
        for (int p = 0; p < MaxColumnPasses; p++)
        {
            if (!FallColomnPass(j)) return;
        }
        if (GameData.IsDebug) Scene.Log.Info(new string('d', 46));
    }

    /// <summary>One pass over column j from the bottom up; true when another pass is needed.</summary>
    private bool FallColomnPass(int j)
    {
        bool hasExit = false;
        for (int r = 0; r < tile_row; r++)
            if (Hole(r, j) == HoleExit) { hasExit = true; break; }

        int m = tile_row - 1;
        while (m >= 0 && Cell(m, j) == "0") m--;

        int pending = 0;
        bool again = false;
        for (; m >= -1; m--)
        {
            if (m == -1 || Cell(m, j) == "0")
            {
                if (pending == 0) continue;
                if (!UpFall(m + 1, j)) pending = 0; // reached diagonally instead
                else if (hasExit && m >= 0 && ExitBelow(m, j)) again = true; // the exit is fed through its hole first
                else
                {
                    Refill(m, j, pending);
                    pending = 0;
                }
                continue;
            }

            var tile = GetCandy(m, j);
            int hole = Hole(m, j);
            if (tile != null)
            {
                if (pending == 0) continue;
                if (hole == HoleEntrance)
                {
                    pending = 0;
                    continue;
                }
                int land = Descend(m, j, true);
                MoveTile(m, j, land, j, 0, FallTime);
                if (hasExit && land > m) again = true;
            }
            else if (hole != HoleExit)
            {
                pending = hole == HoleEntrance ? 1 : pending + 1;
            }
            else
            {
                var f = GetFon(m, j);
                int pi = f?.HoleT_I ?? -1, pj = f?.HoleT_J ?? -1;
                if (pj != j)
                {
                    if (GameData.IsDebug) Scene.Log.Info("not the same col======");
                }
                else if (GetCandy(pi, pj) == null)
                {
                    again = true;
                    if (GameData.IsDebug) Scene.Log.Info("In Candy Had be Delete=====================");
                }
                else
                {
                    int land = Descend(m, j, true);
                    MoveTile(pi, pj, land, j, 0, FallTime);
                    if (land > m) again = true;
                }
            }
        }
        return again;
    }

    private bool ExitBelow(int m, int j)
    {
        for (int r = m + 1; r < tile_row; r++)
            if (Hole(r, j) == HoleExit) return true;
        return false;
    }

    /// <summary>Makes <paramref name="pending"/> new tiles above the gap or top at row m of column j.</summary>
    private void Refill(int m, int j, int pending)
    {
        int b = m + 1;
        while (b < tile_row && Cell(b, j) == "0") b++;
        for (int k = 0; k < pending; k++)
        {
            int land = Descend(b, j, false);
            // Never on top of a tile that is already there: the refill is for empty cells only.
            if (GetCandy(land, j) != null) return;
            var c = NewFallTile(b - 1, j);
            float y = CellY(b - (2 * pending + 1 - k));
            var below = GetCandy(b + 1, j);
            if (below != null)
            {
                float h = below.gameObject.WorldPosition.Y * 100f - 1.5f * Size;
                if (y < h) y = h;
            }
            c.SetPostion(CellX(j), y);
            MoveTile(b - 1, j, land, j, 0, FallTime);
        }
    }

    /// <summary>A new tile keyed at (i, j): a drop item while some are still to come, else a random chip.</summary>
    private Candy NewFallTile(int i, int j)
    {
        string? typeName = null;
        int drop = GameConfig.NoneDrop;
        if (DropAry != null && DropNum < MaxDrop && Scene.Random.Range(1, 100) <= DropChance)
        {
            if (DropAry.Count > 0)
            {
                DropNum++;
                typeName = FindRandomTile("R");
                drop = DropAry[0];
                DropAry.RemoveAt(0);
                if (DropAry.Count == 0) DropAry = null;
            }
            else DropAry = null;
        }
        typeName ??= FindRandomTile(null);
        var c = MakeCandy(i, j, typeName);
        if (drop != GameConfig.NoneDrop) c.Drop = drop;
        SetCandy(i, j, c);
        return c;
    }

    /// <summary>Diagonal slides into the cells of row i that nothing reaches from straight above.</summary>
    public void FallDiag(int i)
    {
        for (int c = 0; c < tile_col; c++)
        {
            if (Cell(i, c) is null or "0" || Hole(i, c) == HoleExit) continue;
            if (GetCandy(i, c) != null || UpFall(i, c)) continue;
            var left = GetCandy(i - 1, c - 1);
            if (left != null && !left.inMove)
            {
                MoveTile(i - 1, c - 1, i, c, 0, FallTime);
                FallColomn(c - 1, -1, -1);
                continue;
            }
            var right = GetCandy(i - 1, c + 1);
            if (right != null && !right.inMove)
            {
                MoveTile(i - 1, c + 1, i, c, 0, FallTime);
                FallColomn(c + 1, -1, -1);
            }
        }
    }

    /// <summary>A tile made on an empty cell, with a bonus when one is given (the tiles runs leave).</summary>
    public void CreateCandy(int i, int j, int bonus, string? Name)
    {
        if (GetCandy(i, j) != null)
        {
            // A run's cell that a tile already holds again (one fell in, or a lock kept its own) gets no
            // bonus tile: a case of the rules, not a fault.
            if (GameData.IsDebug) Scene.Log.Debug("create: cell taken, no bonus tile");
            return;
        }
        PlaySound(GameConfig.CreateBounsClip, 1, 1);
        var c = MakeCandy(i, j, Name ?? FindRandomTile(null));
        if (bonus != GameConfig.NoneBouns)
        {
            c.SetBonus(bonus);
            NoteSpecialMade(bonus);
        }
        SetCandy(i, j, c);
        SetBonusTileById(c.id, c);
    }
}
