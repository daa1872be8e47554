using System.Numerics;
using Quillaby.Art;
using Quillaby.Engine;

namespace Quillaby.Editor;

/// <summary>A push button of the editor: it acts on release over it, or, when it repeats, at once on press and
/// again and again while it is held (for counts that go up and down).</summary>
public sealed class EditorButton : Component
{
    public Action? Click;
    public bool Repeats;
    public SpriteRenderer? Plate;
    public Color4 Tint = Color4.White;
    private bool _held;
    private float _next;

    public const float RepeatDelay = 0.4f, RepeatEvery = 0.06f;

    public override void OnPointerDown()
    {
        _held = true;
        if (Plate != null) Plate.color = Tint with { R = Tint.R * 0.8f, G = Tint.G * 0.8f, B = Tint.B * 0.8f };
        if (!Repeats) return;
        _next = Scene.Time + RepeatDelay;
        Click?.Invoke();
    }

    public override void OnPointerUp()
    {
        bool was = _held;
        _held = false;
        if (Plate != null) Plate.color = Tint;
        if (!was || Repeats) return;
        var col = GetComponent<Collider2D>();
        if (col == null || col.Contains(Scene.PointerWorld)) Click?.Invoke();
    }

    public override void Update()
    {
        if (!_held || !Repeats || Scene.Time < _next) return;
        _next = Scene.Time + RepeatEvery;
        Click?.Invoke();
    }

    public override void OnDisable()
    {
        _held = false;
        if (Plate != null) Plate.color = Tint;
    }
}

/// <summary>The board's hit area: a press starts a stroke on the cell under the pointer, a drag paints on.</summary>
public sealed class EditorGridInput : Component
{
    public LevelEditor? Editor;
    public Func<Vector2, (int row, int col)?>? CellAt;

    public override void OnPointerDown()
    {
        if (CellAt?.Invoke(Scene.PointerWorld) is { } c) Editor?.BeginStroke(c.row, c.col);
    }

    public override void OnPointerDrag()
    {
        if (CellAt?.Invoke(Scene.PointerWorld) is { } c) Editor?.ContinueStroke(c.row, c.col);
    }

    public override void OnPointerUp() => Editor?.EndStroke();
}

/// <summary>Building blocks of the editor's page, drawn with the game's own pictures and font.</summary>
internal static class EditorDraw
{
    public const string Layer = "UI";

    /// <summary>An object at (x, y) showing picture <paramref name="key"/> stretched to w x h.</summary>
    private static SpriteRenderer Sprite(SceneObject parent, string name, string key, float x, float y, float w, float h, int order)
    {
        var o = new SceneObject(name, parent) { LocalPosition = new Vector3(x, y, 0) };
        var sr = o.AddComponent<SpriteRenderer>();
        sr.ArtKey = key;
        sr.Size = new Vector2(w, h);
        sr.sortingLayerName = Layer;
        sr.sortingOrder = order;
        return sr;
    }

    /// <summary>A plain rectangle of one colour.</summary>
    public static SceneObject Rect(SceneObject parent, float x, float y, float w, float h, Color4 color, int order, string name = "Rect")
    {
        var sr = Sprite(parent, name, ArtKeys.White, x, y, w, h, order);
        sr.color = color;
        // only the middle of the tiny white picture: stretched whole, its filtered rim would fade the edges
        sr.TextureOffset = new Vector2(0.25f, 0.25f);
        sr.TextureScale = new Vector2(0.5f, 0.5f);
        return sr.gameObject;
    }

    /// <summary>A picture fitted into a box of <paramref name="size"/>, keeping its shape.</summary>
    public static SceneObject Pic(SceneObject parent, string key, float x, float y, float size, int order, float alpha = 1)
    {
        var (w, h) = ArtKeys.SizeOf(key);
        var o = Scaled(parent, key, x, y, size / MathF.Max(w, h), order);
        o.GetComponent<SpriteRenderer>()!.color = Color4.White.WithAlpha(alpha);
        return o;
    }

    /// <summary>A picture drawn at its nominal size times <paramref name="scale"/>.</summary>
    public static SceneObject Scaled(SceneObject parent, string key, float x, float y, float scale, int order)
    {
        var (w, h) = ArtKeys.SizeOf(key);
        return Sprite(parent, key, key, x, y, w * scale, h * scale, order).gameObject;
    }

    public static readonly Color4 Ink = Color4.White;
    public static readonly Color4 Line = Color4.FromHex(0x2A0A5C, 0.9f);

    public static TextRenderer Text(SceneObject parent, string text, float x, float y, float size, int order,
        TextAlign align = TextAlign.Center, Color4? ink = null, bool bold = true, string name = "Text")
        => Prefabs.Words(parent, name, text, x, y, size, ink ?? Ink, Line, Layer, order, bold, align);

    /// <summary>A button: the game's glossy plate stretched to w x h, a caption or a picture on it.</summary>
    public static EditorButton Button(SceneObject parent, string name, float x, float y, float w, float h, string caption, Action click,
        bool repeats = false, int order = 20, string? icon = null, float textSize = 0.15f, Color4? tint = null)
    {
        var sr = Sprite(parent, name, ArtKeys.Button, x, y, w, h, order);
        var o = sr.gameObject;
        var col = o.AddComponent<Collider2D>();
        col.Size = new Vector2(w, h);
        var b = o.AddComponent<EditorButton>();
        b.Click = click;
        b.Repeats = repeats;
        b.Plate = sr;
        b.Tint = tint ?? Color4.White;
        sr.color = b.Tint;
        if (icon != null) Pic(o, icon, 0, 0, MathF.Min(w, h) * 0.8f, order + 1);
        if (caption.Length > 0) Text(o, caption, 0, -textSize * 0.05f, textSize, order + 2, name: "Caption");
        return b;
    }

    /// <summary>Breaks a text into lines of at most about <paramref name="width"/> world units at that font size.</summary>
    public static List<string> Wrap(string text, float width, float fontSize)
    {
        int perLine = Math.Max(8, (int)(width / (fontSize * 0.56f)));
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > perLine)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        if (line.Length > 0) lines.Add(line.ToString());
        return lines;
    }
}
