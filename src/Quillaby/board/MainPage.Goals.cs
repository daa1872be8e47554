namespace Quillaby;

/// <summary>How the board reports progress to the goals.</summary>
public partial class MainPage
{
    public BoardMission? Boardmission;

    public littleboard? CheckMissionBoard(string Type, int id) => Boardmission?.CheckLittleType(Type, id);

    public void CheckMissionFontTile(string Name)
    {
        var f = GetFon(FindI2(Name), FindJ2(Name));
        if (f == null || f.Frame < 3) return;
        f.gotoAndStop(f.Frame - 1);
        var slot = CheckMissionBoard("F", f.getId());
        if (slot != null) f.FlyFontToboard(slot);
    }

    /// <summary>Hands a start-panel card to slot i of the target bar.</summary>
    public void SetFieldMission(int i, FieldBoard field) => Boardmission?.Get(i)?.SetFieldMission(field);
}
