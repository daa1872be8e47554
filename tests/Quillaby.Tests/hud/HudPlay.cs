using System.Numerics;
using Quillaby.Art;
using Quillaby.Engine;
using Quillaby.Testing;

namespace Quillaby.Tests.Hud;

/// <summary>Harness pages with the HUD running: the page template's own, or attached here the way the
/// page would build and start it (top boards, score bar, start panel), then played through.</summary>
internal static class HudPlay
{
    public static GameHarness Level(int level, int seed = 1) => Ready(GameHarness.Level(level, seed));

    public static GameHarness Board(string[] cells, string[] types, int moves = 20, string targets = "C0:99", string chips = "20") =>
        Ready(GameHarness.Board(cells, types, moves: moves, targets: targets, chips: chips));

    private static GameHarness Ready(GameHarness h)
    {
        var p = h.Page;
        if (p.BeginBoard_link == null)
        {
            Prefabs.AttachHud(p, p.gameObject);
            // What the page does on its first frame, then the level's opening.
            p.gameObject.SendMessage("InitHud");
            p.showLevelBoard();
        }
        Settle(h);
        return h;
    }

    /// <summary>Until the start panel has gone and every card sits in its slot.</summary>
    public static void Settle(GameHarness h, float maxSeconds = 10)
    {
        var p = h.Page;
        float end = h.Time + maxSeconds;
        while (h.Time < end && !(p.BeginBoard == null && Landed(p))) h.Host.Frame();
        Assert.True(p.BeginBoard == null && Landed(p), "the start panel did not finish");
    }

    private static bool Landed(MainPage p) =>
        p.Boardmission!.littleboard_Ary.Count == p.Target_Ary.Count &&
        p.Boardmission.littleboard_Ary.All(s => s.HasCard && !MainPage.Running(s.moving));

    public static littleboard Slot(GameHarness h, int i) => h.Page.Boardmission!.Get(i)!;

    /// <summary>What the slot's card shows: its count, or -1 once the count made way for the done mark.</summary>
    public static int Shown(littleboard slot) => slot.FieldMission!.NumObj?.crrrentScore ?? -1;

    /// <summary>Runs frames until the condition holds; false on timeout.</summary>
    public static bool Until(GameHarness h, Func<bool> done, float maxSeconds = 3)
    {
        float end = h.Time + maxSeconds;
        while (!done() && h.Time < end) h.Host.Frame();
        return done();
    }
}

/// <summary>What is drawn, as boxes in world units.</summary>
internal static class Drawn
{
    public readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY, string What);

    /// <summary>Every visible picture and text under root (digits parked out of sight left out);
    /// with <paramref name="faded"/> also those faded out for now.</summary>
    public static List<Box> Boxes(SceneObject root, bool faded = false)
    {
        var list = new List<Box>();
        Collect(root, list, faded);
        return list;
    }

    private static void Collect(SceneObject o, List<Box> into, bool faded)
    {
        if (!o.ActiveInHierarchy) return;
        foreach (var c in o.Components)
        {
            if (c is SpriteRenderer sr && (faded || sr.color.A > 0) && sr.ArtKey != null)
                into.Add(Corners(o, sr.Offset, sr.Size, o.Name + " " + sr.ArtKey));
            else if (c is TextRenderer tr && (faded || tr.color.A > 0) && tr.Text.Length > 0)
                into.Add(Corners(o, Vector2.Zero, new Vector2(0, tr.FontSize), o.Name + " \"" + tr.Text + "\""));
        }
        foreach (var ch in o.Children) Collect(ch, into, faded);
    }

    private static Box Corners(SceneObject o, Vector2 offset, Vector2 size, string what)
    {
        var pts = new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(-1, 1), new Vector2(1, 1) }
            .Select(k => o.TransformPoint(new Vector3(offset + k * size / 2, 0))).ToArray();
        return new Box(pts.Min(p => p.X), pts.Min(p => p.Y), pts.Max(p => p.X), pts.Max(p => p.Y), what);
    }

    public static bool Parked(Box b) => b.MinY > Num.ParkY / 2;
}
