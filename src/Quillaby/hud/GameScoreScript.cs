using System.Collections;
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>A row of digit places showing a whole number, with an optional number tween.</summary>
public class GameScoreScript : Component
{
    public Template? num;
    public Template? Effect_Link;
    public string Name = "";
    public int wei;
    public bool showAll;
    public string align = "center";
    public float numWidth = 0.5f;
    public float Sale = 1;
    public List<Num>? NumList;
    public int crrrentScore;
    public NumEffect? NumTween;

    public void init()
    {
        NumList ??= new List<Num>();
        // Only up to wei places: a second init must not leave a stray row of digits behind.
        while (NumList.Count < wei && num != null)
        {
            var o = num.Instantiate(gameObject);
            var place = o.GetComponent<Num>() ?? o.AddComponent<Num>();
            place.init(Name, showAll, Sale);
            NumList.Add(place);
        }
        setNumber(crrrentScore);
    }

    /// <summary>Shows score at once.</summary>
    public void setNumber(int score)
    {
        // Digits only: there is no minus sign to draw.
        if (score < 0) score = 0;
        var list = NumList ?? new List<Num>();
        if (score < crrrentScore)
            foreach (var n in list) n.Reset();
        crrrentScore = score;

        int places = Math.Min(wei, list.Count);
        int shown = 0;
        long power = 1; // 10^i
        for (int i = 0; i < places; i++, power *= 10)
        {
            var n = list[i];
            if (i == 0)
            {
                n.setNum(score % 10);
                shown = 1;
                continue;
            }
            int d = (int)(score / power % 10);
            bool more = score > power * 10 - 1;
            if (d > 0 || (score != 0 && n.visible) || more)
            {
                n.setNum(d);
                shown = i + 1;
                continue;
            }
            // A leading place.
            if (showAll)
            {
                shown = places;
                break;
            }
            if (!n.visible) break;
            n.setNum(-1);
        }

        // Offsets are in the display's own units, so the digits keep their spacing when a parent is
        // scaled (a goal card shrinking into its slot) or the display swells; unscaled it is the same
        // as world units.
        for (int i = 0; i < shown; i++)
            list[i].gameObject.LocalPosition = new Vector3(getpositionX(i, shown), 0, 0);
    }

    /// <summary>X offset of place p (0 = units) when weiNum places are shown.</summary>
    public float getpositionX(int p, int weiNum)
    {
        float w = numWidth;
        switch (align)
        {
            case "left":
                return (weiNum - 1 - p) * w + 0.5f * w;
            case "right":
                return -0.5f * w - p * w;
            default:
                int h = weiNum / 2;
                return weiNum % 2 == 1 ? (h - p) * w : (h - p) * w - 0.5f * w;
        }
    }

    /// <summary>Hands a value to the number tween, making it from <see cref="Effect_Link"/> on first use.
    /// For the counting kind score is an amount to add; for the pulse kind the new value.</summary>
    public void TweenToNumber(int score, Hashtable? Value)
    {
        var log = gameObject.Scene.Log;
        if (NumTween == null)
        {
            var made = Effect_Link?.Instantiate(gameObject);
            NumTween = made?.GetComponent<NumEffect>();
            switch (NumTween?.Name)
            {
                case "ChangeTweenNum":
                    NumTween.init(this, crrrentScore, new Hashtable
                    {
                        ["Callback"] = Value?["callback"],
                        ["CallbackTarget"] = Value?["callbackTarget"],
                    });
                    break;
                case "SaleTweenNum":
                    var para = new Hashtable();
                    if (Value != null && Value.ContainsKey("SaleDelay")) para["SaleDelay"] = Value["SaleDelay"];
                    NumTween.init(this, crrrentScore, para);
                    break;
                default:
                    log.Info("eroor=====init=========================");
                    break;
            }
        }

        switch (NumTween?.Name)
        {
            case "ChangeTweenNum":
                var change = new Hashtable { ["Score"] = score, ["add"] = Value?["addNum"] };
                if (Value != null && Value.ContainsKey("delay")) change["delay"] = Value["delay"];
                NumTween.Change(change);
                break;
            case "SaleTweenNum":
                NumTween.Change(new Hashtable { ["Score"] = score });
                break;
            default:
                log.Info("eroor=====cahnge=========================");
                break;
        }
    }

    /// <summary>Starts over at InitScore: shown at once, or through the counting tween so its total follows.</summary>
    public void ReInit(int InitScore)
    {
        if (NumTween == null) setNumber(InitScore);
        else if (NumTween.Name == "ChangeTweenNum") NumTween.reInit(InitScore);
    }

    public void Dispose()
    {
        if (NumTween != null && !NumTween.IsDestroyed) NumTween.Dispose();
        NumTween = null;
        if (!gameObject.IsDestroyed) gameObject.Destroy();
    }
}
