namespace Quillaby.Engine;

/// <summary>Behaviour attached to a scene object. The frame loop calls its hooks.</summary>
public abstract class Component
{
    private SceneObject? _object;

    public SceneObject gameObject => _object ?? throw new InvalidOperationException("Component is not attached.");
    public bool IsDestroyed { get; private set; }
    internal bool Started { get; set; }
    public bool enabled { get; set; } = true;

    public Scene Scene => gameObject.Scene;
    public float Time => gameObject.Scene.Time;

    internal void Attach(SceneObject o)
    {
        _object = o;
        var hooks = HookSet.Of(GetType());
        HasUpdate = hooks.Update;
        HasLateUpdate = hooks.LateUpdate;
    }

    /// <summary>Whether this component's class overrides Update, LateUpdate (worked out once per class).</summary>
    internal bool HasUpdate { get; private set; }

    /// <summary>Set by a component whose Update has nothing to do until it clears it again (a display object
    /// with no per-frame handler): the frame then skips the call, most of a level's calls a frame.</summary>
    protected bool UpdateIdle { get => IdleUpdate; set => IdleUpdate = value; }
    internal bool IdleUpdate { get; private set; }
    internal bool HasLateUpdate { get; private set; }
    internal bool IsAttached => _object != null;
    internal void MarkDestroyed() => IsDestroyed = true;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public virtual void Awake() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDestroy() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void OnPointerDown() { }
    public virtual void OnPointerUp() { }
    public virtual void OnPointerDrag() { }
    /// <summary>A key was pressed (see <see cref="Scene.EnqueueKey"/>).</summary>
    public virtual void OnKey(KeyCode key) { }
    /// <summary>A gamepad button was pressed, or a direction pushed (see <see cref="Scene.EnqueuePad"/>).</summary>
    public virtual void OnPad(PadButton button) { }
}

/// <summary>Whether a component class overrides <see cref="Component.Update"/> and <see cref="Component.LateUpdate"/>.</summary>
internal sealed class HookSet
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, HookSet> Known = new();

    public bool Update { get; private init; }
    public bool LateUpdate { get; private init; }

    public static HookSet Of(Type t) => Known.GetOrAdd(t, static type => new HookSet
    {
        Update = Overrides(type, nameof(Component.Update)),
        LateUpdate = Overrides(type, nameof(Component.LateUpdate)),
    });

    private static bool Overrides(Type type, string name) =>
        type.GetMethod(name, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
