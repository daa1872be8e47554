using System.Collections;
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>
/// The blast of a bonus tile. A blast has two passes: the marking pass runs at once (victims are
/// marked and show their effect; a bonus tile among them fires its own blast right then), the end
/// pass runs after the kind's delay on the tile's own <see cref="blowing"/> timer, removes every
/// victim still marked, asks the page for the fall and removes the bonus tile itself.
/// </summary>
public partial class Candy
{
    /// <summary>End-pass delays of the row, column, colour and hole blasts (the area bomb ends at once).</summary>
    public const float RowEndDelay = 0.1f, ColEndDelay = 0.1f, LightEndDelay = 0.5f, HoleEndDelay = 0.3f;

    /// <summary>How many tiles a hole swallows at most, and how many random cells it tries.</summary>
    public const int HoleVictims = 13, HolePicks = 50;

    /// <summary>The duration a blast of this kind reports to the page; 0 for no bonus.</summary>
    public static float BlastTime(int kind) => kind switch
    {
        GameConfig.Bomb => GameConfig.BombTime,
        GameConfig.RowBomb => GameConfig.RowBombTime,
        GameConfig.ColBomb => GameConfig.ColBombTime,
        GameConfig.LightBomb => GameConfig.LightTime,
        GameConfig.HoleBomb => GameConfig.HoleTime,
        _ => 0,
    };

    /// <summary>The sound of a blast of this kind; 0 for no bonus.</summary>
    public static int BlastSound(int kind) => kind switch
    {
        GameConfig.Bomb => GameConfig.BombClip,
        GameConfig.RowBomb or GameConfig.ColBomb => GameConfig.BombRowClip,
        GameConfig.LightBomb => GameConfig.LightClip,
        GameConfig.HoleBomb => GameConfig.HoleClip,
        _ => 0,
    };

    /// <summary>Fires the tile's bonus; (i, j) is its cell. Returns the blast's duration, 0 without a bonus.</summary>
    public float BlowBouns(int i, int j)
    {
        int K = bonus;
        float time = BlastTime(K);
        // A tile already taken off the board has nothing left to fire.
        if (time <= 0 || Game == null) return 0;

        Game.PlaySound(BlastSound(K), 1, time);
        Blow(i, j, K);

        // Out of the tile table and renamed, so no lookup by cell finds it and it cannot fire twice.
        if (Game.GetCandyByName(gameObject.Name) == this) Game.RemoveTileByName(gameObject.Name);
        gameObject.Name += "D" + Time.ToString(System.Globalization.CultureInfo.InvariantCulture);
        bonus = GameConfig.NoneBouns;

        switch (K)
        {
            case GameConfig.Bomb: BlowBomb(i, j); break;
            case GameConfig.RowBomb: BlowRowBomb(i, j); break;
            case GameConfig.ColBomb: BlowColBomb(i, j); break;
            case GameConfig.LightBomb: BlowLightBomb(i, j); break;
            case GameConfig.HoleBomb: BlowHoleBomb(i, j); break;
        }
        return time;
    }

    /// <summary>The marking step of blast kind RType on cell (i, j), called on the blasting tile.</summary>
    public void Blow(int i, int j, int RType)
    {
        var game = Game;
        var V = game?.GetCandy(i, j);
        if (game == null || V == null) return;
        if (isRunning()) RemoveEnterFrame();

        // A bonus tile caught in the blast fires its own, nested in this one.
        if (V.bonus != GameConfig.NoneBouns && V != this && !V.ReadyRemove)
        {
            V.BlowBouns(i, j);
            return;
        }
        if (V.ReadyRemove) return;
        V.ReadyRemove = true;
        // Drop items are never blasted.
        if (V.Drop != GameConfig.NoneDrop)
        {
            V.ReadyRemove = false;
            return;
        }

        var s = gameObject.WorldPosition;
        var v = V.gameObject.WorldPosition;
        switch (RType)
        {
            case GameConfig.LightBomb:
                if (RType != bonus) game.ShowLightEffect(s.X, s.Y, v.X, v.Y);
                break;
            case GameConfig.HoleBomb:
                if (RType == bonus) OpenHole();
                else Scene.Tweens.ShakeScale(V.gameObject, new Vector3(0.4f, 0.4f, 0), 0.2f);
                break;
            case GameConfig.Bomb:
                game.ShowBombExplosion(s.X, s.Y);
                break;
            case GameConfig.RowBomb:
            case GameConfig.ColBomb:
                if (RType == bonus) game.ShowRowBombEffect(s.X, s.Y, RType);
                break;
        }
        V.inMove = true;
    }

    /// <summary>The hole bonus on its own cell: the body goes and the vortex opens above the board.</summary>
    private void OpenHole()
    {
        if (Bbg == bg) Bbg = null;
        DestroyObj(ref bg);
        if (XuanWo == null || XuanWo.IsDestroyed) return;
        foreach (var r in Renderers(XuanWo)) r.sortingLayerName = "xuanwo";
        Scene.Tweens.ScaleTo(XuanWo, new Vector3(1.6f, 1.6f, 1.6f), 0.4f, Ease.InBack);
    }

    // ---- area bomb ----

    public void BlowBomb(int i, int j)
    {
        bonust = 1;
        Blowing(new Hashtable { ["i"] = i, ["j"] = j, ["b"] = 0 });
    }

    /// <summary>The rings of an area bomb from radius "b" out to <see cref="bonust"/>, then its end pass.</summary>
    public void Blowing(Hashtable Para)
    {
        int a = I(Para, "i"), b = I(Para, "j"), r0 = I(Para, "b");
        for (int r = r0; r <= bonust; r++)
            for (int x = a - r; x <= a + r; x++)
                for (int y = b - r; y <= b + r; y++)
                {
                    int e = (a - x) * (a - x) + (b - y) * (b - y);
                    if (e <= (r + 0.5f) * (r + 0.5f) && (e > (r - 0.6f) * (r - 0.6f) || r == 0))
                        Blow(x, y, GameConfig.Bomb);
                }
        EndBlow(a, b, bonust);
    }

    public void EndBlow(int i, int j, int b)
    {
        var game = Game;
        if (game == null) return;
        for (int x = i - b; x <= i + b; x++)
            for (int y = j - b; y <= j + b; y++)
            {
                if ((i - x) * (i - x) + (j - y) * (j - y) > (b + 0.5f) * (b + 0.5f)) continue;
                var V = game.GetCandy(x, y);
                // Another firing area bomb removes itself.
                if (V == null || V.Drop != GameConfig.NoneDrop || V == this || V.bonust > 0) continue;
                // A tile that is no longer marked was dealt with by another blast of the same chain (its lock
                // broken, so it stays), as the row and column ends leave such tiles be.
                DeleteMarked(V, GameConfig.Bomb);
            }
        game.CallFallDown(GameConfig.BombTime + 0.1f);
        Remove(0, GameConfig.Bomb);
    }

    // ---- row and column ----

    public void BlowRowBomb(int i, int j)
    {
        var game = Game;
        if (game == null) return;
        for (int k = 0; k < game.tile_col; k++) Blow(i, k, GameConfig.RowBomb);
        StartBlowTimer("BlowingRowEnd", new Hashtable { ["i"] = i, ["j"] = j }, RowEndDelay);
    }

    public void BlowingRowEnd(Hashtable Para)
    {
        blowing?.ClearInterval();
        var game = Game;
        if (game == null) return;
        int row = I(Para, "i");
        for (int k = 0; k < game.tile_col; k++) DeleteMarked(game.GetCandy(row, k), GameConfig.RowBomb);
        game.CallFallDown(GameConfig.RowBombTime + 0.06f);
        Remove(0, GameConfig.RowBomb);
    }

    public void BlowColBomb(int i, int j)
    {
        var game = Game;
        if (game == null) return;
        for (int k = 0; k < game.tile_row; k++) Blow(k, j, GameConfig.ColBomb);
        StartBlowTimer("BlowingColEnd", new Hashtable { ["i"] = i, ["j"] = j }, ColEndDelay);
    }

    public void BlowingColEnd(Hashtable Para)
    {
        blowing?.ClearInterval();
        var game = Game;
        if (game == null) return;
        int col = I(Para, "j");
        for (int k = 0; k < game.tile_row; k++) DeleteMarked(game.GetCandy(k, col), GameConfig.ColBomb);
        game.CallFallDown(GameConfig.ColBombTime + 0.06f);
        Remove(0, GameConfig.ColBomb);
    }

    // ---- colour ----

    public void BlowLightBomb(int r, int c)
    {
        var game = Game;
        if (game == null) return;
        for (int x = 0; x < game.tile_row; x++)
            for (int y = 0; y < game.tile_col; y++)
            {
                var V = game.GetCandy(x, y);
                if (V != null && V.Name == Name && V != this && V.Lock == GameConfig.NoneLock && V.bonus == GameConfig.NoneBouns)
                    Blow(x, y, GameConfig.LightBomb);
            }
        StartBlowTimer("BlowingLightEnd", new Hashtable { ["r"] = r, ["c"] = c }, LightEndDelay);
    }

    public void BlowingLightEnd(Hashtable Para)
    {
        blowing?.ClearInterval();
        var game = Game;
        if (game == null) return;
        for (int x = 0; x < game.tile_row; x++)
            for (int y = 0; y < game.tile_col; y++)
            {
                var V = game.GetCandy(x, y);
                if (V != null && V.Name == Name) DeleteMarked(V, GameConfig.LightBomb);
            }
        game.CallFallDown(GameConfig.LightTime - 0.5f + 0.06f);
        Remove(0.3f, GameConfig.LightBomb);
    }

    // ---- hole ----

    public void BlowHoleBomb(int r, int c)
    {
        var game = Game;
        if (game == null) return;
        var p = gameObject.WorldPosition;
        t_x = p.X;
        t_y = p.Y;
        BounsArr = new List<string>();
        var chosen = new List<Candy>();
        var rnd = Scene.Random;
        // Misses count as picks too, so a sparse board gives fewer victims, possibly none.
        for (int pick = 0; pick < HolePicks && chosen.Count < HoleVictims; pick++)
        {
            int x = rnd.Range(0, game.tile_row);
            int y = rnd.Range(0, game.tile_col);
            var V = game.GetCandy(x, y);
            if (V == null || V.inMove || V == this || chosen.Contains(V)) continue;
            if (V.Lock != GameConfig.NoneLock || V.Drop != GameConfig.NoneDrop || V.bonus != GameConfig.NoneBouns) continue;
            chosen.Add(V);
            Blow(x, y, GameConfig.HoleBomb);
        }
        foreach (var V in chosen) BounsArr.Add(V.gameObject.Name);
        StartBlowTimer("BlowingHoleEnd", new Hashtable { ["r"] = r, ["c"] = c }, HoleEndDelay);
    }

    public void BlowingHoleEnd(Hashtable Para)
    {
        blowing?.ClearInterval();
        var game = Game;
        if (game == null) return;
        foreach (var name in BounsArr?.ToArray() ?? Array.Empty<string>())
        {
            var V = game.GetCandyByName(name);
            if (V != null && V != this && V.ReadyRemove) Delete(name, GameConfig.HoleBomb);
        }
        game.CallFallDown(1f);
        Remove(0.5f, GameConfig.HoleBomb);
    }

    // ---- the bonus tile's own removal ----

    /// <summary>Removes the bonus tile itself after its blast.</summary>
    public void Remove(float delay, int Rtype)
    {
        hadRemove = true;
        SetPointerHits(false);
        var game = Game;
        if (game != null && game.LOCKTILES.Count > 0) checkRoundRock();
        if (game != null && game.STARTILES.Count > 0) checkRoundStar();
        moving?.ClearInterval();
        if (delay <= 0)
        {
            var p = gameObject.WorldPosition;
            game?.AddScorePos(Rtype, p.X, p.Y);
            game?.CheckMissionFontTile(gameObject.Name);
            Dispose();
            return;
        }
        if (Rtype != GameConfig.HoleBomb)
        {
            Scene.Routines.Start(gameObject, WaitToDispose(delay, -10));
            return;
        }
        if (XuanWo != null && !XuanWo.IsDestroyed)
            Scene.Tweens.ScaleTo(XuanWo, Vector3.Zero, 0.3f, Ease.InBack, delay).OnComplete(nameof(HoleRemoveComplete), gameObject, Rtype);
        else
            // Without a vortex to shrink the tile still goes when it would have.
            Scene.Routines.After(gameObject, delay + 0.3f, () => HoleRemoveComplete(Rtype));
    }

    public void HoleRemoveComplete(int Rtype)
    {
        if (Game == null || gameObject.IsDestroyed) return;
        var p = gameObject.WorldPosition;
        Game?.AddScorePos(Rtype, p.X, p.Y);
        Game?.CheckMissionFontTile(gameObject.Name);
        Dispose();
    }

    // ---- timers ----

    public void CreateBlowTime()
    {
        if (blowing == null || blowing.IsDestroyed) blowing = IntervalTimer.Make(TimerLink, gameObject);
    }

    /// <summary>The end pass after <paramref name="delay"/>; its handler clears the timer first, so it runs once.</summary>
    private void StartBlowTimer(string handler, Hashtable para, float delay)
    {
        if (blowing == null || blowing.IsDestroyed) CreateBlowTime();
        else blowing.ClearInterval();
        blowing!.StartIntervalLoop(handler, para, gameObject, delay, 0);
    }

    /// <summary>An end pass removes a victim only while it is still marked.</summary>
    private void DeleteMarked(Candy? V, int RType)
    {
        if (V != null && V != this && V.ReadyRemove) Delete(V.gameObject.Name, RType);
    }

    private static int I(Hashtable t, string key) =>
        t[key] is { } v ? Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture) : 0;
}
