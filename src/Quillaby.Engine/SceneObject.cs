using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quillaby.Engine;

/// <summary>A node of the scene tree: name, parent, ordered children, transform and components.</summary>
public sealed class SceneObject
{
    // Most objects are leaves: they share one empty list until their first child.
    private static readonly List<SceneObject> NoChildren = new();
    /// <summary>
    /// Must not be added to while it is NoChildren, or every leaf would gain the child; SetParent
    /// swaps in a list of its own first.
    /// </summary>
    private List<SceneObject> _children = NoChildren;
    private readonly List<Component> _components = new();
    private SceneObject? _parent;
    private bool _active = true;

    public SceneObject(string name = "Object", SceneObject? parent = null)
    {
        Name = name;
        Scene = Scene.Current ?? throw new InvalidOperationException("No scene is running.");
        // The parent is still null here, so SetParent first removes a root that was never added,
        // which does nothing. With keepWorld false the object starts at the parent's origin.
        if (parent != null) SetParent(parent, false);
        else Scene.AddRoot(this);
    }

    public string Name { get; set; }
    public Scene Scene { get; }
    public bool IsDestroyed { get; private set; }
    public SceneObject? Parent => _parent;
    public ListView<SceneObject> Children => new(_children);
    public ListView<Component> Components => new(_components);

    private Vector3 _localPosition, _localEuler, _localScale = Vector3.One;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; WorldMoved(); }
    }

    /// <summary>Euler angles in degrees; only z turns a 2D picture.</summary>
    public Vector3 LocalEuler
    {
        get => _localEuler;
        set { _localEuler = value; WorldMoved(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; WorldMoved(); }
    }

    // The world position, scale and turn, kept from when they were last worked out (the same sums, so the same
    // bits) until this object or one above it moves: most objects are read far more often than they move.
    private const byte StalePosition = 1, StaleScale = 2, StaleTurn = 4, StaleAll = 7;
    private byte _stale = StaleAll;
    private Vector3 _worldPosition, _worldScale;
    private float _worldTurn;

    /// <summary>This object and everything below it must work out its world values again.</summary>
    // The transform's sums run for every moving tile every frame: compiled fully optimised at once (see
    // Scene.Frame), they no longer spend a short session as unoptimised code calling unoptimised getters.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WorldMoved()
    {
        _stale = StaleAll;
        var children = _children;
        for (int i = 0; i < children.Count; i++) children[i].WorldMoved();
    }

    /// <summary>Own flag only; see <see cref="ActiveInHierarchy"/>.</summary>
    public bool ActiveSelf => _active;

    public bool ActiveInHierarchy
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get
        {
            for (var o = this; o != null; o = o._parent)
                if (!o._active || o.IsDestroyed) return false;
            return true;
        }
    }

    /// <summary>Components in this subtree whose class overrides Update or LateUpdate (destroyed ones
    /// included until their object leaves its parent): a subtree without any changes nothing the frame walks.</summary>
    private int _hookedBelow;

    private void TreeChanged()
    {
        if (_hookedBelow <= 0) return;
        HookedChanged(_parent);
        Scene.TreeChanged();
    }

    /// <summary>A subtree of many hooked components keeps its part of the frame's lists, made again only when
    /// something below it changed: a change deep in the tree no longer walks the rest of it.</summary>
    private const int KeepListsFrom = 16;
    private List<Component>? _keptUpdaters, _keptLateUpdaters;
    private bool _keptStale = true;

    /// <summary>The kept lists of <paramref name="from"/> and every object above it are out of date.</summary>
    private static void HookedChanged(SceneObject? from)
    {
        for (var o = from; o != null; o = o._parent) o._keptStale = true;
    }

    /// <summary>
    /// Adds n to the given object and all its ancestors. Moving a subtree with 3 hooked components
    /// takes 3 from the old chain and adds 3 to the new one; the subtree's own counts stay as they
    /// are.
    /// </summary>
    private static void AddHooked(SceneObject? from, int n)
    {
        if (n == 0) return;
        for (var o = from; o != null; o = o._parent) o._hookedBelow += n;
    }

    public void SetActive(bool value)
    {
        if (_active == value) return;
        // Read before the flag changes: under an inactive parent both readings are false, so the
        // flag flips but no component is told.
        bool was = ActiveInHierarchy;
        _active = value;
        TreeChanged();
        bool now = ActiveInHierarchy;
        if (was != now) NotifyActive(now);
    }

    private void NotifyActive(bool now)
    {
        // Copies are walked because a hook may add components or move children. Children switched
        // off themselves are skipped, as their effective state has not changed.
        foreach (var c in _components.ToArray())
        {
            if (now) c.OnEnable(); else c.OnDisable();
        }
        foreach (var ch in _children.ToArray())
            if (ch._active) ch.NotifyActive(now);
    }

    /// <summary>
    /// A linear search, giving -1 once Destroy has detached the object.
    /// </summary>
    public int SiblingIndex => _parent != null ? _parent._children.IndexOf(this) : Scene.RootIndex(this);

    public void SetParent(SceneObject? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        Vector3 world = keepWorld ? WorldPosition : default;
        if (_hookedBelow > 0) HookedChanged(_parent);
        if (_parent != null) _parent._children.Remove(this);
        else Scene.RemoveRoot(this);
        AddHooked(_parent, -_hookedBelow);
        _parent = parent;
        if (parent != null)
        {
            if (ReferenceEquals(parent._children, NoChildren)) parent._children = new List<SceneObject>();
            parent._children.Add(this);
        }
        else Scene.AddRoot(this);
        AddHooked(parent, _hookedBelow);
        TreeChanged();
        WorldMoved();
        if (keepWorld) WorldPosition = world;
    }

    // ---- transform (2D: scale and z rotation of the parents apply to positions) ----

    public float WorldRotationZ
    {
        get
        {
            if ((_stale & StaleTurn) == 0) return _worldTurn;
            float r = _localEuler.Z;
            for (var p = _parent; p != null; p = p._parent) r += p._localEuler.Z;
            _worldTurn = r;
            _stale &= unchecked((byte)~StaleTurn);
            return r;
        }
    }

    public Vector3 WorldScale
    {
        get
        {
            if ((_stale & StaleScale) == 0) return _worldScale;
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            _worldScale = s;
            _stale &= unchecked((byte)~StaleScale);
            return s;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector3 TransformPoint(Vector3 local)
    {
        var s = LocalScale;
        var p = new Vector3(local.X * s.X, local.Y * s.Y, local.Z * s.Z);
        float rz = LocalEuler.Z;
        if (rz != 0)
        {
            float a = rz * MathF.PI / 180f, c = MathF.Cos(a), si = MathF.Sin(a);
            p = new Vector3(p.X * c - p.Y * si, p.X * si + p.Y * c, p.Z);
        }
        p += LocalPosition;
        return _parent != null ? _parent.TransformPoint(p) : p;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent != null ? _parent.InverseTransformPoint(world) : world;
        p -= LocalPosition;
        float rz = LocalEuler.Z;
        if (rz != 0)
        {
            float a = -rz * MathF.PI / 180f, c = MathF.Cos(a), si = MathF.Sin(a);
            p = new Vector3(p.X * c - p.Y * si, p.X * si + p.Y * c, p.Z);
        }
        var s = LocalScale;
        return new Vector3(s.X == 0 ? 0 : p.X / s.X, s.Y == 0 ? 0 : p.Y / s.Y, s.Z == 0 ? 0 : p.Z / s.Z);
    }

    public Vector3 WorldPosition
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get
        {
            if ((_stale & StalePosition) == 0) return _worldPosition;
            var w = _parent != null ? _parent.TransformPoint(_localPosition) : _localPosition;
            _worldPosition = w;
            _stale &= unchecked((byte)~StalePosition);
            return w;
        }
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        set => LocalPosition = _parent != null ? _parent.InverseTransformPoint(value) : value;
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T c) where T : Component
    {
        c.Attach(this);
        _components.Add(c);
        if (c.HasUpdate || c.HasLateUpdate)
        {
            AddHooked(this, 1);
            HookedChanged(this);
            Scene.TreeChanged();
        }
        Scene.RegisterNew(c);
        c.Awake();
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>
    /// Depth first, own components before children's; inactive objects are searched too.
    /// </summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var ch in _children)
        {
            var t = ch.GetComponentInChildren<T>();
            if (t != null) return t;
        }
        return null;
    }

    /// <summary>
    /// Looks at direct children only and returns the first match in sibling order.
    /// </summary>
    public SceneObject? Find(string name)
    {
        foreach (var ch in _children)
            if (ch.Name == name && !ch.IsDestroyed) return ch;
        return null;
    }

    /// <summary>Calls the named handler on every component of this object that has it.</summary>
    public void SendMessage(string handler, object? arg = null) => Handlers.Send(this, handler, arg);

    /// <summary>Immediate: marks the object and its subtree destroyed, runs OnDestroy, detaches.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        if (_hookedBelow > 0) HookedChanged(_parent);
        MarkDestroyed();
        if (_parent != null)
        {
            _parent._children.Remove(this);
            AddHooked(_parent, -_hookedBelow);
            _parent = null;
            // on its own now: its world is its own again, as for any object without a parent
            WorldMoved();
        }
        else Scene.RemoveRoot(this);
        TreeChanged();
    }

    /// <summary>
    /// Flags go down from the top, but OnDestroy runs on children before their parent's components.
    /// An exception from one hook is reported and the rest still run.
    /// </summary>
    private void MarkDestroyed()
    {
        IsDestroyed = true;
        TreeChanged();
        foreach (var ch in _children.ToArray()) ch.MarkDestroyed();
        // Components are only ever added, so the first n of them are the ones there now (no copy needed):
        // one added by an OnDestroy is left out, as from a copy.
        for (int i = 0, n = _components.Count; i < n; i++)
        {
            var c = _components[i];
            c.MarkDestroyed();
            try { c.OnDestroy(); }
            catch (Exception e) { Scene.ReportError(e); }
        }
        Scene.Tweens.StopAll(this);
    }

    /// <summary>
    /// Takes disabled components too; the caller filters them just before each call, since an
    /// earlier handler may have changed their state.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void CollectComponents(List<Component> into)
    {
        if (!_active || IsDestroyed) return;
        foreach (var c in _components) into.Add(c);
        foreach (var ch in _children) ch.CollectComponents(into);
    }

    /// <summary>The live subtree's components that override <see cref="Component.Update"/> and those that
    /// override <see cref="Component.LateUpdate"/>, in tree order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void CollectHooked(List<Component> updaters, List<Component> lateUpdaters)
    {
        if (!_active || IsDestroyed || _hookedBelow == 0) return;
        if (_hookedBelow >= KeepListsFrom && _children.Count > 0)
        {
            if (_keptStale || _keptUpdaters == null || _keptLateUpdaters == null)
            {
                _keptUpdaters ??= new List<Component>();
                _keptLateUpdaters ??= new List<Component>();
                _keptUpdaters.Clear();
                _keptLateUpdaters.Clear();
                WalkHooked(_keptUpdaters, _keptLateUpdaters);
                _keptStale = false;
            }
            updaters.AddRange(_keptUpdaters);
            lateUpdaters.AddRange(_keptLateUpdaters);
            return;
        }
        WalkHooked(updaters, lateUpdaters);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WalkHooked(List<Component> updaters, List<Component> lateUpdaters)
    {
        var components = _components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.HasUpdate) updaters.Add(c);
            if (c.HasLateUpdate) lateUpdaters.Add(c);
        }
        var children = _children;
        for (int i = 0; i < children.Count; i++) children[i].CollectHooked(updaters, lateUpdaters);
    }

    public override string ToString() => Name;
}
