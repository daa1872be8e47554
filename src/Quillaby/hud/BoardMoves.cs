namespace Quillaby;

/// <summary>The moves counter: how many moves are left.</summary>
public partial class BoardMoves : Sprite
{
    /// <summary>Moves left; the level setup writes it from the level record.</summary>
    public int MoveNums;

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
}
