namespace Quillaby;

/// <summary>One goal of a level: a kind ("C", "F", "L", "D", "S"), which one of that kind, and how many.</summary>
public class TargetUO
{
    public string Types = "C";
    public int Id;
    public int Num;

    public TargetUO(string types, int id, int num)
    {
        Types = types;
        Id = id;
        Num = num;
    }
}
