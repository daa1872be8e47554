using System.Numerics;

namespace Quillaby.Engine;

/// <summary>RGBA colour with components from 0 to 1.</summary>
public readonly record struct Color4(float R, float G, float B, float A)
{
    public static readonly Color4 White = new(1, 1, 1, 1);
    public Color4 WithAlpha(float a) => this with { A = a };
    public static Color4 FromHex(uint rgb, float a = 1) =>
        new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);
}

/// <summary>Anything the window host draws.</summary>
public abstract class Renderer : Component
{
    private string? _layer;
    private int _layerIndex = -1;

    /// <summary>The place of its layer among the game's sorting layers (<see cref="SceneSetup"/>).</summary>
    public int LayerIndex => _layerIndex >= 0 ? _layerIndex : _layerIndex = LayerIndexOf(gameObject.Scene, _layer, gameObject.Name);

    public string sortingLayerName
    {
        get => _layer ?? gameObject.Scene.Setup.DefaultLayer;
        set
        {
            _layer = value;
            _layerIndex = -1;
            if (IsAttached) _ = LayerIndex; // a name that is no layer is reported where it is set
        }
    }

    /// <summary>The layer's index in the scene's setup; a name that is none is reported, then drawn on the default layer.</summary>
    internal static int LayerIndexOf(Scene scene, string? layer, string where)
    {
        if (layer == null) return scene.Setup.DefaultIndex;
        int i = scene.Setup.IndexOf(layer);
        if (i >= 0) return i;
        scene.UnknownName("sorting layer", layer, "on " + where);
        return scene.Setup.DefaultIndex;
    }

    public int sortingOrder { get; set; }
    /// <summary>The material colour: tint and opacity.</summary>
    public Color4 color { get; set; } = Color4.White;
    internal int TreeIndex { get; set; }
}

/// <summary>A picture by art key, drawn centred on its object at a size in world units.</summary>
public sealed class SpriteRenderer : Renderer
{
    public string? ArtKey { get; set; }
    /// <summary>Size in world units before the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    /// <summary>Offset of the picture's centre from the object, in world units before scale.</summary>
    public Vector2 Offset { get; set; }
    /// <summary>Part of the picture drawn, as fractions (sprite sheets): offset and tiling.</summary>
    public Vector2 TextureOffset { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
}

public enum TextAlign { Left, Center, Right }

/// <summary>A line of text, drawn by the host with its sans font.</summary>
public sealed class TextRenderer : Renderer
{
    public string Text { get; set; } = "";
    /// <summary>Letter height in world units before scale.</summary>
    public float FontSize { get; set; } = 0.3f;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Bold { get; set; }
    /// <summary>An outline drawn under the text for legibility over busy backgrounds; alpha 0 for none.</summary>
    public Color4 Outline { get; set; } = new(0, 0, 0, 0);
    /// <summary>The widest the text may be, in world units before scale (0: no limit); a longer one is drawn smaller
    /// so it stays inside its box in every language and text size.</summary>
    public float MaxWidth { get; set; }
    /// <summary>The most the player's text size may enlarge it (a caption that would run into its neighbours
    /// higher up); unlimited by default.</summary>
    public float MaxGrowth { get; set; } = float.PositiveInfinity;
}

/// <summary>A 2D hit area for pointer events.</summary>
public sealed class Collider2D : Component
{
    public bool Enabled { get; set; } = true;
    public bool Circle { get; set; }
    /// <summary>Box size (or diameter for a circle) in world units before scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }

    public bool Contains(Vector2 p)
    {
        var o = gameObject;
        var s = o.WorldScale;
        var c = o.TransformPoint(new Vector3(Offset, 0));
        float hw = MathF.Abs(Size.X * s.X) * 0.5f, hh = MathF.Abs(Size.Y * s.Y) * 0.5f;
        float dx = p.X - c.X, dy = p.Y - c.Y;
        if (Circle) return hw > 0 && dx * dx + dy * dy <= hw * hw;
        return MathF.Abs(dx) <= hw && MathF.Abs(dy) <= hh;
    }
}

/// <summary>Named parameters; the template that made the object decides what each one changes.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, bool> _bools = new();

    /// <summary>Raised with the parameter's name after it changed.</summary>
    public event Action<string>? Changed;

    public void SetBool(string name, bool v) { _bools[name] = v; Changed?.Invoke(name); }
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetInteger(string name, int v) { _ints[name] = v; Changed?.Invoke(name); }
    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;
}

/// <summary>Orthographic camera: 2 x size world units tall, aspect x that wide.</summary>
public sealed class Camera : Component
{
    public float orthographicSize { get; set; } = 1f;
    public float aspect { get; set; } = 1f;
}

internal static class DrawOrder
{
    public static (int layer, int order, int index) KeyOf(SceneObject o, int index)
    {
        var r = o.GetComponent<Renderer>();
        return r != null ? (r.LayerIndex, r.sortingOrder, index) : (2, 0, index);
    }

    public static int Compare((int layer, int order, int index) a, (int layer, int order, int index) b)
    {
        int c = a.layer.CompareTo(b.layer);
        if (c != 0) return c;
        c = a.order.CompareTo(b.order);
        return c != 0 ? c : a.index.CompareTo(b.index);
    }

    private static readonly Comparison<Renderer> ByKey = (x, y) =>
    {
        int c = x.LayerIndex.CompareTo(y.LayerIndex);
        if (c != 0) return c;
        c = x.sortingOrder.CompareTo(y.sortingOrder);
        return c != 0 ? c : x.TreeIndex.CompareTo(y.TreeIndex);
    };

    public static void Sort(List<Renderer> list) => list.Sort(ByKey);
}

/// <summary>Keeps the pictures under its object, on the sorting layers up to <see cref="UpToLayer"/>, from
/// showing above a line: tiles dropping in come into sight at the board's top edge, not in the sky above
/// it. Pictures on higher layers (a tile flying to its goal) are not held back.</summary>
public sealed class ClipAbove : Component
{
    /// <summary>The line, as a y in the object's own space.</summary>
    public float LocalTop { get; set; }
    public string UpToLayer
    {
        get => _upTo;
        set { _upTo = value; _upToIndex = -1; }
    }
    private string _upTo = "Default";
    private int _upToIndex = -1;

    public int UpToLayerIndex => _upToIndex >= 0 ? _upToIndex : _upToIndex = Renderer.LayerIndexOf(gameObject.Scene, _upTo, gameObject.Name);

    /// <summary>The line in world units.</summary>
    public float WorldTop => gameObject.TransformPoint(new System.Numerics.Vector3(0, LocalTop, 0)).Y;

    public override void Awake() => Scene.Clips.Add(this);
    public override void OnDestroy() => Scene.Clips.Remove(this);

    /// <summary>The clip that holds back renderer r, if any.</summary>
    public static ClipAbove? Of(Renderer r, List<ClipAbove> clips)
    {
        if (clips.Count == 0) return null;
        foreach (var c in clips)
        {
            if (c.IsDestroyed || !c.enabled || r.LayerIndex > c.UpToLayerIndex) continue;
            for (var o = r.gameObject; o != null; o = o.Parent)
                if (o == c.gameObject) return c;
        }
        return null;
    }

    /// <summary>An upright quad centred at screen y <paramref name="cy"/> with height h (screen y grows
    /// downward) against a line at screen y <paramref name="line"/>: the share of its height cut from its top,
    /// 0 when it is wholly below the line, 1 when wholly above.</summary>
    public static float CutFromTop(float cy, float h, float line)
    {
        float top = cy - h / 2;
        if (h <= 0 || line <= top) return 0;
        return Math.Min(1, (line - top) / h);
    }
}
