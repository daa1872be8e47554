/*
 * Builds the two still layers of the board from the level's grid: floor tiles in FontArrays and
 * border holders in BorderArrays, both indexed by row and column. DrawGameFon reads each cell's
 * code for its look, direction and hole, counts the open cells in NTiles, and hands the holes to
 * PairHole. DrawGameBorder compares each open cell with its neighbours to choose edges and
 * corners; it also asks for candies and DropAry, so these must be set first for the drop exits to
 * show. Both layers start at alpha 0, and the fade finds them through GetFon and GetBorder.
 */
using System.Globalization;
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>The floor under the open cells (shades, layers, walls, holes) and the board's border.</summary>
public partial class MainPage
{
    /// <summary>Builds a floor tile under every open cell, then pairs the holes.</summary>
    public void DrawGameFon()
    {
        var tmpHole = new List<fontileScript>();
        NTiles = 0;
        FontArrays = new List<List<fontileScript?>>();
        for (int r = 0; r < tile_row; r++)
        {
            var row = new List<fontileScript?>();
            for (int c = 0; c < tile_col; c++)
            {
                // A closed cell still gets a null entry, which keeps the list index equal to the
                // column.
                string? cell = Get2AryObj(Matrix, r, c);
                if (cell == null || cell == "0" || fontTile_link == null)
                {
                    row.Add(null);
                    continue;
                }
                // The fades compare their count of finished holders with this total.
                NTiles++;
                var go = fontTile_link.Instantiate(fon);
                var f = go.GetComponent<fontileScript>() ?? go.AddComponent<fontileScript>();
                f.Game = this;
                // The name carries the row and column; PairHole reads them back from it, so it
                // must be set before pairing.
                go.Name = FindName(r, c, "F");
                f.SetPostion(CellX(c), CellY(r));
                // Checkerboard with shade 1 at the top-left cell.
                f.setBg(c % 2 == r % 2 ? 1 : 2);

                string code = levelCode(r, c) ?? "";
                // Floor look, direction and hole are tested separately, so one code can set all
                // three. Within the first two groups the first match wins: "kl" gives frame 4 and
                // DirectLeft, while "fk" gives frame 3.
                if (code.Contains('f')) f.gotoAndStop(3);
                else if (code.Contains('k')) f.gotoAndStop(4);

                if (code.Contains('l')) f.DirectLock = GameConfig.DirectLeft;
                else if (code.Contains('t')) f.DirectLock = GameConfig.DirectTop;
                else if (code.Contains('r')) f.DirectLock = GameConfig.DirectRight;
                else if (code.Contains('q')) f.DirectLock = GameConfig.DirectButton;

                if (code.Contains('i'))
                {
                    f.HoleType = GameConfig.HoleIn;
                    f.HoleId = GetNumFromString(code);
                    tmpHole.Add(f);
                }
                if (code.Contains('o'))
                {
                    f.HoleType = GameConfig.HoleOut;
                    f.HoleId = GetNumFromString(code);
                    tmpHole.Add(f);
                }
                // Shown later, cell by cell, with the board.
                f.alpha = 0;
                row.Add(f);
            }
            FontArrays.Add(row);
        }
        // Runs after the whole grid is read, since a hole's partner may lie in a later row.
        PairHole(tmpHole);
    }

    /// <summary>Pairs hole cells with equal numbers, first come first paired.</summary>
    public void PairHole(List<fontileScript> tmpHole)
    {
        int rounds = 0;
        // Each round takes out one or two holes, so the list always shrinks; the cap limits it to
        // 500 rounds.
        while (tmpHole.Count > 0 && rounds++ < 500)
        {
            var A = tmpHole[0];
            tmpHole.RemoveAt(0);
            // Only the number is compared, not HoleType. Holes numbered 1, 2, 1, 2 in reading
            // order pair first with third, then second with fourth.
            int k = tmpHole.FindIndex(h => h.HoleId == A.HoleId);
            if (k < 0)
            {
                // A hole left alone is reported and keeps its HoleT_I and HoleT_J as they were.
                Session.Anomaly("hole.no-partner");
                continue;
            }
            var B = tmpHole[k];
            tmpHole.RemoveAt(k);
            // The link is written both ways, so either hole can find the other.
            A.HoleT_I = FindI(B.gameObject.Name);
            A.HoleT_J = FindJ2(B.gameObject.Name);
            B.HoleT_I = FindI(A.gameObject.Name);
            B.HoleT_J = FindJ2(A.gameObject.Name);
        }
    }

    /// <summary>Builds a border holder for every cell and the border pieces round the open cells.</summary>
    public void DrawGameBorder()
    {
        BorderArrays = new List<List<Sprite>>();
        int H = tile_row, W = tile_col;
        // Pieces are placed by WorldPosition, so the offsets are Size and border_size divided by
        // 100, unlike the values given to SetPostion.
        float s = Size / 100f, b = border_size / 100f;
        for (int r = 0; r < H; r++)
        {
            // Closed cells get a holder too, without pieces, so the fade wave can cross gaps in
            // the board.
            var row = new List<Sprite>();
            for (int c = 0; c < W; c++)
            {
                var go = Sprite_Link != null ? Sprite_Link.Instantiate(bor) : new SceneObject("Sprite", bor);
                var holder = go.GetComponent<Sprite>() ?? go.AddComponent<Sprite>();
                go.Name = FindName(r, c, "B");
                // Row 0 is the highest: with 9 rows it lies at GlobalY + 9 * Size, and row 8 at
                // GlobalY + Size.
                holder.SetPostion(GlobalX + Size * c, GlobalY + Size * (tile_row - r));
                var pos = go.WorldPosition;
                float x = pos.X, y = pos.Y;

                if (MatrixInt(r, c) > 0)
                {
                    // A side is bare at the edge of the grid or next to a closed cell. Testing the
                    // edge first avoids asking for a cell outside.
                    bool up = r == 0 || !IsOpen(r - 1, c);
                    bool down = r == H - 1 || !IsOpen(r + 1, c);
                    bool left = c == 0 || !IsOpen(r, c - 1);
                    bool right = c == W - 1 || !IsOpen(r, c + 1);

                    if (up) Piece(go, border_u_link, x, y + b);
                    if (down) Piece(go, border_d_link, x, y - s);
                    if (left) Piece(go, border_l_link, x - b, y);
                    if (right) Piece(go, border_r_link, x + s, y);
                    // Outer corners need two bare sides that meet. An open cell with closed cells
                    // all round gets four edges and four corners.
                    if (up && right) Piece(go, border_ru_link, x + s, y + b);
                    if (down && right) Piece(go, border_rd_link, x + s, y - s);
                    if (up && left) Piece(go, border_lu_link, x - b, y + b);
                    if (down && left) Piece(go, border_ld_link, x - b, y - s);
                    // Inner corners where the board goes on diagonally past an open edge.
                    if (r > 0 && up && c + 1 < W && IsOpen(r - 1, c + 1)) Piece(go, border_ird_link, x + s - b, y + b);
                    // For example, with (1, 1) open, (0, 1) closed and (0, 0) open, the upper edge
                    // of (1, 1) gets its left inner corner here.
                    if (r > 0 && up && c > 0 && IsOpen(r - 1, c - 1)) Piece(go, border_ild_link, x, y + b);
                    if (r + 1 < H && down && c + 1 < W && IsOpen(r + 1, c + 1)) Piece(go, border_iru_link, x + s - b, y - s);
                    if (r + 1 < H && down && c > 0 && IsOpen(r + 1, c - 1)) Piece(go, border_ilu_link, x, y - s);
                    // Where drop items leave the board.
                    if (DropAry != null && r == lastRow && GetCandy(r, c) != null && DropButton_link is { Length: > 0 } exits)
                        Piece(go, exits[c % 2 < exits.Length ? c % 2 : 0], x + 0.26f, y - 0.7f);
                }
                // Appear refuses a holder whose alpha is above 0, so the fade-in depends on this
                // start value.
                holder.alpha = 0;
                row.Add(holder);
            }
            BorderArrays.Add(row);
        }
    }

    /// <summary>The floor tile at (i, j), or none outside the board or under a "0" cell.</summary>
    public fontileScript? GetFon(int i, int j)
    {
        if (i < 0 || j < 0 || i >= tile_row || j >= tile_col) return null;
        // The lists can be shorter than the grid, while they are being built or after ClearBoard,
        // so their own counts are checked as well.
        if (FontArrays == null || i >= FontArrays.Count || j >= FontArrays[i].Count) return null;
        return FontArrays[i][j];
    }

    /// <summary>The border holder at (i, j), or none outside the board.</summary>
    public Sprite? GetBorder(int i, int j)
    {
        if (i < 0 || j < 0 || i >= tile_row || j >= tile_col) return null;
        if (BorderArrays == null || i >= BorderArrays.Count || j >= BorderArrays[i].Count) return null;
        return BorderArrays[i][j];
    }

    /// <summary>
    /// The same test as in DrawGameFon, so a missing cell counts as closed.
    /// </summary>
    private bool IsOpen(int i, int j)
    {
        string? m = Get2AryObj(Matrix, i, j);
        return m != null && m != "0";
    }

    /// <summary>
    /// Missing or non-numeric text reads as 0, and such a cell gets no border pieces of its own.
    /// </summary>
    private int MatrixInt(int i, int j) =>
        int.TryParse(Get2AryObj(Matrix, i, j), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    /// <summary>
    /// A missing template leaves out just that piece. The position is set in world space after
    /// parenting, so the holder's own place is not added to it.
    /// </summary>
    private static void Piece(SceneObject holder, Template? template, float x, float y)
    {
        if (template == null) return;
        var o = template.Instantiate(holder);
        o.WorldPosition = new Vector3(x, y, 0);
    }
}
