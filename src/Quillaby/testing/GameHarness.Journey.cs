using Quillaby.Engine;

namespace Quillaby.Testing;

public sealed partial class GameHarness
{
    private readonly bool _keepData;

    private GameHarness(int seed, string dataDir, int firstPage)
    {
        _dataDir = dataDir;
        _keepData = true;
        Directory.CreateDirectory(_dataDir);
        _host = QuillabyApp.Headless(seed, _dataDir);
        _host.Scene.Web.Enabled = false;
        Control = QuillabyApp.Boot(_host.Scene, firstPage);
        _host.Frame();
    }

    /// <summary>The game as the program starts it, at the menu, on a data folder the caller keeps.</summary>
    public static GameHarness FromMenu(string dataDir, int seed = 1) => new(seed, dataDir, 1);

    /// <summary>Takes the play page now on screen as <see cref="Page"/>; false when there is none.</summary>
    public bool UsePage()
    {
        var p = Control.CurrentMainPage;
        if (p == null) return false;
        Page = p;
        return true;
    }

    /// <summary>Pointer down and up on an object's position, a frame each.</summary>
    public void TapObject(SceneObject o)
    {
        var s = Scene.WorldToScreen(o.WorldPosition);
        _host.Pointer(PointerKind.Down, s.X, s.Y);
        _host.Frame();
        _host.Pointer(PointerKind.Up, s.X, s.Y);
        _host.Frame();
    }

    /// <summary>Runs frames until the condition holds or the time is up.</summary>
    public bool RunUntil(Func<bool> cond, float maxSeconds = 30)
    {
        float end = Time + maxSeconds;
        while (Time < end)
        {
            if (cond()) return true;
            _host.Frame();
        }
        return cond();
    }
}
