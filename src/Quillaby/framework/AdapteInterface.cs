using Quillaby.Engine;

namespace Quillaby;

/// <summary>Base of what shifts with the screen's shape: pages and windows.</summary>
public class AdapteInterface : Sprite
{
    public virtual void Adaptation() { }

    public void MoveBy(SceneObject Obj, float byNum)
    {
        var p = Obj.WorldPosition;
        Obj.WorldPosition = p with { Y = p.Y + byNum };
    }

    public void MoveLocalBy(SceneObject Obj, float byNum)
    {
        var p = Obj.LocalPosition;
        Obj.LocalPosition = p with { Y = p.Y + byNum };
    }
}

/// <summary>Fits the camera to the screen once at start; pages shift their parts by <see cref="GameSession.clip_height"/>.</summary>
public class ScreenAdaptation : AdapteInterface
{
    // The design screen, and the narrowest shape it is drawn for before the sides are cut.
    public const float width = 480;
    public const float height = 800;
    public const float maxRatio = 0.68f;

    public void init() => Adaptation();

    public override void Adaptation()
    {
        var cam = GetComponent<Camera>() ?? Scene.Camera;
        float W = width, H = height;
        float w = Scene.ScreenWidth, h = Scene.ScreenHeight;
        if (W / H >= w / h)
        {
            cam.aspect = W / H;
            return;
        }
        float clipH = w / h > maxRatio ? W / maxRatio : W * h / w;
        cam.orthographicSize = clipH / 100f * 0.5f;
        cam.aspect = W / clipH;
        Session.clip_height = (H - clipH) * 0.5f / 100f;
        CoordinateSystem.Reinit(W, clipH);
        MoveBy(cam.gameObject, Session.clip_height);
    }
}
