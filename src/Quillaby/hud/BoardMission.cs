using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>The target bar: one slot per target.</summary>
public partial class BoardMission : BoardBase
{
    public List<littleboard> littleboard_Ary = new();
    public MainPage? Game;
    /// <summary>Template of one slot.</summary>
    public Template? little_link;
    /// <summary>Spacing of the slots in world units.</summary>
    public float numWidth = 0.62f;

    public override void init()
    {
        show_y = 3.38f + ScreenShift;
        hide_y = 4.72f + ScreenShift;
        base.init();
    }

    /// <summary>A new, empty row of slots for lens targets: fewer targets sit further apart.</summary>
    public void reInit(int lens)
    {
        if (lens >= 4) numWidth = 0.62f;
        else if (lens == 3) numWidth = 0.67f;
        else if (lens == 2) numWidth = 0.72f;
        // Slots of an earlier set-up would linger on the bar with their cards.
        foreach (var s in littleboard_Ary.ToArray()) if (!s.IsDestroyed) s.Dispose();
        littleboard_Ary = new List<littleboard>();
    }

    /// <summary>Slot i of len, under the bar; each slot sits a little higher or lower than its neighbours.</summary>
    public void Add(int i, int len)
    {
        var o = little_link != null ? little_link.Instantiate(gameObject) : new SceneObject("little", gameObject);
        var slot = o.GetComponent<littleboard>() ?? o.AddComponent<littleboard>();
        float r = Scene.Random.Range(-0.2f, 0.2f);
        var p = gameObject.WorldPosition;
        o.WorldPosition = new Vector3(p.X + getpositionX(i, len) - 0.1f, p.Y - 0.484f + r, 0);
        slot.Game = Game;
        o.Name = "little_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        slot.init();
        littleboard_Ary.Add(slot);
    }

    /// <summary>X offset of item p of Size from the bar's centre; item 0 is the rightmost.</summary>
    public float getpositionX(int p, int Size) => RowOffset(p, Size, numWidth);

    /// <summary>Items numWidth apart, centred, the first at the right.</summary>
    public static float RowOffset(int p, int Size, float w)
    {
        int h = Size / 2;
        return Size % 2 == 1 ? (h - p) * w : (h - p) * w - 0.5f * w;
    }

    /// <summary>Slot i; null when there is none.</summary>
    public littleboard? Get(int i) => i >= 0 && i < littleboard_Ary.Count ? littleboard_Ary[i] : null;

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

    /// <summary>Every target met; true for a bar without slots.</summary>
    public bool checkSuccess()
    {
        foreach (var s in littleboard_Ary)
            if (!s.Success) return false;
        return true;
    }

    /// <summary>Once the bar is out of sight its slots and their cards go.</summary>
    public override void HideComplete()
    {
        foreach (var s in littleboard_Ary.ToArray()) s.Dispose();
        littleboard_Ary = new List<littleboard>();
    }
}
