using Quillaby.Engine;

namespace Quillaby.Art;

/// <summary>Digit places, number tweens and the number displays built from them.</summary>
public static partial class Prefabs
{
    /// <summary>Digits draw over the HUD panels they sit on.</summary>
    public const int DigitOrder = 20;

    // Made on first use (so the order of the static fields across the partial files never matters) and
    // shared by every game in the process, so the table is safe for several threads at once.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string style, string layer, int order), List<Template>> _digitSets = new();

    /// <summary>The ten digit templates (0 to 9) of a style.</summary>
    public static List<Template> DigitSet(string style) => DigitSetOn(style, "UI", DigitOrder);

    /// <summary>The ten digit templates of a style, drawn on that layer and order.</summary>
    private static List<Template> DigitSetOn(string style, string layer, int order) =>
        _digitSets.GetOrAdd((style, layer, order), static k =>
        {
            var set = new List<Template>(10);
            for (int d = 0; d < 10; d++)
            {
                string key = ArtKeys.Digit(k.style, d);
                string name = "digit" + d.ToString(System.Globalization.CultureInfo.InvariantCulture);
                set.Add(new Template(key, parent => Picture(parent!, key, k.layer, k.order, name)));
            }
            return set;
        });

    /// <summary>One digit place with the digit pictures of every style; the display picks the style.</summary>
    public static readonly Template Num_link = new("Num", parent =>
    {
        var o = new SceneObject("Num", parent);
        var n = o.AddComponent<Num>();
        n.Level_num = DigitSet("LevelNum");
        n.Level_score = DigitSet("LevelScore");
        n.Level_Hscore = DigitSet("LevelHScore");
        n.MovesNum = DigitSet("MovesNum");
        n.FieldNum = DigitSet("FieldNum");
        n.WinNum = DigitSet("WinNum");
        n.WinScore = DigitSet("WinScore");
        return o;
    });

    /// <summary>The counting number tween.</summary>
    public static readonly Template ChangeTweenNum_link = new("ChangeTweenNum", parent =>
    {
        var o = new SceneObject("ChangeTweenNum", parent);
        o.AddComponent<ChangeTweenNum>();
        return o;
    });

    /// <summary>The pulsing number tween.</summary>
    public static readonly Template SaleTweenNum_link = new("SaleTweenNum", parent =>
    {
        var o = new SceneObject("SaleTweenNum", parent);
        o.AddComponent<SaleTweenNum>();
        return o;
    });

    /// <summary>Places of a display of a saved best or the total: every digit of the largest number a store
    /// holds (2147483647); leading places stay hidden, so smaller numbers look the same.</summary>
    public const int TotalPlaces = 10;

    /// <summary>Digit cells carry a little side bearing; places this close read as one number.</summary>
    public const float DigitPitch = 0.8f;

    /// <summary>Spacing of a style's digits at a scale, from the width of its cells.</summary>
    public static float DigitSpacing(string style, float sale = 1) => ArtKeys.DigitCell(style).W * DigitPitch * sale;

    /// <summary>A number display template: wei places of a style, tweened by the kind named
    /// ("ChangeTweenNum" counts up, "SaleTweenNum" pulses). The user calls init() once placed.</summary>
    public static Template NumberDisplay(string name, string style, int wei, string effect, string align = "center",
        bool showAll = false, float sale = 1, float? numWidth = null) => new(name, parent =>
    {
        var o = new SceneObject(name, parent);
        var g = o.AddComponent<GameScoreScript>();
        g.num = Num_link;
        g.Effect_Link = effect switch
        {
            "ChangeTweenNum" => ChangeTweenNum_link,
            "SaleTweenNum" => SaleTweenNum_link,
            _ => null,
        };
        g.Name = style;
        g.wei = wei;
        g.showAll = showAll;
        g.align = align;
        g.Sale = sale;
        g.numWidth = numWidth ?? DigitSpacing(style, sale);
        return o;
    });

    // The displays of the game. Scores count up; moves and goal counts pulse.

    /// <summary>The play page's score.</summary>
    public static readonly Template ScoreNum_link = NumberDisplay("ScoreNum", "LevelScore", 7, "ChangeTweenNum");

    /// <summary>The moves counter.</summary>
    public static readonly Template MovesNum_link = NumberDisplay("movesNum", "MovesNum", 3, "SaleTweenNum");

    /// <summary>A goal card's count.</summary>
    public static readonly Template FieldNum_link = NumberDisplay("NumObj", "FieldNum", 3, "SaleTweenNum");

    /// <summary>A level number (level icons, the level-start panel).</summary>
    public static readonly Template LevelNum_link = NumberDisplay("levelNum", "LevelNum", 2, "SaleTweenNum");

    /// <summary>A best score: under a level icon, or the level map's total.</summary>
    public static readonly Template LevelHScore_link = NumberDisplay("levelHighScore", "LevelHScore", TotalPlaces, "ChangeTweenNum");

    /// <summary>A result window's big number.</summary>
    public static readonly Template WinNum_link = NumberDisplay("WinNum", "WinNum", 7, "ChangeTweenNum");

    /// <summary>A result window's score, best or total best.</summary>
    public static readonly Template WinScore_link = NumberDisplay("WinScore", "WinScore", TotalPlaces, "ChangeTweenNum");
}
