using System.Numerics;
using Quillaby.Engine;
using Quillaby.Testing;

namespace Quillaby.Tests.Windows;

/// <summary>A window that notes when its entrance and exit end.</summary>
internal sealed class ProbeWindow : WindowsBase
{
    public readonly List<(string What, float Time)> Calls = new();
    public override void WindowsIn() => Calls.Add(("in", Time));
    public override void WindowsOut(string Type) => Calls.Add(("out:" + Type, Time));
}

/// <summary>Stands in for the menu page that closes its settings window.</summary>
internal sealed class MenuProbe : PageInterface
{
    public winSet? Open;
    public int Closed;
    public void CloseSetWinHandle()
    {
        Closed++;
        Open?.Dispose();
        Open = null;
    }
}

internal static class WindowHarness
{
    public const float F = HeadlessHost.FrameTime;

    /// <summary>A level's play page with the window templates.</summary>
    public static GameHarness Open(int level, int seed = 1)
    {
        var h = GameHarness.Level(level, seed);
        Quillaby.Art.Prefabs.AttachWindows(h.Page, h.Page.gameObject);
        return h;
    }

    /// <summary>Scene control has been asked for the level map.</summary>
    public static bool ToLevelMap(GameHarness h) => h.Control.GAME_STATE == (int)GameControl.STATE.LEVELVIEW;

    /// <summary>A real press and release on the button's centre.</summary>
    public static void Press(GameHarness h, GameButton b)
    {
        var s = h.Scene.WorldToScreen(b.gameObject.WorldPosition);
        h.Host.Pointer(PointerKind.Down, s.X, s.Y);
        h.Host.Frame();
        h.Host.Pointer(PointerKind.Up, s.X, s.Y);
        h.Host.Frame();
    }

    public static bool HitOn(GameButton b) => b.GetComponent<Collider2D>()!.Enabled;

    public static List<float> SoundTimes(GameHarness h, int id, float since) =>
        h.Sounds.Where(s => s.id == id && s.time >= since).Select(s => s.time).ToList();

    /// <summary>Runs frames until the condition holds; the time it first held, or NaN.</summary>
    public static float RunUntil(GameHarness h, Func<bool> cond, float maxSeconds)
    {
        float end = h.Time + maxSeconds;
        while (h.Time < end)
        {
            if (cond()) return h.Time;
            h.Host.Frame();
        }
        return cond() ? h.Time : float.NaN;
    }

    private static readonly int LevelCount = CountLevels();

    private static int CountLevels()
    {
        var table = new GameConfig();
        table.init();
        return table.map.Count;
    }

    /// <summary>The expected saved list of every level: the values given, 0 elsewhere, "|"-joined.</summary>
    public static string Saved(params (int Level, int Value)[] at) =>
        string.Join("|", Enumerable.Range(1, LevelCount)
            .Select(l => at.Where(a => a.Level == l).Select(a => a.Value).FirstOrDefault()
                .ToString(System.Globalization.CultureInfo.InvariantCulture)));

    public static Vector2 CellWorld(GameHarness h, int row, int col) =>
        new(h.Page.CellX(col) / 100f, h.Page.CellY(row) / 100f);
}
