using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>A board at the top of the play page: waits above the screen and slides down into view.</summary>
public class BoardBase : Sprite
{
    /// <summary>World y when shown.</summary>
    public float show_y = 3.34f;
    /// <summary>World y when hidden, above the screen.</summary>
    public float hide_y = 4.72f;
    public bool isShow;

    /// <summary>How far the play board rises on screens wider than the design shape. The top boards
    /// rise with it, so they keep their distance to the board's top row on every screen.</summary>
    public float ScreenShift => Session.clip_height;

    /// <summary>Parks the board above the screen.</summary>
    public virtual void init()
    {
        var p = gameObject.WorldPosition;
        gameObject.WorldPosition = new Vector3(p.X, hide_y, 0);
    }

    public void Show()
    {
        isShow = true;
        gameObject.SetActive(true);
        SlideTo(show_y, nameof(ShowComplete));
    }

    public void Hide()
    {
        isShow = false;
        SlideTo(hide_y, nameof(HideComplete));
    }

    private void SlideTo(float y, string done)
    {
        // A slide still running would fight this one; the new one wins.
        Scene.Tweens.StopAll(gameObject);
        var p = gameObject.WorldPosition;
        Scene.Tweens.MoveTo(gameObject, new Vector3(p.X, y, p.Z), Motion.Slide(Scene, 0.3f)).OnComplete(done, gameObject);
    }

    public virtual void ShowComplete() { }

    public virtual void HideComplete() { }
}
