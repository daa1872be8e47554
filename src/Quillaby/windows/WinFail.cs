using Quillaby.Engine;

namespace Quillaby;

/// <summary>The loss window: counts up the total best, then lets the player try the level again or go back
/// to the map.</summary>
public class WinFail : WindowsBase
{
    public GameScoreScript? BestScore;
    /// <summary>Back to the level map.</summary>
    public GameButton? Replay;
    public GameButton? Rank;
    /// <summary>The same level again, straight to its start panel.</summary>
    public GameButton? Retry;

    public override GameButton? MainButton => Retry ?? Replay;

    public override GameButton? BackButton => Replay;

    public override void init()
    {
        BestScore?.init();
        HitArea(Replay, false);
        HitArea(Rank, false);
        HitArea(Retry, false);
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
        Listen(Retry, RetryHandle);
        HitArea(Replay, true);
        HitArea(Rank, true);
        HitArea(Retry, true);
    }

    public void RetryHandle(EventData? e = null)
    {
        ButtonSound();
        Hide("retry");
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
