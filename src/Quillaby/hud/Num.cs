using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>One digit place of a number display: ten digit pictures of one style, at most one shown.</summary>
/// <remarks>Hidden digits are parked far above the screen rather than switched off, so a place
/// can change its digit without touching anything but positions.</remarks>
public class Num : Component
{
    /// <summary>World y a digit that is not shown waits at.</summary>
    public const float ParkY = 1000f;

    public List<Template> Level_num = new();
    public List<Template> Level_score = new();
    public List<Template> Level_Hscore = new();
    public List<Template> MovesNum = new();
    public List<Template> FieldNum = new();
    public List<Template> WinNum = new();
    public List<Template> WinScore = new();
    public string NumName = "";
    public int currentNum;
    public List<SceneObject> NumberArray = new();
    public bool show;
    public bool visible;

    public void init(string type, bool show, float size)
    {
        NumName = type;
        this.show = show;
        var here = gameObject.WorldPosition;
        for (int index = 0; index < 10; index++)
        {
            var template = getQuoteObj(index);
            // An unknown style still gets ten (empty) digits so every place keeps its ten slots.
            var digit = template != null ? template.Instantiate(gameObject) : new SceneObject("digit" + index, gameObject);
            digit.WorldPosition = here;
            digit.LocalEuler = Vector3.Zero;
            digit.LocalScale = new Vector3(size, size, 0);
            NumberArray.Add(digit);
        }
        for (int index = 0; index < NumberArray.Count; index++)
        {
            if (index == currentNum && show)
            {
                setNumShow(index);
                visible = true;
            }
            else setNumGone(index);
        }
    }

    /// <summary>The template of digit index in the style in use; none for an unknown style.</summary>
    public Template? getQuoteObj(int index)
    {
        List<Template>? set = NumName switch
        {
            "LevelNum" => Level_num,
            "LevelScore" => Level_score,
            "LevelHScore" => Level_Hscore,
            "MovesNum" => MovesNum,
            "FieldNum" => FieldNum,
            "WinNum" => WinNum,
            "WinScore" => WinScore,
            _ => null,
        };
        return set != null && index >= 0 && index < set.Count ? set[index] : null;
    }

    /// <summary>Shows digit tmp; -1 hides the place. Anything else is not a digit and is ignored.</summary>
    public void setNum(int tmp)
    {
        if (tmp < -1 || tmp > 9) return;
        if (tmp == -1)
        {
            setNumGone(currentNum);
            visible = false;
            currentNum = 0;
            return;
        }
        if (currentNum != tmp) setNumGone(currentNum);
        currentNum = tmp;
        setNumShow(tmp);
        visible = true;
    }

    /// <summary>Back to nothing shown, or to a lone 0 when the display shows leading zeros.</summary>
    public void Reset()
    {
        currentNum = 0;
        visible = false;
        for (int index = 0; index < NumberArray.Count; index++)
        {
            if (index == 0 && show)
            {
                setNumShow(index);
                visible = true;
            }
            else setNumGone(index);
        }
    }

    internal void setNumGone(int tmp)
    {
        if (tmp < 0 || tmp >= NumberArray.Count) return;
        var o = NumberArray[tmp];
        if (o.IsDestroyed) return;
        var p = o.WorldPosition;
        o.WorldPosition = new Vector3(p.X, ParkY, p.Z);
    }

    internal void setNumShow(int tmp)
    {
        if (tmp < 0 || tmp >= NumberArray.Count) return;
        var o = NumberArray[tmp];
        if (o.IsDestroyed) return;
        o.WorldPosition = gameObject.WorldPosition;
    }
}
