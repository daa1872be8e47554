namespace Quillaby.Engine;

/// <summary>
/// Copies of templates handed back instead of destroyed, for short-lived effects made by the hundred a
/// minute. A kept copy hangs, with its subtree, under one inactive object of the scene: not drawn, not
/// updated, not hit, out of every walk of live objects. Taking one moves it to where a new copy would go
/// (the end of its parent's children or of the roots), so drawing and update order are as for a new copy;
/// the taker resets the copy's state, transform included, in full.
/// </summary>
public sealed class ScenePool
{
    /// <summary>More kept copies of one template than effects of it ever alive at once are destroyed.</summary>
    public const int MostKept = 256;

    private readonly Scene _scene;
    private readonly Dictionary<Template, Stack<SceneObject>> _kept = new();
    private SceneObject? _shelf;

    internal ScenePool(Scene scene) => _scene = scene;

    /// <summary>Copies of <paramref name="template"/> kept now.</summary>
    public int Kept(Template template) => _kept.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>A kept copy of <paramref name="template"/> under <paramref name="parent"/> (null: a root),
    /// its transform and state as it was handed back; else a new copy.</summary>
    public SceneObject Take(Template template, SceneObject? parent = null)
    {
        if (_kept.TryGetValue(template, out var stack))
            while (stack.Count > 0)
            {
                var o = stack.Pop();
                // The shelf went with its scene's objects (a scene cleared): the copy is gone too.
                if (o.IsDestroyed) continue;
                o.SetParent(parent, false);
                return o;
            }
        return template.Instantiate(parent);
    }

    /// <summary>Keeps <paramref name="copy"/> of <paramref name="template"/> for a later <see cref="Take"/>;
    /// one of another scene, or past <see cref="MostKept"/>, is destroyed.</summary>
    public void Give(Template template, SceneObject copy)
    {
        if (copy.IsDestroyed) return;
        if (!_kept.TryGetValue(template, out var stack)) _kept[template] = stack = new Stack<SceneObject>();
        if (copy.Scene != _scene || stack.Count >= MostKept || !Shelf(out var shelf))
        {
            copy.Destroy();
            return;
        }
        copy.SetParent(shelf, false);
        stack.Push(copy);
    }

    private bool Shelf(out SceneObject shelf)
    {
        if (_shelf is { IsDestroyed: false }) { shelf = _shelf; return true; }
        shelf = null!;
        // Objects are made in the running scene only.
        if (Scene.Current != _scene) return false;
        foreach (var s in _kept.Values) s.Clear();
        _shelf = new SceneObject("ScenePool");
        _shelf.SetActive(false);
        shelf = _shelf;
        return true;
    }
}
