using System.Numerics;
using Quillaby.Engine;

namespace Quillaby;

/// <summary>Watches the saves: the first time one fails, the player is told on screen, once, that progress
/// cannot be saved and where it should have gone. It lives on scene control for the whole run.</summary>
public sealed class SaveWatch : Component
{
    /// <summary>The notice's template (set by the art layer), and the notice on screen.</summary>
    public Template? Notice_link;
    public SaveNotice? Notice;
    public bool Shown;

    public override void LateUpdate()
    {
        if (Shown || Scene.Store.WriteError == null) return;
        Shown = true;
        string? path = Scene.Store.FilePath;
        string folder = path != null ? Path.GetDirectoryName(Path.GetFullPath(path)) ?? path : "";
        Scene.Log.Warn("progress cannot be saved in " + folder + ": the player is told");
        var o = Notice_link?.Instantiate(null);
        Notice = o?.GetComponent<SaveNotice>();
        Notice?.init(folder);
    }
}

/// <summary>The notice itself: a framed window over everything with what happened and where, closed by its
/// button, a tap anywhere or Enter; play goes on behind it.</summary>
public sealed class SaveNotice : Component, IFocusScope
{
    public bool TakesKeys => !gameObject.IsDestroyed;

    /// <summary>Enter, Space or Esc close it; no key but the mute reaches what is behind it.</summary>
    public bool TakeKey(KeyCode key)
    {
        if (key is KeyCode.M or KeyCode.WindowAway) return false;
        if (key is KeyCode.Enter or KeyCode.Space or KeyCode.Escape) Close();
        return true;
    }

    /// <summary>Lines of the folder row as the art layer laid them out; the folder's name is written in.</summary>
    public TextRenderer? FolderText;
    /// <summary>Characters of the folder's name that fit the window's width.</summary>
    public int FolderChars = 34;
    /// <summary>The framed window (the dimmed screen around it stays put while it grows in).</summary>
    public SceneObject? Panel;

    public void init(string folder)
    {
        if (FolderText != null) FolderText.Text = Shorten(folder, FolderChars);
        // centred on the camera, wherever the page has moved it
        var cam = Scene.Camera.gameObject.WorldPosition;
        gameObject.WorldPosition = new Vector3(cam.X, cam.Y, 0);
        if (Panel != null) Scene.Tweens.ScaleFrom(Panel, new Vector3(0.3f, 0.3f, 1), Motion.Slide(Scene, 0.35f), Motion.SlideEase(Scene, Ease.OutBack));
    }

    /// <summary>A long path keeps its start and its end, with "…" for the middle.</summary>
    public static string Shorten(string text, int max)
    {
        if (text.Length <= max || max < 5) return text;
        int tail = (max - 1) * 3 / 5, head = max - 1 - tail;
        return text[..head] + "…" + text[^tail..];
    }

    public bool Showing => !gameObject.IsDestroyed;

    public void Close()
    {
        if (!gameObject.IsDestroyed) gameObject.Destroy();
    }

    public override void OnPointerUp() => Close();
}
