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

    internal void Attach(SceneObject o) => _object = o;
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
