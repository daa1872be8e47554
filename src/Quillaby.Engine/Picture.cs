namespace Quillaby.Engine;

/// <summary>A baked picture: straight (non-premultiplied) RGBA, row-major from the top-left.</summary>
public sealed record Picture(string Key, int Width, int Height, byte[] Rgba);

/// <summary>Something that draws the game's pictures in code. The window host bakes it once at start;
/// the headless host never calls it.</summary>
public interface IArtKit
{
    /// <param name="pixelsPerUnit">window pixels per world unit (100 at a 480 x 800 window).</param>
    IEnumerable<Picture> Bake(float pixelsPerUnit);

    /// <summary>Every picture's key and size at this scale, known without drawing any (the order
    /// <see cref="BakeInto"/> counts in); null where the kit cannot tell beforehand, and the pictures are then
    /// baked whole by <see cref="Bake"/>.</summary>
    IReadOnlyList<(string Key, int Width, int Height)>? Sizes(float pixelsPerUnit) => null;

    /// <summary>Draws picture <paramref name="index"/> of <see cref="Sizes"/> straight where it is to go: RGBA
    /// as <see cref="Picture"/> holds it, its top-left pixel at <paramref name="topLeft"/>, each row
    /// <paramref name="stride"/> bytes after the one above. Called for several pictures at once.</summary>
    void BakeInto(float pixelsPerUnit, int index, nint topLeft, int stride) => throw new NotSupportedException();
}
