using Quillaby.Art;
using Quillaby.Engine;
using Quillaby.Testing;

namespace Quillaby.Tests.Flow;

/// <summary>Harness pages with the bonus-time templates and the goal bar in place, the way the page
/// template builds them, and helpers to play a level to its end.</summary>
internal static class FlowKit
{
    /// <summary>Five rows of six. Swapping (1,2) up into (0,2) makes the only run: three type-1 tiles
    /// across row 0. Refills (chip 20) are of a kind that never makes a run.</summary>
    public static readonly string[] Cells = Enumerable.Repeat("a a a a a a", 5).ToArray();
    public static readonly string[] Types = { "113456", "341567", "456782", "567823", "678234" };

    /// <summary>A board whose one swap meets the target "C0:3" (or not, for a greater count).</summary>
    public static GameHarness Board(int moves, string targets = "C0:3") =>
        Ready(GameHarness.Board(Cells, Types, moves: moves, targets: targets, chips: "20"));

    public static GameHarness Ready(GameHarness h, bool goals = true)
    {
        var p = h.Page;
        if (p.BounsTime_link == null) Prefabs.AttachFlow(p, p.gameObject);
        if (goals && p.Boardmission == null)
        {
            Prefabs.AttachHud(p, p.gameObject);
            // What the page does on its first frame, then the level's opening with the start panel.
            p.gameObject.SendMessage("InitHud");
            p.showLevelBoard();
        }
        if (goals)
        {
            float end = h.Time + 10;
            while (h.Time < end && !(p.BeginBoard == null && SlotsReady(p))) h.Host.Frame();
            Assert.True(p.BeginBoard == null && SlotsReady(p), "the goal bar did not get its slots");
        }
        Assert.True(h.RunUntilIdle());
        Assert.Equal(GameConfig.GamePlay, p.GameState);
        return h;
    }

    private static bool SlotsReady(MainPage p) =>
        p.Boardmission != null && p.Boardmission.littleboard_Ary.Count == p.Target_Ary.Count;

    /// <summary>The one swap of <see cref="Types"/>.</summary>
    public static void Play(GameHarness h) => h.Swipe(1, 2, -1, 0);

    /// <summary>Runs frames until the condition holds, calling watch after each; false on timeout.</summary>
    public static bool Until(GameHarness h, Func<bool> done, float maxSeconds = 60, Action? watch = null)
    {
        float end = h.Time + maxSeconds;
        while (!done() && h.Time < end)
        {
            h.Host.Frame();
            watch?.Invoke();
        }
        return done();
    }

    public static bool Ended(MainPage p) => p.EndWindos != null;

    public static int Count(GameHarness h, int sound) => h.Sounds.Count(s => s.id == sound);

    public static float FirstTime(GameHarness h, int sound) =>
        h.Sounds.Where(s => s.id == sound).Select(s => s.time).DefaultIfEmpty(float.NaN).First();
}

/// <summary>Sits on the page and notes the page handlers called by name there.</summary>
public sealed class FlowProbe : Component
{
    /// <summary>Per landed fire: the bonus its tile was given (kept after the tile has fired).</summary>
    public readonly List<int> FireBonuses = new();
    public readonly List<int> Tips = new();

    public static FlowProbe On(GameHarness h) => h.Page.gameObject.AddComponent<FlowProbe>();

    // The page's own component comes first on the object, so this runs after its handler.
    public void MoveBonusFireComplete(Candy c) => FireBonuses.Add(c.sbonus);

    public void ShowTip(System.Collections.Hashtable para)
    {
        if (para["N"] is int n) Tips.Add(n);
    }
}
