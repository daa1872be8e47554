using System.Numerics;
using Quillaby.Engine;

namespace Quillaby.Art;

public static partial class Prefabs
{
    /// <summary>A line of outlined text on its own object: the one way every page, window, pop-up and the editor
    /// put words on screen.</summary>
    internal static TextRenderer Words(SceneObject? parent, string name, Said text, float x, float y, float size,
        Color4 ink, Color4 line, string layer, int order, bool bold = true, TextAlign align = TextAlign.Center)
    {
        var o = new SceneObject(name, parent) { LocalPosition = new Vector3(x, y, 0) };
        var t = o.AddComponent<TextRenderer>();
        t.FontSize = size;
        t.Bold = bold;
        t.Align = align;
        t.color = ink;
        t.Outline = line;
        t.sortingLayerName = layer;
        t.sortingOrder = order;
        if (text.Key == null) t.Text = text.Plain;
        else Texts.Show(t, text);
        return t;
    }
}
