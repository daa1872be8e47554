using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>The end of a level: the end check, bonus time (left-over moves become row and column
/// blasts, then the special tiles are blown one settled board at a time) and the fade-out that leads to
/// the result window.</summary>
public partial class MainPage
{
    /// <summary>The bonus-time banner's template, and the banner on screen.</summary>
    public Template? BounsTime_link;
    public SceneObject? BounsTime;
    /// <summary>The bonus fire's templates, one per tile kind (index type - 1), and the fire in flight.</summary>
    public Template[]? BonusFire_link;
    public SceneObject? BonusFire;

    /// <summary>Picks a bonus-time tile may take before the last pick is taken whatever it holds.</summary>
    public const int BonusPicks = 100;

    /// <summary>Every target met. A page whose goal bar is missing, or has not got its slots yet, has met
    /// nothing: an empty bar must not win a level on its first settled board.</summary>
    private bool TargetsMet()
    {
        var bar = Boardmission;
        if (bar == null || bar.IsDestroyed) return false;
        if (bar.littleboard_Ary.Count < Target_Ary.Count) return false;
        return bar.checkSuccess();
    }

    /// <summary>The level is won the moment its targets are met: the stars and score it has then are saved at
    /// once, in one write, so that closing the game during bonus time keeps the win. The result window saves
    /// again, higher, when bonus time ends; saved stars and scores never go down.</summary>
    private void SaveEarnedWin()
    {
        // the leaderboard gets the final total once the result is known, not this one and then that one
        GameData.HoldSubmissionUntilResult();
        GameData.SaveResult(level, Stars, Score);
    }

    /// <summary>The end has been decided: the hint arrows go and the end follows in 1 s.</summary>
    private void ArmGameEnd()
    {
        if (HintArrowsObj != null)
        {
            if (!HintArrowsObj.IsDestroyed) HintArrowsObj.Destroy();
            HintArrowsObj = null;
        }
        CheckEndTimer?.StartIntervalOneTime(nameof(CheckGameEnd), null, gameObject, 1.0f, 0);
    }

    /// <summary>Decides the level at once, as a board settling on its last move would: won with
    /// <paramref name="score"/> added (no moves left over, so no bonus time), or lost. For pictures of the
    /// result windows.</summary>
    public void DecideNow(bool won, int score = 0)
    {
        if (GameState != GameConfig.GamePlay) return;
        if (score > 0) AddScore(score);
        Boardmoves?.SetNum(0);
        GameState = won ? GameConfig.GameWin : GameConfig.GameLost;
        CheckMatchTimer?.ClearInterval();
        ArmGameEnd();
    }

    /// <summary>The lock tips: the one-level lock's first, the two-level lock's once that one is used up.</summary>
    private void RaiseLockTip()
    {
        int tip;
        if (lockOneHint && GameData.HintAt(2) > 0) tip = 2;
        else if (lockTwoHint && GameData.HintAt(3) > 0) tip = 3;
        else return;
        Start_Hint = tip;
        ShowHint(new System.Collections.Hashtable { ["N"] = tip, ["DelayTime"] = 0f });
    }

    /// <summary>The tip that explains each kind of special tile (index bonus kind), one per kind.</summary>
    public static readonly int[] SpecialTips = { -1, 9, 8, 12, 10, 13 };

    /// <summary>A special tile made in play whose tip has not been shown yet; 0 for none.</summary>
    private int _specialToExplain;

    /// <summary>The special tile waiting for its tip (kept by board snapshots).</summary>
    public int SpecialToExplain
    {
        get => _specialToExplain;
        set => _specialToExplain = value;
    }

    /// <summary>A run left a special tile: the first of each kind is explained once the board settles.</summary>
    private void NoteSpecialMade(int bonus)
    {
        if (GameState != GameConfig.GamePlay || _specialToExplain != 0) return;
        if (bonus > 0 && bonus < SpecialTips.Length && GameData.HintAt(SpecialTips[bonus]) > 0) _specialToExplain = bonus;
    }

    /// <summary>The settled board's tip for the special tile made last turn, pointing at it; shown once (its
    /// counter is spent all at once), and not when a lock tip has been raised or the tile has gone already.</summary>
    private void RaiseSpecialTip()
    {
        int bonus = _specialToExplain;
        _specialToExplain = 0;
        if (bonus == 0 || Start_Hint != -1 || TipObj != null) return;
        int tip = SpecialTips[bonus];
        if (GameData.HintAt(tip) <= 0) return;
        Candy? tile = null;
        for (int i = 0; i < tile_row && tile == null; i++)
            for (int j = 0; j < tile_col && tile == null; j++)
                if (GetCandy(i, j) is { bonus: var b } c && b == bonus) tile = c;
        if (tile == null) return;
        // the showing spends one more: a special is explained once
        while (GameData.HintAt(tip) > 1) GameData.SaveHint(tip, 0);
        Start_Hint = tip;
        var at = tile.gameObject.WorldPosition;
        ShowHint(new System.Collections.Hashtable { ["N"] = tip, ["x"] = at.X, ["y"] = at.Y, ["DelayTime"] = 0f });
    }

    public void CheckGameEnd()
    {
        CheckEndTimer?.ClearInterval();
        CheckMatchTimer?.ClearInterval();
        if (checkEndBool) return;
        if (GameState == GameConfig.GameWin)
        {
            checkEndBool = true;
            levelComplete();
        }
        else if (GameState == GameConfig.GameLost)
        {
            checkEndBool = true;
            PlaySound(GameConfig.FailClip, 1);
            DisapearHandle();
        }
        else
        {
            // Not marked as ended: a level that is still open must be able to end later.
            Session.Anomaly("end.check-in-wrong-state");
        }
    }

    // ---- bonus time ----

    public void levelComplete()
    {
        if (BounsTime != null)
        {
            if (!BounsTime.IsDestroyed) BounsTime.Destroy();
            BounsTime = null;
        }
        PlaySound(GameConfig.ClearClip, 1);
        if (BounsTime_link == null)
        {
            // Nothing to show: bonus time starts at once.
            BounsTimeHideComplete();
            return;
        }
        BounsTime = BounsTime_link.Instantiate(gameObject);
        BounsTime.WorldPosition = new Vector3(0, Session.clip_height, 0);
        Scene.Tweens.ScaleFrom(BounsTime, Vector3.Zero, 0.5f, Ease.OutBack).OnComplete(nameof(BounsTimeShowComplete), gameObject);
    }

    public void BounsTimeShowComplete()
    {
        if (BounsTime == null || BounsTime.IsDestroyed)
        {
            BounsTimeHideComplete();
            return;
        }
        Scene.Tweens.ScaleTo(BounsTime, Vector3.Zero, 0.5f, Ease.InBack, 1.0f).OnComplete(nameof(BounsTimeHideComplete), gameObject);
    }

    public void BounsTimeHideComplete()
    {
        if (BounsTime != null)
        {
            if (!BounsTime.IsDestroyed) BounsTime.Destroy();
            BounsTime = null;
        }
        Match3Time = 1;
        CheckBoardType = 1;
        CheckBoardBonus();
    }

    /// <summary>The special tile to blow next: the greatest kind on the board, the first in row order among equals.</summary>
    public Candy? FindGreatestBonus(out int row, out int col)
    {
        Candy? best = null;
        row = col = -1;
        for (int i = 0; i < tile_row; i++)
        {
            for (int j = 0; j < tile_col; j++)
            {
                var c = GetCandy(i, j);
                if (c == null || c.bonus <= GameConfig.NoneBouns) continue;
                if (best != null && c.bonus <= best.bonus) continue;
                best = c;
                row = i;
                col = j;
            }
        }
        return best;
    }

    public void CheckBoardBonus()
    {
        var tile = FindGreatestBonus(out int i, out int j);
        if (tile != null)
        {
            // Its blast and the cascade after it end in a settled board, whose check comes back here.
            tile.BlowBouns(i, j);
            return;
        }
        if (CheckLeftMoves) DisapearHandle();
        else CheckMoveLeft();
    }

    /// <summary>Moves spent by one bonus fire: two while 11 or more are left, otherwise one.</summary>
    public static int MovesPerFire(int movesLeft) => movesLeft >= 11 ? 2 : 1;

    /// <summary>The bonus a fire gives for a draw r in [0, 10): a row blast for 0 to 5, a column blast otherwise.</summary>
    public static int FireBonus(int r) => r <= 5 ? GameConfig.RowBomb : GameConfig.ColBomb;

    /// <summary>A tile a bonus fire may land on: plain, free and in no special role.</summary>
    private static bool FireMayTake(Candy? c) =>
        c != null && c.bonus == GameConfig.NoneBouns && c.Lock == GameConfig.NoneLock &&
        c.Drop == GameConfig.NoneDrop && !c.isStar && !c.isChange;

    public void CheckMoveLeft()
    {
        while (true)
        {
            int left = Boardmoves?.MoveNums ?? 0;
            if (left <= 0 || Boardmoves == null)
            {
                Match3Time = 1;
                CheckLeftMoves = true;
                CheckBoardBonus();
                return;
            }
            Boardmoves.Reduce2(MovesPerFire(left));

            Candy? tile = null;
            for (int k = 0; k < BonusPicks; k++)
            {
                int r = Scene.Random.Range(0, tile_row);
                int c = Scene.Random.Range(0, tile_col);
                tile = GetCandy(r, c);
                if (FireMayTake(tile)) break;
            }
            // An empty last pick: the moves stay spent and the next fire goes.
            if (tile == null) continue;

            LaunchBonusFire(tile);
            return;
        }
    }

    /// <summary>A fire from under the moves counter to the tile; its landing gives the tile its blast.</summary>
    private void LaunchBonusFire(Candy tile)
    {
        if (BonusFire != null)
        {
            if (!BonusFire.IsDestroyed) BonusFire.Destroy();
            BonusFire = null;
        }
        PlaySound(GameConfig.BounsFlyClip, 1);

        var link = FireTemplate(tile.Type);
        if (link == null)
        {
            // No fire to fly: the tile takes its blast at once.
            MoveBonusFireComplete(tile);
            return;
        }
        var from = Boardmoves is { IsDestroyed: false } m ? m.gameObject.WorldPosition : Vector3.Zero;
        BonusFire = link.Instantiate(gameObject);
        BonusFire.WorldPosition = new Vector3(from.X, from.Y - 1.0f, 0);
        foreach (var r in RenderersUnder(BonusFire)) r.sortingLayerName = "Effect";
        var to = tile.gameObject.WorldPosition;
        Scene.Tweens.MoveTo(BonusFire, new Vector3(to.X, to.Y, 0), 0.3f).OnComplete(nameof(MoveBonusFireComplete), gameObject, tile);
    }

    private Template? FireTemplate(int type)
    {
        var links = BonusFire_link;
        if (links == null || links.Length == 0) return null;
        int k = type >= 1 && type <= GameConfig.MaxCandy ? type - 1 : 0;
        return k < links.Length ? links[k] : links[0];
    }

    public void MoveBonusFireComplete(Candy c)
    {
        if (BonusFire != null)
        {
            if (!BonusFire.IsDestroyed) BonusFire.Destroy();
            BonusFire = null;
        }
        if (c == null || c.IsDestroyed || c.ReadyRemove || c.hadRemove)
        {
            Session.Anomaly("bonus-fire.tile-gone");
            CheckMoveLeft();
            return;
        }
        int bonusKind = FireBonus(Scene.Random.Range(0, 10));
        var p = c.gameObject.WorldPosition;
        ShowExplisionEffect(p.X, p.Y, p.Z);
        c.SetBonus(bonusKind);
        CheckMoveLeft();
    }

    // ---- fade-out ----

    public void DisapearHandle()
    {
        if (Disapear_bool) return;
        Disapear_bool = true;
        var (r, c) = RandomBoardCell();
        NTiles1 = 0;
        Disapear(r, c);
    }

    private static IEnumerable<Renderer> RenderersUnder(SceneObject o)
    {
        foreach (var comp in o.Components)
            if (comp is Renderer r) yield return r;
        foreach (var ch in o.Children)
            foreach (var r in RenderersUnder(ch))
                yield return r;
    }
}
