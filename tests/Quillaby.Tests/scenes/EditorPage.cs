using System.Numerics;
using Quillaby.Editor;
using Quillaby.Engine;

namespace Quillaby.Tests.Scenes;

/// <summary>A headless game with a data folder of its own, for the editor and My levels: presses by button name,
/// keys, and the texts on show.</summary>
public sealed class EditorPage : IDisposable
{
    public readonly string Dir = Directory.CreateTempSubdirectory("quillaby-editorpage-").FullName;
    public readonly HeadlessHost Host;
    public readonly GameControl Control;

    public EditorPage() : this(0, 0) { }

    /// <summary>The game in a window of <paramref name="width"/> x <paramref name="height"/> (0: the usual size).</summary>
    public EditorPage(int width, int height)
    {
        Host = QuillabyApp.Headless(3, Dir, width, height);
        Host.Scene.Web.Enabled = false;
        Control = QuillabyApp.Boot(Host.Scene, firstPage: 0);
        Host.Frame();
        Control.Session.GameData.HintArr = Enumerable.Repeat(0, 15).ToList();
    }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(Dir, true);
    }

    /// <summary>The data folder's levels, made when first asked for.</summary>
    public string Levels => Directory.CreateDirectory(Path.Combine(Dir, MyLevels.FolderName)).FullName;

    /// <summary>A plain 7 x 7 level of <paramref name="moves"/> moves: three red tiles to collect.</summary>
    public static LevelData Easy(int moves = 20) => new()
    {
        chips = [0, 1, 2, 3, 4],
        L = Enumerable.Range(0, 7).Select(_ => Enumerable.Repeat("a", 7).ToList()).ToList(),
        moves = moves,
        target = [new TargetUO("C", 0, 3)],
    };

    /// <summary>Writes level files named <paramref name="names"/> (without ".json") into <paramref name="folder"/>,
    /// the n-th with 10 + n moves, so each can be told from the others.</summary>
    public static void Write(string folder, params string[] names)
    {
        for (int n = 0; n < names.Length; n++) LevelFile.Save(Path.Combine(folder, names[n] + ".json"), Easy(10 + n));
    }

    public static SceneObject? Find(SceneObject o, string name)
    {
        if (o.Name == name && o.ActiveInHierarchy) return o;
        foreach (var ch in o.Children)
            if (Find(ch, name) is { } f) return f;
        return null;
    }

    public void Press(SceneObject root, string button)
    {
        var o = Find(root, button) ?? throw new InvalidOperationException("no button " + button);
        var p = Host.Scene.WorldToScreen(new Vector3(o.WorldPosition.X, o.WorldPosition.Y, 0));
        Host.Pointer(PointerKind.Down, p.X, p.Y);
        Host.Frame();
        Host.Pointer(PointerKind.Up, p.X, p.Y);
        Host.Frame();
    }

    public void Key(KeyCode k)
    {
        Host.Scene.EnqueueKey(k);
        Host.Frame();
    }

    public static IEnumerable<TextRenderer> TextsOf(SceneObject o)
    {
        if (!o.ActiveInHierarchy) yield break;
        if (o.GetComponent<TextRenderer>() is { } t) yield return t;
        foreach (var ch in o.Children)
            foreach (var x in TextsOf(ch)) yield return x;
    }

    public static List<string> Texts(SceneObject o) => TextsOf(o).Select(t => t.Text).ToList();
}
