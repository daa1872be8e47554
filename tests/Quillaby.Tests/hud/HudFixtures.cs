using System.Numerics;
using Quillaby.Engine;

namespace Quillaby.Tests.Hud;

/// <summary>A fresh headless host per test, and number displays built from plain digit objects
/// (named "style:digit") so the tests read what is on screen without any pictures.</summary>
public abstract class HudTest : IDisposable
{
    protected const float F = HeadlessHost.FrameTime;
    protected static readonly string[] Styles = { "LevelNum", "LevelScore", "LevelHScore", "MovesNum", "FieldNum", "WinNum", "WinScore" };

    protected readonly HeadlessHost Host = QuillabyApp.Headless(7);

    protected Scene Scene => Host.Scene;

    public void Dispose() => Host.Dispose();

    protected static List<Template> PlainDigits(string style) =>
        Enumerable.Range(0, 10).Select(d => new Template(style + ":" + d, p => new SceneObject(style + ":" + d, p))).ToList();

    protected static readonly Template PlainNum = new("Num", parent =>
    {
        var o = new SceneObject("Num", parent);
        var n = o.AddComponent<Num>();
        n.Level_num = PlainDigits("LevelNum");
        n.Level_score = PlainDigits("LevelScore");
        n.Level_Hscore = PlainDigits("LevelHScore");
        n.MovesNum = PlainDigits("MovesNum");
        n.FieldNum = PlainDigits("FieldNum");
        n.WinNum = PlainDigits("WinNum");
        n.WinScore = PlainDigits("WinScore");
        return o;
    });

    protected static Template Effect<T>() where T : NumEffect, new() =>
        new(typeof(T).Name, p => { var o = new SceneObject(typeof(T).Name, p); o.AddComponent<T>(); return o; });

    protected GameScoreScript Display(int wei, string align = "center", bool showAll = false, string style = "LevelScore",
        Template? effect = null, float numWidth = 0.5f, float x = 0, float y = 0)
    {
        var o = new SceneObject("display") { LocalPosition = new Vector3(x, y, 0) };
        var g = o.AddComponent<GameScoreScript>();
        g.num = PlainNum;
        g.Effect_Link = effect;
        g.Name = style;
        g.wei = wei;
        g.showAll = showAll;
        g.align = align;
        g.numWidth = numWidth;
        g.init();
        return g;
    }

    /// <summary>Digit objects that are not parked, left to right.</summary>
    protected static List<SceneObject> OnScreen(GameScoreScript g) =>
        g.NumList!.SelectMany(n => n.NumberArray).Where(d => d.WorldPosition.Y < Num.ParkY - 1)
            .OrderBy(d => d.WorldPosition.X).ToList();

    /// <summary>The number as the player reads it.</summary>
    protected static string Reads(GameScoreScript g) =>
        string.Concat(OnScreen(g).Select(d => d.Name[(d.Name.IndexOf(':') + 1)..]));

    /// <summary>Frames run until the count shows no change for a while, noting the time of each shown value.</summary>
    protected List<(float Time, int Value)> Watch(GameScoreScript g, float seconds)
    {
        var seen = new List<(float, int)>();
        int last = g.crrrentScore;
        int frames = (int)Math.Ceiling(seconds / F);
        for (int k = 0; k < frames; k++)
        {
            Host.Frame();
            if (g.crrrentScore != last) seen.Add((Scene.Time, last = g.crrrentScore));
        }
        return seen;
    }
}

/// <summary>A named handler that notes when it is called.</summary>
internal sealed class CountDone : Component
{
    public readonly List<float> Calls = new();
    public int ShownAtCall = -1;
    public GameScoreScript? Watched;

    public void OnCountDone()
    {
        Calls.Add(Time);
        if (Watched != null) ShownAtCall = Watched.crrrentScore;
    }
}
