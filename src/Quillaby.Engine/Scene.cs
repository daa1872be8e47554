using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quillaby.Engine;

public enum PointerKind { Down, Move, Up }

/// <summary>One pointer event in screen pixels (origin top-left, y down).</summary>
public readonly record struct PointerEvent(PointerKind Kind, float X, float Y);

/// <summary>The running world: scene tree, clock, frame loop and the services the game reaches.</summary>
public sealed class Scene
{
    [ThreadStatic] private static Scene? _current;
    /// <summary>The scene whose frame is running on this thread (one per host).</summary>
    public static Scene? Current { get => _current; set => _current = value; }

    private readonly List<SceneObject> _roots = new();
    private List<Component> _newComponents = new();
    private List<Component> _startBatch = new();
    // The components whose Update or LateUpdate does something, in scene-tree order: most components
    // override neither, and calling their empty hooks was most of the frame walk.
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();

    /// <summary>The clips in the scene, for the window host's drawing.</summary>
    public List<ClipAbove> Clips { get; } = new();
    private readonly Queue<PointerEvent> _pointer = new();
    private readonly Queue<KeyCode> _keys = new();
    private readonly Queue<PadButton> _pads = new();
    private readonly List<Component> _keyTargets = new();
    private readonly List<Action> _mainThread = new();
    private readonly object _mainLock = new();
    private SceneObject? _pressed;

    public Scene(int seed, Log log, KeyValueStore store, Audio? audio = null, SceneSetup? setup = null)
    {
        Setup = setup ?? SceneSetup.Plain;
        ScreenWidth = Setup.ScreenWidth;
        ScreenHeight = Setup.ScreenHeight;
        Viewport = (0, 0, Setup.ScreenWidth, Setup.ScreenHeight);
        ReadClipboard = () => _clipboard;
        WriteClipboard = t => _clipboard = t;
        Random = new GameRandom(seed);
        FxRandom = new GameRandom(seed ^ 0x5bd1e995);
        Log = log;
        Store = store;
        Audio = audio ?? new Audio(null, log);
        Tweens = new Tweens(this);
        Routines = new Routines(this);
        Web = new WebRequests(this);
        var prev = Current;
        Current = this;
        try
        {
            var cam = new SceneObject("Main Camera");
            cam.LocalPosition = new Vector3(0, 0, -10);
            Camera = cam.AddComponent<Camera>();
            Camera.orthographicSize = Setup.CameraSize;
            Camera.aspect = Setup.CameraAspect;
        }
        finally { Current = prev ?? this; }
    }

    // The one game clock, summed in double: float sums of 1/60 drift below whole seconds (60 frames
    // make 0.99999994 s), which made 1 s timers and tweens end a frame late.
    private double _time;
    /// <summary>Game time in seconds; timers, tweens and routines all count from it.</summary>
    public double Now => _time;
    public float Time => (float)_time;

    /// <summary>How near its time a wait counts as over: far below a frame, far above rounding.</summary>
    public const double DueTolerance = 1e-5;

    /// <summary>True once game time has reached <paramref name="at"/> (within <see cref="DueTolerance"/>).</summary>
    public bool IsDue(double at) => _time >= at - DueTolerance;

    /// <summary>True once <paramref name="span"/> seconds have passed since <paramref name="since"/>.</summary>
    public bool IsDue(double since, double span) => _time - since >= span - DueTolerance;
    public float DeltaTime { get; private set; }
    public long FrameCount { get; private set; }
    public GameRandom Random { get; }
    /// <summary>For looks only (shakes, particles), so effects never change what the game draws next.</summary>
    public GameRandom FxRandom { get; }
    public Log Log { get; }
    public KeyValueStore Store { get; }
    public Audio Audio { get; }
    public Tweens Tweens { get; }
    public Routines Routines { get; }
    public WebRequests Web { get; }
    public Camera Camera { get; }
    private string _clipboard = "";
    /// <summary>The desktop's clipboard as text; a host without one keeps the text in memory.</summary>
    public Func<string> ReadClipboard { get; set; }
    public Action<string> WriteClipboard { get; set; }
    private readonly List<string> _dropped = new();
    /// <summary>Files dropped onto the window, as paths: the host hands them over whenever it polls, the game
    /// takes them in its own step. Unclaimed ones are kept only up to a few.</summary>
    public void DropFiles(IReadOnlyList<string> paths)
    {
        lock (_dropped)
        {
            _dropped.AddRange(paths);
            if (_dropped.Count > 32) _dropped.RemoveRange(0, _dropped.Count - 32);
        }
    }

    public List<string> TakeDroppedFiles()
    {
        lock (_dropped)
        {
            var list = new List<string>(_dropped);
            _dropped.Clear();
            return list;
        }
    }
    /// <summary>Screen size in pixels, as the game sees it.</summary>
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    /// <summary>The smallest orthographic size the game will show at this screen size (0: the camera's own);
    /// a window host bakes its art sharp for it.</summary>
    public float ArtViewSize { get; set; }
    /// <summary>Where the camera's picture lands in the screen (letterboxing), in pixels.</summary>
    public (float X, float Y, float W, float H) Viewport { get; set; }
    /// <summary>The game's layers, camera and design screen.</summary>
    public SceneSetup Setup { get; }
    /// <summary>The culture name the game's texts are in ("" for the neutral language).</summary>
    public string Language { get; private set; } = "";
    /// <summary>Goes up at each change of <see cref="Language"/>, so texts on show can put themselves in the new one.</summary>
    public int LanguageChanges { get; private set; }

    /// <summary>The player asked for calmer motion: shakes keep their time but do not move, and effects hold back
    /// their flashes and most of their particles. What the rules do, and when, is the same.</summary>
    public bool ReduceMotion { get; set; }

    /// <summary>The player's text size, as a factor of the designed one (texts with a width limit stay inside it).</summary>
    public float TextScale { get; set; } = 1;

    public void SetLanguage(string name)
    {
        if (name == Language) return;
        Language = name;
        LanguageChanges++;
    }

    /// <summary>Unknown handler, ease and sorting-layer names are errors (tests, the monkey, debug runs);
    /// otherwise each is one warning line. Never a silent default.</summary>
    public bool StrictNames { get; set; }

    /// <summary>A name that names nothing: when <see cref="StrictNames"/> an error line and an exception (a test
    /// that meets it fails; in a frame it is reported as a handler's error), else one warning line.</summary>
    public void UnknownName(string kind, string name, string where)
    {
        string line = $"unknown {kind} \"{name}\" {where}";
        if (!StrictNames)
        {
            Log.Warn(line);
            return;
        }
        Log.Error(line);
        throw new UnknownNameException(line);
    }

    /// <summary>Called when a handler throws; by default the error goes to the log and play goes on.</summary>
    public Action<Exception>? OnError { get; set; }
    public ListView<SceneObject> Roots => new(_roots);
    /// <summary>The state of the one game this scene runs. The engine never looks inside: the game puts it
    /// here at start-up and its code reaches it through the scene that runs the code.</summary>
    public object? Game { get; set; }

    private ScenePool? _pool;
    /// <summary>Effects handed back for reuse instead of destroyed.</summary>
    public ScenePool Pool => _pool ??= new ScenePool(this);

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    /// <summary>Counts every change that could change what <see cref="Collect"/> gathers: a subtree holding
    /// a component with a per-frame hook moved, switched on or off or destroyed, such a component added.
    /// Changes to subtrees without one (most pictures and effects' parts) leave the lists as they are.</summary>
    private long _treeVersion;
    private long _collectedAt = -1;
    internal void TreeChanged() => _treeVersion++;
    internal int RootIndex(SceneObject o) => _roots.IndexOf(o);
    internal void RegisterNew(Component c) => _newComponents.Add(c);

    public void ReportError(Exception e)
    {
        if (OnError != null) OnError(e);
        else Log.Error("unhandled: " + e);
    }

    public void EnqueuePointer(PointerEvent e) => _pointer.Enqueue(e);

    /// <summary>Every pointer event and key as the frame delivers it (a replay records here, so what it keeps
    /// is what the game got, whichever host fed it).</summary>
    public event Action<PointerEvent>? PointerHeard;
    public event Action<KeyCode>? KeyHeard;
    public event Action<PadButton>? PadHeard;
    /// <summary>The screen size changed through <see cref="SetScreen"/>; the new size is on the scene.</summary>
    public event Action? ScreenChanged;
    /// <summary>At the end of every frame.</summary>
    public event Action? FrameDone;

    /// <summary>The screen's size in pixels; the camera's picture is fitted into it, keeping its shape and
    /// letterboxing the rest. Both hosts size the scene through here, so they place the picture alike.</summary>
    public void SetScreen(int width, int height)
    {
        bool changed = width != ScreenWidth || height != ScreenHeight;
        ScreenWidth = width;
        ScreenHeight = height;
        float aspect = Camera.aspect;
        float vw = width, vh = width / aspect;
        if (vh > height) { vh = height; vw = height * aspect; }
        Viewport = ((width - vw) / 2f, (height - vh) / 2f, vw, vh);
        if (changed) ScreenChanged?.Invoke();
    }

    /// <summary>A key press, delivered with the pointer events of the next frame.</summary>
    public void EnqueueKey(KeyCode key) => _keys.Enqueue(key);

    /// <summary>A gamepad press (any pad), delivered after the keys of the next frame.</summary>
    public void EnqueuePad(PadButton button) => _pads.Enqueue(button);

    /// <summary>Queue work from another thread to run at the start of the next frame.</summary>
    public void Post(Action a) { lock (_mainLock) _mainThread.Add(a); }

    /// <summary>Runs the work still posted for a next frame that will not come: the hosts call it as the
    /// scene closes, so nothing handed over for later (a save among it) is dropped.</summary>
    public void Finish()
    {
        var prev = Current;
        Current = this;
        try
        {
            if (Finishing is { } last)
            {
                Finishing = null;
                Guard(last);
            }
            RunPosted();
        }
        finally { Current = prev; }
    }

    /// <summary>Called once as the scene closes, before the work still posted runs: the game's last word
    /// (what it held back for a moment that will not come now).</summary>
    public event Action? Finishing;

    /// <summary>One frame, in a fixed order: time, pointer, Start, Update, tweens, routines, LateUpdate.</summary>
    /// <remarks>The per-frame loops (this, the tree walk, tweens, routines, named handlers) are compiled fully
    /// optimised from their first call: left to tiered compilation they ran as unoptimised code for most of a
    /// session on one core, since tier-up waits for the JIT to go quiet and new game code keeps it busy.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Frame(float dt)
    {
        var prev = Current;
        Current = this;
        try
        {
            DeltaTime = dt;
            _time += dt;
            FrameCount++;
            RunPosted();
            while (_pointer.Count > 0) Guard(() => DeliverPointer(_pointer.Dequeue()));
            while (_keys.Count > 0) DeliverKey(_keys.Dequeue());
            while (_pads.Count > 0) DeliverPad(_pads.Dequeue());
            RunStarts();
            Collect();
            // Hooks are called straight, not through Guard: a method group made into an Action is a new
            // delegate each time, two for every component every frame.
            var updaters = _updaters;
            for (int i = 0; i < updaters.Count; i++)
            {
                var c = updaters[i];
                if (c.IdleUpdate || !c.Started || !LiveInFrame(c)) continue;
                try { c.Update(); }
                catch (Exception e) { ReportError(e); }
            }
            try { Tweens.Advance(); }
            catch (Exception e) { ReportError(e); }
            try { Routines.Advance(); }
            catch (Exception e) { ReportError(e); }
            Collect();
            var late = _lateUpdaters;
            for (int i = 0; i < late.Count; i++)
            {
                var c = late[i];
                if (!LiveInFrame(c) || !c.Started) continue;
                try { c.LateUpdate(); }
                catch (Exception e) { ReportError(e); }
            }
            FrameDone?.Invoke();
        }
        finally { Current = prev; }
    }

    private static bool Live(Component c) => !c.IsDestroyed && c.enabled && c.gameObject.ActiveInHierarchy;

    /// <summary><see cref="Live"/> for a component of the frame list: while the tree is as it was collected,
    /// every object on the list is active and whole up to its root, so only the component's own flag is left.</summary>
    private bool LiveInFrame(Component c) => _collectedAt == _treeVersion ? c.enabled : Live(c);

    private void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { ReportError(e); }
    }

    private void RunPosted()
    {
        Action[] work;
        lock (_mainLock)
        {
            if (_mainThread.Count == 0) return;
            work = _mainThread.ToArray();
            _mainThread.Clear();
        }
        foreach (var a in work) Guard(a);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RunStarts()
    {
        // Starts may create components; those start this frame too, before any Update.
        int guard = 0;
        while (_newComponents.Count > 0 && guard++ < 64)
        {
            // The two lists take turns (no copy each frame): components made by these Starts go to the other.
            var batch = _newComponents;
            _newComponents = _startBatch;
            _startBatch = batch;
            try
            {
                foreach (var c in batch)
                {
                    if (c.IsDestroyed || c.Started) continue;
                    if (!c.gameObject.ActiveInHierarchy) { _pending.Add(c); continue; }
                    c.Started = true;
                    try { c.Start(); }
                    catch (Exception e) { ReportError(e); }
                }
            }
            finally { batch.Clear(); }
        }
        if (_pending.Count > 0)
        {
            // inactive objects start when they first become active
            _newComponents.AddRange(_pending);
            _pending.Clear();
        }
    }
    private readonly List<Component> _pending = new();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Collect()
    {
        // A tree that has not changed since the last walk (this frame's or the last one's) gives the same list.
        if (_collectedAt == _treeVersion) return;
        _updaters.Clear();
        _lateUpdaters.Clear();
        for (int i = 0; i < _roots.Count; i++) _roots[i].CollectHooked(_updaters, _lateUpdaters);
        _collectedAt = _treeVersion;
    }

    // ---- pointer ----

    public Vector2 ScreenToWorld(float sx, float sy)
    {
        var (vx, vy, vw, vh) = Viewport;
        float h = Camera.orthographicSize * 2f, w = h * Camera.aspect;
        var cam = Camera.gameObject.WorldPosition;
        float wx = cam.X + ((sx - vx) / vw - 0.5f) * w;
        float wy = cam.Y + (0.5f - (sy - vy) / vh) * h;
        return new Vector2(wx, wy);
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var (vx, vy, vw, vh) = Viewport;
        float h = Camera.orthographicSize * 2f, w = h * Camera.aspect;
        var cam = Camera.gameObject.WorldPosition;
        return new Vector2(vx + ((world.X - cam.X) / w + 0.5f) * vw, vy + (0.5f - (world.Y - cam.Y) / h) * vh);
    }

    private void DeliverPointer(PointerEvent e)
    {
        PointerHeard?.Invoke(e);
        var p = ScreenToWorld(e.X, e.Y);
        PointerWorld = p;
        switch (e.Kind)
        {
            case PointerKind.Down:
                _pressed = HitTest(p);
                if (_pressed != null) SendPointer(_pressed, 0);
                break;
            case PointerKind.Move:
                if (_pressed is { IsDestroyed: false }) SendPointer(_pressed, 2);
                break;
            case PointerKind.Up:
                var o = _pressed;
                _pressed = null;
                if (o is { IsDestroyed: false }) SendPointer(o, 1);
                break;
        }
    }

    /// <summary>Every live, started component hears the key, in scene-tree order.</summary>
    private void DeliverKey(KeyCode key)
    {
        KeyHeard?.Invoke(key);
        if (Route(key)) return;
        DeliverToAll(key, static (c, k) => c.OnKey(k));
    }

    /// <summary>Offers the key to the focus scopes, topmost first (see <see cref="IFocusScope"/>); true when one
    /// took it. Gamepad presses that stand for keys come this way too.</summary>
    public bool Route(KeyCode key)
    {
        // a list of its own: a scope's key may open or close scopes, or route a key of its own
        var scopes = new List<Component>();
        for (int i = 0; i < _roots.Count; i++) _roots[i].CollectComponents(scopes);
        for (int i = scopes.Count - 1; i >= 0; i--)
        {
            if (scopes[i] is not IFocusScope scope || !scopes[i].Started || !Live(scopes[i])) continue;
            bool taken;
            try { taken = scope.TakesKeys && scope.TakeKey(key); }
            // a scope that broke on the key took it: nothing behind should act on it instead
            catch (Exception e) { ReportError(e); taken = true; }
            if (taken) return true;
        }
        return false;
    }

    /// <summary>Likewise for a gamepad press.</summary>
    private void DeliverPad(PadButton button)
    {
        PadHeard?.Invoke(button);
        DeliverToAll(button, static (c, b) => c.OnPad(b));
    }

    private void DeliverToAll<T>(T input, Action<Component, T> hook)
    {
        _keyTargets.Clear();
        for (int i = 0; i < _roots.Count; i++) _roots[i].CollectComponents(_keyTargets);
        foreach (var c in _keyTargets)
            if (c.Started && Live(c)) Guard(() => hook(c, input));
        _keyTargets.Clear();
    }

    /// <summary>The pointer's last position in world units.</summary>
    public Vector2 PointerWorld { get; private set; }

    private static void SendPointer(SceneObject o, int kind)
    {
        foreach (var c in o.Components.ToArray())
        {
            if (c.IsDestroyed || !c.enabled) continue;
            if (kind == 0) c.OnPointerDown();
            else if (kind == 1) c.OnPointerUp();
            else c.OnPointerDrag();
        }
    }

    /// <summary>The object of the topmost enabled collider under a world point (drawing order).</summary>
    public SceneObject? HitTest(Vector2 p)
    {
        SceneObject? best = null;
        (int layer, int order, int index) bestKey = default;
        int index = 0;
        // The walk only reads the tree, so it needs no copy of the roots.
        for (int i = 0; i < _roots.Count; i++) Walk(_roots[i]);
        return best;

        void Walk(SceneObject o)
        {
            if (!o.ActiveSelf || o.IsDestroyed) return;
            index++;
            var col = o.GetComponent<Collider2D>();
            if (col is { Enabled: true } && col.Contains(p))
            {
                var key = DrawOrder.KeyOf(o, index);
                if (best == null || DrawOrder.Compare(key, bestKey) >= 0) { best = o; bestKey = key; }
            }
            foreach (var ch in o.Children) Walk(ch);
        }
    }

    /// <summary>Every live renderer in drawing order (bottom first).</summary>
    public void CollectRenderers(List<Renderer> into)
    {
        into.Clear();
        int index = 0;
        foreach (var r in _roots) Walk(r);
        DrawOrder.Sort(into);

        void Walk(SceneObject o)
        {
            if (!o.ActiveSelf || o.IsDestroyed) return;
            index++;
            foreach (var c in o.Components)
                if (c is Renderer rr && rr.enabled && !rr.IsDestroyed) { rr.TreeIndex = into.Count; into.Add(rr); }
            foreach (var ch in o.Children) Walk(ch);
        }
    }
}

/// <summary>A handler, ease or sorting-layer name that names nothing, met while names are strict.</summary>
public sealed class UnknownNameException(string message) : Exception(message);
