using System.Numerics;
using Quillaby.Art;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>
/// Plays a 4 x 4 sprite sheet once, one cell every <see cref="speed"/> seconds, and removes its object
/// after the last cell. Cells run left to right, the top row first; the renderer's texture offset counts
/// rows from the bottom, as texture coordinates do.
/// </summary>
public class Explosion : Component
{
    /// <summary>Sheet column and row (from the top) of the next cell.</summary>
    public int x, y;
    /// <summary>Seconds per sheet cell.</summary>
    public float speed = 0.03f;
    public float nextFire;
    public bool end;
    /// <summary>Turns the object about its x axis, 2 degrees a frame.</summary>
    public bool rotate;

    private const int Grid = ArtKeys.ExplosionGrid;
    private const float Cell = 1f / Grid;

    /// <summary>Texture offset of cell (column, row from the top).</summary>
    public static Vector2 CellOffset(int column, int row) => new(column * Cell, (Grid - 1 - row) * Cell);

    public override void LateUpdate()
    {
        if (Time > nextFire && !end)
        {
            // The last cell has had its time on screen: the explosion is over.
            if (x == 0 && y == Grid)
            {
                end = true;
                gameObject.Destroy();
                return;
            }
            var sr = GetComponent<SpriteRenderer>();
            if (sr != null)
            {
                sr.TextureScale = new Vector2(Cell, Cell);
                sr.TextureOffset = CellOffset(x, y);
            }
            x++;
            if (x == Grid)
            {
                x = 0;
                y++;
            }
            nextFire = Time + speed;
        }
        if (rotate) gameObject.LocalEuler += new Vector3(2, 0, 0);
    }
}
