using System.Collections;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>The page's HUD: level number, top boards, score display and the level-start panel.</summary>
public partial class MainPage
{
    /// <summary>The score; it counts up to each new total.</summary>
    public GameScoreScript? ScoreNum;
    /// <summary>The level number.</summary>
    public GameScoreScript? levelNumOject;
    /// <summary>HUD parts that keep to the bottom edge of the screen (score bar, level, pause);
    /// on screens wider than the design shape the bottom is cut, so they move up with it.</summary>
    public SceneObject? BottomHud;

    partial void InitHud()
    {
        levelNumOject?.init();
        // The page slides in before its round is set up: show the level it opens from its first frame.
        if (_level <= 0 && GameConfig.TmpLevel > 0) levelNumOject?.setNumber(GameConfig.TmpLevel);
        if (Boardmission != null)
        {
            Boardmission.init();
            Boardmission.Game = this;
        }
        Boardmoves?.init();
        ScoreNum?.init();
        if (BottomHud != null) MoveLocalBy(BottomHud, 2 * Session.clip_height);
    }

    partial void ShowLevelNumber(int value)
    {
        // a player's own level goes by its name, not by the number it plays under after the built-in ones
        if (value > GameConfig.LevelCount && value <= GameConfig.map.Count && GameConfig.map[value - 1].name is { Length: > 0 } name
            && levelNumOject != null && levelNumOject.gameObject.Parent?.Children.FirstOrDefault(c => c.Name == "LevelCaption") is { } caption
            && caption.GetComponent<TextRenderer>() is { } text)
        {
            levelNumOject.gameObject.SetActive(false);
            Texts.Show(text, name.Length > 10 ? name[..9] + "…" : name);
            text.Align = TextAlign.Center;
            caption.LocalPosition = caption.LocalPosition with { X = levelNumOject.gameObject.LocalPosition.X + 0.06f };
            return;
        }
        levelNumOject?.setNumber(value);
    }

    partial void OpenStartPanel(SceneObject panel)
    {
        var board = panel.GetComponent<BeginMissionBoard>();
        if (board == null)
        {
            // A panel that cannot run its steps would never open the board: set up and open at once.
            showTopBoard();
            RemoveBeginLevelBoard();
            return;
        }
        board.Game = this;
        board.init(Target_Ary);
    }

    /// <summary>Called by the start panel: the score starts over, the target bar gets a slot per target,
    /// and both top boards slide in.</summary>
    public void showTopBoard()
    {
        InitScore(GameData.getScoreOflevel(level));
        int n = Target_Ary.Count;
        if (Boardmission != null)
        {
            Boardmission.reInit(n);
            for (int i = 0; i < n; i++) Boardmission.Add(i, n);
            Boardmission.Show();
        }
        Boardmoves?.Show();
    }

    partial void HideTopBoards()
    {
        Boardmission?.Hide();
        Boardmoves?.Hide();
    }

    partial void ScoreDisplayAdd(int gain, int addNum) =>
        ScoreNum?.TweenToNumber(gain, new Hashtable { ["addNum"] = addNum });

    partial void ScoreDisplayReset() => ScoreNum?.ReInit(0);
}
