using System.Numerics;
using Quillaby.Engine;

namespace Quillaby.Editor;

/// <summary>Coming back from a level played from the editor or My levels: once the player leaves the play
/// page (the result window's button, the pause window's way out), the page it leaves for is put away.</summary>
internal static class PlayedPage
{
    /// <summary>Called every frame while the level is played; true once the page is put away and the
    /// caller may show itself again. <paramref name="leaving"/> starts false for each play.</summary>
    public static bool PutAway(GameControl c, Scene scene, ref bool leaving)
    {
        if (!leaving)
        {
            if (c.GAME_STATE == (int)GameControl.STATE.MAINVIEW && c.CurrentMainPage is { IsDestroyed: false }) return false;
            leaving = true;
            c.CurGameView?.SetActive(false);
        }
        if (c.Sliding) return false;
        if (c.CurGameView is { } page)
        {
            if (page.GetComponent<PageInterface>() is { } pi) pi.Dispose();
            else if (!page.IsDestroyed) page.Destroy();
            c.CurGameView = null;
        }
        c.GAME_STATE = 0;
        var cam = scene.Camera.gameObject;
        cam.WorldPosition = new Vector3(0, cam.WorldPosition.Y, -10);
        return true;
    }
}
