using System.Numerics;

namespace Quillaby;

/// <summary>The moves counter: how many moves are left. It swings once when a move is spent.</summary>
public partial class BoardMoves : BoardBase
{
    /// <summary>The moves display (a pulsing number).</summary>
    public GameScoreScript? movesNum;
    /// <summary>Moves left; the level setup writes it from the level record.</summary>
    public int MoveNums;
    /// <summary>Current swing angle in degrees.</summary>
    public float Rotation;
    /// <summary>Swing step per call, degrees.</summary>
    public float RAdd = 1;
    /// <summary>How often the swing has passed through 0.</summary>
    public int Rtime;

    public override void Start() => movesNum?.init();

    public override void init()
    {
        DalayTime = 0.005f;
        show_y = 4.12f + ScreenShift;
        hide_y = 5.41f + ScreenShift;
        base.init();
    }

    public void SetNum(int Num) => MoveNums = Num;
    public int GetNum() => MoveNums;
    public bool checkFail() => MoveNums <= 0;

    /// <summary>One move spent by a matching swap.</summary>
    public void Reduce()
    {
        if (MoveNums <= 0) return;
        MoveNums--;
        ShowMoves(true);
    }

    /// <summary>Moves spent by bonus time, never below 0.</summary>
    public void Reduce2(int tNum)
    {
        if (MoveNums <= 0) return;
        MoveNums = Math.Max(0, MoveNums - tNum);
        ShowMoves(false);
    }

    /// <summary>The counter's display and its wobble.</summary>
    partial void ShowMoves(bool wobble);

    partial void ShowMoves(bool wobble)
    {
        movesNum?.TweenToNumber(MoveNums, null);
        if (!wobble || isRunning()) return;
        Rtime = 0;
        onEnterFrame(nameof(MoveBoardHandle), null);
    }

    /// <summary>One swing step: out to 4 degrees, over to -4, back to rest.</summary>
    public void MoveBoardHandle()
    {
        Rotation += RAdd;
        if (MathF.Abs(Rotation) >= 4) RAdd = -RAdd;
        if (Rotation == 0) Rtime++;
        if (Rtime == 2) RemoveEnterFrame();
        float parent = gameObject.Parent?.WorldRotationZ ?? 0;
        gameObject.LocalEuler = new Vector3(0, 0, Rotation - parent);
    }

    /// <summary>Slid in: the count runs up from 0 to the moves of the level.</summary>
    public override void ShowComplete()
    {
        movesNum?.ReInit(0);
        movesNum?.TweenToNumber(MoveNums, null);
    }
}
