using Quillaby.Engine;

namespace Quillaby;

/// <summary>One target card: which kind of piece, which one, how many.</summary>
public partial class FieldBoard : Component
{
    public string Types = "C";
    public int Id;
    public int Num;
}
