using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>Short-lived effects the board asks for; each removes itself.</summary>
public partial class MainPage
{
    /// <summary>The small explosion of a removed tile.</summary>
    public Template? Exp_link;

    /// <summary>A small explosion at world (x, y), on the board's effect layer.</summary>
    public void ShowExpAtPos(float x, float y)
    {
        var parent = fly is { IsDestroyed: false } ? fly : gameObject;
        var o = (Exp_link ?? SmallExplosion.Template).Instantiate(parent);
        o.WorldPosition = new Vector3(x, y, 0);
    }
}
