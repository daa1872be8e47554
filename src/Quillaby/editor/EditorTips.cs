using System.Numerics;
using Quillaby.Engine;

namespace Quillaby.Editor;

/// <summary>Names on hover: a brush, field or button the pointer rests on (or the keyboard cursor is on) shows
/// a small label with its name and key just above it.</summary>
public sealed class EditorTips : Component
{
    private readonly List<(SceneObject target, Func<string> text)> _tips = new();
    private SceneObject? _label;
    private TextRenderer? _words;
    private SceneObject? _back;
    private Vector2 _lastPointer = new(float.NaN, float.NaN);

    /// <summary>What is showing a label now, and the label's words ("" for none).</summary>
    public SceneObject? Showing { get; private set; }
    public string Words => _words?.Text ?? "";
    /// <summary>The keyboard cursor's target: its label shows until the pointer moves.</summary>
    private SceneObject? _keyed;

    public const float Size = 0.12f;

    public void Add(SceneObject target, Func<string> text) => _tips.Add((target, text));

    public void Add(SceneObject target, string text) => Add(target, () => text);

    /// <summary>The label of <paramref name="target"/> (null hides the keyboard's label).</summary>
    public void ShowFor(SceneObject? target)
    {
        _keyed = target;
        Show(target);
    }

    public string? TextOf(SceneObject target) => _tips.FirstOrDefault(t => t.target == target).text?.Invoke();

    public override void Update()
    {
        var p = Scene.PointerWorld;
        if (p == _lastPointer) return;
        bool first = float.IsNaN(_lastPointer.X);
        _lastPointer = p;
        if (first) return; // where the pointer was before the page opened says nothing
        _keyed = null;
        // what a press would reach: a panel over a button hides the button's name too
        var hit = Scene.HitTest(p);
        SceneObject? over = null;
        for (int i = _tips.Count - 1; i >= 0 && over == null; i--)
        {
            var t = _tips[i].target;
            if (!t.IsDestroyed && t.ActiveInHierarchy && t == hit) over = t;
        }
        Show(over);
    }

    private void Show(SceneObject? target)
    {
        string text = target == null ? "" : TextOf(target) ?? "";
        if (target == null || text.Length == 0)
        {
            Showing = null;
            _label?.SetActive(false);
            return;
        }
        if (_label == null)
        {
            _label = new SceneObject("Tip", gameObject);
            _back = EditorDraw.Rect(_label, 0, 0, 1, 0.2f, new Color4(0.04f, 0.01f, 0.1f, 0.94f), 70, "TipBack");
            _words = EditorDraw.Text(_label, "", 0, 0, Size, 71, name: "TipText", bold: false);
        }
        Showing = target;
        _label.SetActive(true);
        _words!.Text = text;
        float w = text.Length * Size * 0.56f + 0.16f, h = Size + 0.1f;
        var col = target.GetComponent<Collider2D>();
        float half = col == null ? 0.2f : col.Size.Y * MathF.Abs(target.WorldScale.Y) / 2;
        var at = target.WorldPosition;
        float limit = Scene.Camera.orthographicSize * Scene.Camera.aspect - 0.05f;
        float x = Math.Clamp(at.X, -limit + w / 2, MathF.Max(-limit + w / 2, limit - w / 2));
        // above the thing it names, or below it at the page's top
        float y = at.Y + half + h / 2 + 0.03f;
        if (y + h / 2 > Scene.Camera.orthographicSize) y = at.Y - half - h / 2 - 0.03f;
        _label.WorldPosition = new Vector3(x, y, 0);
        _back!.GetComponent<SpriteRenderer>()!.Size = new Vector2(w, h);
    }
}
