/*
 * Grows in with both buttons dead, counts up the total best in WindowsIn, and attaches the
 * handlers and turns the hit areas on only in showInfoComplete. Replay then shrinks the window,
 * and WindowsOut reports to the page before disposing it.
 */
using Quillaby.Engine;

namespace Quillaby;

/// <summary>The loss window: counts up the total best, then lets the player go back to the map.</summary>
public class WinFail : WindowsBase
{
    public GameScoreScript? BestScore;
    public GameButton? Replay;
    public GameButton? Rank;

    public override GameButton? MainButton => Replay;

    public override void init()
    {
        BestScore?.init();
        HitArea(Replay, false);
        HitArea(Rank, false);
        base.init();
    }

    public override void WindowsIn()
    {
        int t = GameData.getHighScore();
        // No count means no callback, so showInfoComplete is called directly; otherwise the
        // buttons would stay dead.
        if (t <= 0 || BestScore == null)
        {
            showInfoComplete();
            return;
        }
        BestScore.TweenToNumber(t, CountTable(t, 0, "showInfoComplete", gameObject));
    }

    public void showInfoComplete()
    {
        Listen(Replay, ReplayHandle);
        Listen(Rank, RankHandle);
        HitArea(Replay, true);
        HitArea(Rank, true);
    }

    public void ReplayHandle(EventData? e = null)
    {
        ButtonSound();
        Hide("menu");
    }

    public override void WindowsOut(string Type)
    {
        if (Game is MainPage page) page.FailWinHidComplete(Type);
        Dispose();
    }
}
