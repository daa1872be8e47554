using System.Globalization;

namespace Quillaby;

/// <summary>Runs of three or more: finding them, grouping them, removing them and the bonus tiles they leave.</summary>
public partial class MainPage
{
    /// <summary>Time <see cref="FindBlow"/> reports when groups were removed but no bonus blast was set off.</summary>
    public const float PlainRunTime = 0.3f;

    /// <summary>Step time of a fall that only fills empty cells, and of one that follows a match.</summary>
    public const float FillFallTime = 0.15f, MatchFallTime = 0.28f;

    // The marks of the last search, cleared for the next: a search runs many times a move, always to its end
    // before the next one starts, and its marks are read only while it runs.
    private List<List<string>>? _searchMarks;

    private List<List<string>> SearchMarks()
    {
        var m = _searchMarks;
        if (m == null || m.Count != tile_row || (tile_row > 0 && m[0].Count != tile_col))
        {
            m = new List<List<string>>(tile_row);
            for (int r = 0; r < tile_row; r++) m.Add(new List<string>(tile_col));
            _searchMarks = m;
        }
        foreach (var row in m)
        {
            row.Clear();
            for (int c = 0; c < tile_col; c++) row.Add("0");
        }
        return m;
    }

    /// <summary>One search for runs from a list of start cells. Groups land in the page's <see cref="GameHash"/>.</summary>
    public class FindChain
    {
        public bool done;
        public List<List<string>> Matrix1 = NoMarks;
        private static readonly List<List<string>> NoMarks = new();
        public int chk;
        public List<IJObj> point;
        public MainPage Page;

        public FindChain(MainPage Page, int chk, List<IJObj> point)
        {
            this.Page = Page;
            this.chk = chk;
            this.point = point;
        }

        public bool findChain()
        {
            var p = Page;
            Matrix1 = p.SearchMarks();

            foreach (var o in point)
            {
                int i = o.i, j = o.j;
                var tile = p.GetCandy(i, j);
                if (tile == null || Get2AryObj(Matrix1, i, j) == "no" || Get2AryObj(p.Matrix, i, j) == "0" || tile.inMove) continue;
                string key = MatchKey(i, j);
                if (p.GameHash.Remove(key)) p.Session.Anomaly("match.key-taken");
                var M = new TmpArray();
                p.GameHash[key] = M;
                done = FindMatch(i, j, M);
                if (M.Count <= 2) p.GameHash.Remove(key);
            }

            bool canFill = chk == 1 && !done && HasCellToFill();
            if (canFill)
            {
                done = true;
                p.FallTime = FillFallTime;
            }
            else p.FallTime = MatchFallTime;
            return done;
        }

        /// <summary>An empty cell that a fall can still fill: an exit hole, or a cell under a free tile.</summary>
        private bool HasCellToFill()
        {
            var p = Page;
            for (int r = 0; r < p.tile_row; r++)
                for (int c = 0; c < p.tile_col; c++)
                {
                    if (p.GetCandy(r, c) != null) continue;
                    if (Get2AryInt(p.HoleMatrix, r, c) == 3)
                    {
                        // An exit with no entrance above it in its column is never fed: waiting for it would
                        // keep the turn from ever ending, so it counts as settled.
                        if (p.ExitCanFill(r, c)) return true;
                        continue;
                    }
                    if (Get2AryObj(p.Matrix, r, c) is null or "0") continue;
                    // A tile on a hole entrance leaves through the hole, never straight down.
                    bool above = IsFree(p.GetCandy(r - 1, c)) && Get2AryInt(p.HoleMatrix, r - 1, c) != 2;
                    if (above || IsFree(p.GetCandy(r - 1, c - 1)) || IsFree(p.GetCandy(r - 1, c + 1)))
                        return true;
                }
            return false;
        }

        private static bool IsFree(Candy? c) => c != null && c.Lock == GameConfig.NoneLock;

        /// <summary>Partner cells of the six run patterns, tried in this order, and the order their cells are taken.</summary>
        private static readonly (int di, int dj)[][] Patterns =
        {
            new[] { (-1, 0), (0, 0), (1, 0) },
            new[] { (2, 0), (0, 0), (1, 0) },
            new[] { (-2, 0), (0, 0), (-1, 0) },
            new[] { (0, 2), (0, 0), (0, 1) },
            new[] { (0, -1), (0, 0), (0, 1) },
            new[] { (0, -2), (0, 0), (0, -1) },
        };

        /// <summary>Grows group M through every run that passes cell (i, j), depth first.</summary>
        public bool FindMatch(int i, int j, TmpArray M)
        {
            var tile = Page.GetCandy(i, j);
            if (tile == null) return done;
            int t = tile.Type;
            // Unique types (rocks, drop items, stars) never take part in runs.
            if (t >= GameConfig.MaxCandy) return done;
            foreach (var cells in Patterns)
            {
                // cells[1] is the cell itself; the other two are the partners.
                if (!IsPartner(i + cells[0].di, j + cells[0].dj, t) || !IsPartner(i + cells[2].di, j + cells[2].dj, t)) continue;
                done = true;
                foreach (var (di, dj) in cells) Take(i + di, j + dj, M);
            }
            return done;
        }

        private bool IsPartner(int i, int j, int t)
        {
            var c = Page.GetCandy(i, j);
            return c != null && c.Type == t && !c.inMove;
        }

        private void Take(int i, int j, TmpArray M)
        {
            string? mark = Get2AryObj(Matrix1, i, j);
            if (mark == null || mark == "no") return;
            ClearM(i, j, M);
            FindMatch(i, j, M);
        }

        public void ClearM(int i, int j, TmpArray M)
        {
            Set2AryObj(Matrix1, i, j, "no");
            M.Add(new IJObj(i, j));
        }
    }

    /// <summary>Key of the group found from a start cell: "sY", row, "X", column, "A".</summary>
    public static string MatchKey(int i, int j) => CellName(i, j, 4);

    /// <summary>True when the tile under that position name is in no run. Leaves no groups behind.</summary>
    public bool CheckChain(string name)
    {
        var search = new FindChain(this, 0, new List<IJObj> { new IJObj(FindI(name), FindJ(name)) });
        bool found = search.findChain();
        GameHash.Clear();
        return !found;
    }

    /// <summary>A type name for a changing tile that makes no run, or null (the tile keeps its type).</summary>
    public string? FindAvailableType(Candy c)
    {
        int a = c.Type;
        var chips = new List<int>(GameConfig.map[level - 1].chips);
        while (chips.Count > 0)
        {
            int k = Scene.Random.Range(0, chips.Count);
            int d = chips[k];
            chips.RemoveAt(k);
            if (d + 1 == a) continue;
            string typeName = "slide" + (d + 1).ToString(CultureInfo.InvariantCulture);
            c.SetTempName(typeName);
            if (CheckChain(c.gameObject.Name)) return typeName;
        }
        c.ResumeName();
        return null;
    }

    /// <summary>Resolves every group in <see cref="GameHash"/> in row order of their start cells.
    /// 0 when there was none, <see cref="PlainRunTime"/> when no bonus blast was set off, else the longest blast time.</summary>
    public float FindBlow()
    {
        float result = 0;
        for (int r = 0; r < tile_row; r++)
        {
            for (int c = 0; c < tile_col; c++)
            {
                string key = MatchKey(r, c);
                if (!GameHash.TryGetValue(key, out var M)) continue;
                int idx = GetMiddle(M);
                string? Name = M.Count > 0 ? GetCandy(M.Get(0).i, M.Get(0).j)?.Name : null;
                for (int k = 0; k < M.Count; k++)
                    result = MathF.Max(result, Blow(M.Get(k).i, M.Get(k).j));
                // Once the level is won or lost no more bonus tiles are made.
                if (idx >= 0 && M.Count > 0 && GameState == GameConfig.GamePlay)
                {
                    var at = M.Get(idx);
                    AttachBonus(at.i, at.j, M.Count, IsOneLine(M), 0, Name);
                }
                GameHash.Remove(key);
                if (result == 0) result = PlainRunTime;
            }
        }
        return result;
    }

    /// <summary>Index in M of the cell that gets the group's bonus tile, or -1 for none.</summary>
    public int GetMiddle(TmpArray M)
    {
        if (M.Count == 0) return -1;
        float mi = 0, mj = 0;
        for (int k = 0; k < M.Count; k++)
        {
            mi += M.Get(k).i;
            mj += M.Get(k).j;
        }
        mi /= M.Count;
        mj /= M.Count;

        int idx = 0;
        float best = 99;
        for (int k = 0; k < M.Count; k++)
        {
            float d = MathF.Abs(mj - M.Get(k).j) + MathF.Abs(mi - M.Get(k).i);
            if (d >= best) continue;
            idx = k;
            if (d < 0.6f) break;
            best = d;
        }

        if (M.Count <= 3) return -1;
        var tile = GetCandy(M.Get(idx).i, M.Get(idx).j);
        if (tile == null) return -1;
        if (tile.Lock == GameConfig.NoneLock && tile.Drop == GameConfig.NoneDrop && !tile.isStar) return idx;
        // A locked cell keeps its tile; the bonus goes next to it in the group.
        return idx == 0 ? idx + 1 : idx - 1;
    }

    /// <summary>1 when every cell of M is in one row, else 2 when in one column, else 0.</summary>
    public int IsOneLine(TmpArray M)
    {
        if (M.Count == 0) return 1;
        bool row = true, col = true;
        for (int k = 1; k < M.Count; k++)
        {
            if (M.Get(k).i != M.Get(0).i) row = false;
            if (M.Get(k).j != M.Get(0).j) col = false;
        }
        return row ? 1 : col ? 2 : 0;
    }

    /// <summary>The bonus kind a group of M cells of that shape leaves.</summary>
    public static int BonusKindOf(int M, int oneLine)
    {
        if (M <= 3) return GameConfig.NoneBouns;
        if (M == 4) return oneLine == 1 ? GameConfig.RowBomb : GameConfig.ColBomb;
        if (M == 5) return oneLine is 1 or 2 ? GameConfig.LightBomb : GameConfig.Bomb;
        return GameConfig.HoleBomb;
    }

    /// <summary>Makes the bonus tile of a group of M cells at (i, j); <paramref name="select"/> is not used.</summary>
    public void AttachBonus(int i, int j, int M, int oneLine, int select, string? Name)
    {
        if (Get2AryObj(Matrix, i, j) is null or "0") return;
        int kind = BonusKindOf(M, oneLine);
        if (kind == GameConfig.NoneBouns) return;
        // The new tile goes on the emptied cell; an occupied cell gets none.
        CreateCandy(i, j, kind, Name);
    }

    /// <summary>Removes the tile at (i, j) as part of a group, or hits its obstacle. Returns the blast time it set off.</summary>
    public float Blow(int i, int j)
    {
        var c = GetCandy(i, j);
        if (c == null || c.ReadyRemove) return 0;
        if (c.Lock == GameConfig.NoneLock && c.Drop == GameConfig.NoneDrop && !c.isStar)
        {
            if (c.bonus != GameConfig.NoneBouns) return BlowBonusTile(c, i, j);
            c.Delete(FindName(i, j, "T"), GameConfig.NoneBouns);
            return 0;
        }
        c.ReadyRemove = false;
        if (c.isRock) c.RemoveRock();
        else if (c.isLock) c.RemoveLock();
        else if (c.isStar) c.RemoveStar();
        return 0;
    }

    /// <summary>A matched bonus tile fires its blast; the page waits the blast's time before the fall.</summary>
    public float BlowBonusTile(Candy c, int i, int j)
    {
        return c.BlowBouns(i, j);
    }

    /// <summary>True when some cell of the list has that id.</summary>
    public bool CheckContainIJ(List<IJObj> Ary, int id)
    {
        foreach (var o in Ary)
            if (o.id == id) return true;
        return false;
    }
}
