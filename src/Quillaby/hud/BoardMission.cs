namespace Quillaby;

/// <summary>The target bar: one slot per target.</summary>
public partial class BoardMission : Sprite
{
    public List<littleboard> littleboard_Ary = new();
    public MainPage? Game;

    /// <summary>Counts a removed piece on the first slot that wants it; null when none does.</summary>
    public littleboard? CheckLittleType(string Type, int id)
    {
        foreach (var s in littleboard_Ary)
        {
            if (s.Types == Type && s.Id == id)
            {
                s.Reduce();
                return s;
            }
        }
        return null;
    }

    public bool checkSuccess()
    {
        foreach (var s in littleboard_Ary)
            if (!s.Success) return false;
        return true;
    }

    public littleboard Get(int i) => littleboard_Ary[i];
}
