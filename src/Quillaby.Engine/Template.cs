namespace Quillaby.Engine;

/// <summary>A named factory of a scene object tree: "a copy of the template X" is X.Instantiate(parent).</summary>
public sealed class Template
{
    private readonly Func<SceneObject?, SceneObject> _build;

    public Template(string name, Func<SceneObject?, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public SceneObject Instantiate(SceneObject? parent = null) => _build(parent);

    public T Instantiate<T>(SceneObject? parent = null) where T : class =>
        Instantiate(parent).GetComponent<T>() ?? throw new InvalidOperationException($"template {Name} has no {typeof(T).Name}");

    public override string ToString() => Name;
}
