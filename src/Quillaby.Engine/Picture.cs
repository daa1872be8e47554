namespace Quillaby.Engine;

/// <summary>A baked picture: straight (non-premultiplied) RGBA, row-major from the top-left.</summary>
public sealed record Picture(string Key, int Width, int Height, byte[] Rgba);

/// <summary>Something that draws the game's pictures in code. The window host bakes it once at start;
/// the headless host never calls it.</summary>
public interface IArtKit
{
    /// <param name="pixelsPerUnit">window pixels per world unit (100 at a 480 x 800 window).</param>
    IEnumerable<Picture> Bake(float pixelsPerUnit);
}
