namespace Quillaby.Engine;

/// <summary>No window and no pictures: fixed 1/60 s frames and injected pointer events.</summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameTime = 1f / 60f;

    /// <summary>A width or height of 0 takes the setup's screen. Names that name nothing are errors here.</summary>
    public HeadlessHost(int seed = 1, string? dataDir = null, int width = 0, int height = 0, Log? log = null, SceneSetup? setup = null)
    {
        setup ??= SceneSetup.Plain;
        if (width <= 0) width = setup.ScreenWidth;
        if (height <= 0) height = setup.ScreenHeight;
        Log = log ?? new Log { ToStdErr = false };
        DataDir = dataDir;
        var store = dataDir != null ? new KeyValueStore(Path.Combine(dataDir, setup.StoreFileName), Log) : new KeyValueStore(Log);
        Scene.Current = null;
        Scene = new Scene(seed, Log, store, setup: setup) { ScreenWidth = width, ScreenHeight = height, Viewport = (0, 0, width, height), StrictNames = true };
        Scene.Current = Scene;
    }

    public Scene Scene { get; }
    public Log Log { get; }
    public string? DataDir { get; }

    public void RunFrames(int frames)
    {
        for (int k = 0; k < frames; k++) Frame();
    }

    public void Frame()
    {
        Scene.Frame(FrameTime);
        Scene.Current = Scene;
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-3f);
        RunFrames(Math.Max(frames, 0));
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "a pointer event, not the type")]
    public void Pointer(PointerKind kind, float x, float y) => Scene.EnqueuePointer(new PointerEvent(kind, x, y));

    public void Dispose()
    {
        Scene.Finish();
        if (Scene.Current == Scene) Scene.Current = null;
        Log.Close();
    }
}
