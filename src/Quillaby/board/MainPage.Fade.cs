/*
 * Fades the board in and out as a wave of cells, then tears it down. Appear and Disapear put a
 * per-frame handler on one border sprite, and past half alpha that handler starts the neighbouring
 * cells. Both waves count finished cells in NTiles1, which must be 0 at the start, and act when it
 * equals NTiles: the opening one sets GameState to play, the closing one clears the board before
 * the won or lost result is shown.
 */
using System.Collections;

namespace Quillaby;

/// <summary>The board's fade-in and fade-out waves, and clearing it away.</summary>
public partial class MainPage
{
    private static readonly (int di, int dj)[] WaveOrder =
        { (-1, 0), (1, 0), (0, -1), (0, 1), (-1, -1), (1, 1), (1, -1), (-1, 1) };

    public void Appear(int i, int j)
    {
        var piece = GetBorder(i, j);
        // The border's alpha records the wave's progress: above 0 the cell has been reached, so
        // repeated calls from its neighbours end here. isRunning covers a handler that is set but
        // has not stepped yet.
        if (piece == null || piece.alpha > 0 || piece.isRunning()) return;
        piece.onEnterFrame(nameof(Appearing), new Hashtable { ["Obj"] = piece, ["I"] = i, ["J"] = j, ["target"] = gameObject });
    }

    public void Appearing(Hashtable para)
    {
        if (para["Obj"] is not Sprite piece || piece.IsDestroyed) return;
        int I = (int)para["I"]!, J = (int)para["J"]!;
        // From 0 the steps go 0.15, 0.30, 0.45, 0.60: the fourth is the first above 0.5 and wakes
        // the neighbours, the seventh is capped at 1 and counted.
        float a = MathF.Min(piece.alpha + 0.15f, 1);
        SetCellAlpha(piece, I, J, a);
        if (piece.alpha >= 1)
        {
            NTiles1++;
            if (NTiles1 == NTiles)
            {
                NTiles1 = 0;
                GameState = GameConfig.GamePlay;
                if (level == 1 && Start_Hint == -1 && GameData.HintAt(0) > 0)
                {
                    Start_Hint = 0;
                    ShowHint(new Hashtable { ["N"] = 0, ["DelayTime"] = 0.0f });
                }
                if (Start_Hint != 0) StartIdleHint();
            }
            piece.RemoveEnterFrame();
        }
        else if (piece.alpha > 0.5f)
        {
            foreach (var (di, dj) in WaveOrder) Appear(I + di, J + dj);
        }
    }

    /// <summary>The opening wave has not reached every cell yet: play may already be on, but a tile not yet
    /// shown takes no press.</summary>
    public bool StillAppearing()
    {
        // Cells dimmed by the closing wave are below 1 too, so they also give true.
        foreach (var row in BorderArrays)
            foreach (var piece in row)
                if (piece is { IsDestroyed: false } && piece.alpha < 1) return true;
        return false;
    }

    public void Disapear(int i, int j)
    {
        var piece = GetBorder(i, j);
        if (piece == null || piece.alpha <= 0 || piece.isRunning()) return;
        piece.onEnterFrame(nameof(Disapearing), new Hashtable { ["Obj"] = piece, ["I"] = i, ["J"] = j, ["target"] = gameObject });
    }

    public void Disapearing(Hashtable para)
    {
        if (para["Obj"] is not Sprite piece || piece.IsDestroyed) return;
        int I = (int)para["I"]!, J = (int)para["J"]!;
        float a = piece.alpha - 0.15f;
        SetCellAlpha(piece, I, J, a);
        if (piece.alpha <= 0)
        {
            NTiles1++;
            // Must come before ClearBoard, which disposes of this same piece.
            piece.RemoveEnterFrame();
            if (NTiles1 == NTiles)
            {
                NTiles1 = 0;
                ClearBoard();
                if (GameState == GameConfig.GameWin) ShowLevelCompleteInfo();
                else if (GameState == GameConfig.GameLost) ShowGameOverInfo();
            }
        }
        else if (piece.alpha < 0.5f)
        {
            foreach (var (di, dj) in WaveOrder) Disapear(I + di, J + dj);
        }
    }

    /// <summary>
    /// The tile is looked up anew on each step, so whichever one holds the cell now takes the
    /// alpha; a cell without tile or background is fine.
    /// </summary>
    private void SetCellAlpha(Sprite piece, int i, int j, float a)
    {
        piece.alpha = a;
        var f = GetFon(i, j);
        if (f != null) f.alpha = a;
        var c = GetCandy(i, j);
        if (c != null) c.alpha = a;
    }

    /// <summary>The 6-second idle hint (a possible swap, or a reshuffle when there is none).</summary>
    public void StartIdleHint()
    {
        // Cleared first because a running timer keeps its old start time, which would cut the six
        // seconds short.
        CheckMatchTimer?.ClearInterval();
        CheckMatchTimer?.StartIntervalOneTime(nameof(CMatch), null, gameObject, 6.0f, 0);
    }

    partial void ShowLevelCompleteInfoPart();
    partial void ShowGameOverInfoPart();
    /// <summary>
    /// Partial void methods are private, so these wrappers make them callable from outside the
    /// class.
    /// </summary>
    public void ShowLevelCompleteInfo() => ShowLevelCompleteInfoPart();
    public void ShowGameOverInfo() => ShowGameOverInfoPart();

    public void ClearBoard()
    {
        HideTopBoards();
        // Timers stop first, so that no pending fall, check or hint runs on a board being emptied.
        foreach (var t in new[] { Falling1, FallDownCheck, Falling_real, CheckMatchTimer, CheckEndTimer, SufferWaitTimer, showing_hint, fallDownSoundTimer })
            t?.ClearInterval();
        for (int i = 0; i < tile_row; i++)
        {
            for (int j = 0; j < tile_col; j++)
            {
                GetCandy(i, j)?.Dispose();
                GetBorder(i, j)?.Dispose();
                GetFon(i, j)?.Dispose();
            }
        }
        // Tiles still under way to their cells were already re-keyed; anything left in the table goes too.
        foreach (var c in TileHash.Values.ToArray()) if (!c.IsDestroyed) c.Dispose();
        DropAry = null;
        Target_Ary = new();
        GameHash = new(); TileHash = new(); BonusHash = new(); SelcetHash = new();
        Matrix = new(); HoleMatrix = new(); LOCKTILES = new(); FALLTILES = new(); CHANGETILES = new(); STARTILES = new();
        FontArrays = new(); BorderArrays = new();
        RessufleAry = null; tmpRussAry = null;
        foreach (var o in new[] { bor, fon, games, fly, GameField })
            if (o is { IsDestroyed: false }) o.Destroy();
        // The loop worked on copies of the references, so the fields themselves are nulled here.
        bor = fon = games = fly = GameField = null;
    }

    partial void HideTopBoards();
}
