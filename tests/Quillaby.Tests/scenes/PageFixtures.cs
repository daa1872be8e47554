using System.Globalization;
using System.Numerics;
using Quillaby.Art;
using Quillaby.Engine;

namespace Quillaby.Tests.Scenes;

/// <summary>The game booted headless as the program boots it (menu first), on a fresh data folder,
/// with levels 1 to <c>won</c> saved as won before start.</summary>
internal sealed class PageGame : IDisposable
{
    public const float F = HeadlessHost.FrameTime;

    private readonly string _dir;

    public PageGame(int won = 0, int width = 480, int height = 800, Template? menu = null)
    {
        _dir = Path.Combine(Path.GetTempPath(), "quillaby-pages-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        Host = QuillabyApp.Headless(1, _dir, width, height);
        Host.Scene.Web.Enabled = false;
        if (won > 0) SaveWon(Host.Scene.Store, won);
        Control = QuillabyApp.Boot(Host.Scene, firstPage: 1);
        Prefabs.AttachPages(Control);
        if (menu != null) Control.MenuUiLink = menu;
        Host.Frame();
    }

    public HeadlessHost Host { get; }
    public GameControl Control { get; }
    public Scene Scene => Host.Scene;
    public float Time => Scene.Time;
    public SceneObject Camera => Scene.Camera.gameObject;
    public MenuPage? Menu => Control.CurGameView?.GetComponent<MenuPage>();
    public LevelPage? Map => Control.CurGameView?.GetComponent<LevelPage>();

    /// <summary>Two stars and a score for each level up to won, as a saved game holds them.</summary>
    private static void SaveWon(KeyValueStore store, int won)
    {
        string List(Func<int, int> value) => string.Join("|", Enumerable.Range(1, 56)
            .Select(l => (l <= won ? value(l) : 0).ToString(CultureInfo.InvariantCulture)));
        store.SetString("levelStarString", List(_ => 2));
        store.SetString("levelScoreString", List(l => 1000 + 10 * l));
    }

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>Runs frames until the condition holds; the time it first held, or NaN.</summary>
    public float RunUntil(Func<bool> cond, float maxSeconds = 10)
    {
        float end = Time + maxSeconds;
        while (Time < end)
        {
            if (cond()) return Time;
            Host.Frame();
        }
        return cond() ? Time : float.NaN;
    }

    /// <summary>Pointer down on the object's centre, a frame, pointer up, a frame.</summary>
    public void Tap(SceneObject o)
    {
        var s = Scene.WorldToScreen(o.WorldPosition);
        Host.Pointer(PointerKind.Down, s.X, s.Y);
        Host.Frame();
        Host.Pointer(PointerKind.Up, s.X, s.Y);
        Host.Frame();
    }

    public void Press(GameButton b) => Tap(b.gameObject);

    /// <summary>The menu's play button, then until the map has arrived and its top bar is down.</summary>
    public LevelPage ToMap()
    {
        Press(Menu!.PlayButton!);
        RunUntil(() => !Control.Sliding);
        Seconds(0.6f);
        return Map!;
    }

    /// <summary>Back to the menu from the map, then until it has arrived.</summary>
    public MenuPage ToMenu()
    {
        Control.BackChangePage("menu");
        RunUntil(() => !Control.Sliding);
        return Menu!;
    }

    public static LevelSelectThume Icon(LevelPage map, int level) =>
        map.SelectObj_ary.OfType<LevelSelectThume>().Single(t => t.levelId == level);

    /// <summary>Where the marker stands over an item of the road.</summary>
    public static Vector3 Over(SelectPointBase item) => item.gameObject.WorldPosition + new Vector3(0, LevelPage.MarkerLift, 0);

    public int SoundsSince(int id, float since) => Control.Session.SoundsPlayed.Count(s => s.id == id && s.time >= since);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A menu that counts its OnInit calls.</summary>
internal sealed class CountingMenu : MenuPage
{
    public int Inits;

    public override void OnInit(GameControl? game)
    {
        Inits++;
        base.OnInit(game);
    }

    public static readonly Template Link = new("CountingMenu", parent =>
    {
        var o = new SceneObject("CountingMenu", parent);
        o.AddComponent<CountingMenu>();
        return o;
    });
}

/// <summary>Stands in for the pop-up window: it only says that it was made.</summary>
internal sealed class PopUpProbe : WindowsBase
{
    public static readonly Template Link = new("PopUpProbe", parent =>
    {
        var o = new SceneObject("PopUpProbe", parent);
        o.AddComponent<PopUpProbe>();
        return o;
    });
}
