using Quillaby.Engine;

namespace Quillaby;

/// <summary>The play page's windows: the result window after the fade-out and the pause window.</summary>
public partial class MainPage
{
    public Template? ClearWin_link, FailWin_link, WinPause_link;
    /// <summary>The result window on screen, if any.</summary>
    public WindowsBase? EndWindos;

    partial void ShowLevelCompleteInfoPart()
    {
        CloseEndWindow();
        var win = MakeWindow<WinClear>(ClearWin_link);
        if (win == null) return;
        EndWindos = win;
        win.init(level, Score, Stars, IsNewBest());
    }

    partial void ShowGameOverInfoPart()
    {
        CloseEndWindow();
        var win = MakeWindow<WinFail>(FailWin_link);
        if (win == null) return;
        EndWindos = win;
        win.init();
    }

    public void ClearWinHidComplete(string HType)
    {
        CloseEndWindow();
        if (HType == "menu") Control?.BackChangePage("level");
        else if (HType == "next") PlayOn(Control?.NextOpenLevel(level) ?? 0);
    }

    public void FailWinHidComplete(string HType)
    {
        CloseEndWindow();
        if (HType == "menu") Control?.BackChangePage("level");
        else if (HType == "retry") PlayOn(level);
    }

    /// <summary>Straight on to a level's start panel; when that cannot be, the map, as the other way out does.</summary>
    private void PlayOn(int lev)
    {
        if (Control == null) return;
        if (lev == 0 || !Control.PlayLevel(lev, lev == level ? TileOverride : null)) Control.BackChangePage("level");
    }

    /// <summary>The level after this one that the win window offers; 0 after the last level.</summary>
    public int NextLevel => Control?.NextOpenLevel(level) ?? 0;

    /// <summary>For a back control: leaves through the result window on screen.</summary>
    public void BackToLevel()
    {
        if (EndWindos is WinFail fail) fail.Hide("menu");
        else if (EndWindos is WinClear clear) clear.Hide("menu");
    }

    partial void OpenPauseWindow()
    {
        var win = MakeWindow<WinPause>(WinPause_link);
        if (win == null)
        {
            // No window could close the pause again, so play goes on.
            UnPause();
            return;
        }
        WinPauseObj = win.gameObject;
        win.init();
    }

    /// <summary>The pause window has shrunk away with Btype: play on, or leave for the level map.</summary>
    public void PauseButtonCallBack(string Btype)
    {
        if (WinPauseObj is { IsDestroyed: false })
        {
            var w = WinPauseObj.GetComponent<WindowsBase>();
            if (w != null) w.Dispose(); else WinPauseObj.Destroy();
        }
        WinPauseObj = null;
        if (Btype == "resume") UnPause();
        else if (Btype == "menu")
        {
            ClearBoard();
            Control?.BackChangePage("level");
        }
        else if (Btype == "restart")
        {
            // Nothing of the abandoned try is kept: no move, score or result carries over.
            ClearBoard();
            PlayOn(level);
        }
    }

    private T? MakeWindow<T>(Template? link) where T : WindowsBase
    {
        if (link == null) return null;
        var o = link.Instantiate(gameObject);
        var w = o.GetComponent<T>();
        if (w == null)
        {
            o.Destroy();
            return null;
        }
        w.Game = this;
        return w;
    }

    private void CloseEndWindow()
    {
        if (EndWindos != null && !EndWindos.IsDestroyed) EndWindos.Dispose();
        EndWindos = null;
    }
}
