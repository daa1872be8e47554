using System.Globalization;
using System.Numerics;
using Quillaby.Art;
using Quillaby.Engine;
using static Quillaby.Editor.EditorDraw;

namespace Quillaby.Editor;

/// <summary>
/// The player's own levels: the level files in the data folder's "levels", each with its best result (kept in a
/// file of its own, apart from the built-in levels' progress), played or opened in the editor from here. A level
/// code pasted here, or a level file dropped onto the window, is checked and becomes a file of the folder.
/// Leaving a level or the editor comes back to this page. More levels than a page holds go over pages; the
/// arrow keys move a ring over the buttons, Enter or Space presses, PageUp/PageDown turn pages, Esc goes back.
/// </summary>
public sealed partial class MyLevels : Component, IFocusScope
{
    public const string FolderName = "levels", ResultsFile = "my-levels.json";
    /// <summary>Levels on one page at most; fewer where the window shows less height.</summary>
    public const int MostShown = 8;
    /// <summary>Levels on one page in the window as it is.</summary>
    public int Shown { get; private set; } = MostShown;

    public GameControl? Control;
    public string Folder { get; private set; } = "";
    public SceneObject View = null!;
    public string Status { get; private set; } = "";
    /// <summary>Where Back goes: the page this one was opened from, shown again.</summary>
    public Action? Back;

    private KeyValueStore _results = null!;
    private SceneObject _rows = null!;
    private TextRenderer _status = null!;
    private LevelEditor? _editor;
    /// <summary>The editor opened on one of the levels, while it is open.</summary>
    public LevelEditor? Editor => _editor;
    private string? _playing;
    private bool _leaving;

    public sealed record Entry(string Name, string Path, LevelData? Level, string Error, int Best, int Stars);
    public List<Entry> Entries { get; } = new();

    /// <summary>The page on the scene, over whatever shows; <paramref name="dataDir"/> holds the levels folder.</summary>
    public static MyLevels Open(GameControl control, string dataDir)
    {
        var o = new SceneObject("MyLevels");
        var page = o.AddComponent<MyLevels>();
        page.Control = control;
        page.Folder = System.IO.Path.Combine(dataDir, FolderName);
        page._results = new KeyValueStore(System.IO.Path.Combine(dataDir, ResultsFile), control.Scene.Log);
        page.View = new SceneObject("View", o);
        page.Build();
        page.Reload();
        control.Scene.Log.Info(string.Create(CultureInfo.InvariantCulture, $"my levels: {page.Entries.Count} files"));
        control.Scene.TakeDroppedFiles(); // only what is dropped while the page is open
        return page;
    }

    public override void OnDestroy() => _results.Flush();

    /// <summary>The top and bottom of what the camera shows, which the page is laid out in (a wide window
    /// shows less height than the design picture).</summary>
    private (float Top, float Bottom) _seen;
    private float RowsTop => _seen.Top - 1.3f;
    private float PagesY => _seen.Bottom + 1.4f;

    private (float, float) Seen()
    {
        var cam = Scene.Camera;
        float y = cam.gameObject.WorldPosition.Y, h = cam.orthographicSize;
        // never past the design picture: a tall window keeps the page as it was drawn for
        return (MathF.Min(y + h, 4f), MathF.Max(y - h, -4f));
    }

    private float _aspect;

    private void Build()
    {
        var v = View;
        _seen = Seen();
        _aspect = Scene.Camera.aspect;
        var (top, bottom) = _seen;
        Shown = Math.Clamp((int)MathF.Floor((RowsTop - (PagesY + 0.55f)) / RowStep) + 1, 1, MostShown);
        var bg = Prefabs.Picture(v, ArtKeys.BgPlay, "Background", 0, "Background");
        // a window wider than the picture shows its mirrored copies at the sides, as the game's pages do
        var sides = bg.AddComponent<BackdropSides>();
        sides.Make(3);
        sides.Show(Scene.Camera.aspect > bg.GetComponent<SpriteRenderer>()!.Size.X / (2 * Scene.Camera.orthographicSize) + 0.001f);
        Text(v, Texts.Get(Scene, "MyLevels.Title"), 0, top - 0.4f, 0.3f, 10, name: "Title");
        Text(v, Texts.Get(Scene, "MyLevels.Subtitle"), 0, top - 0.75f, 0.14f, 10, ink: new Color4(0.8f, 0.75f, 0.95f, 1f), bold: false);
        _rows = new SceneObject("Rows", v);
        _paste = Button(v, "PasteCode", -1.2f, bottom + 0.8f, 1.9f, 0.42f, Texts.Get(Scene, "MyLevels.Paste"), PasteCode, textSize: 0.15f);
        _back = Button(v, "BackButton", 1.2f, bottom + 0.8f, 1.9f, 0.42f, Texts.Get(Scene, "MyLevels.Back"), () => Back?.Invoke(), textSize: 0.15f);
        _pageRow = new SceneObject("Pages", v);
        _prev = Button(_pageRow, "PagePrev", -1.3f, PagesY, 0.6f, 0.36f, "<", () => TurnPage(-1));
        _pageText = Text(_pageRow, "", 0, PagesY, 0.13f, 10, name: "PageText", bold: false);
        _next = Button(_pageRow, "PageNext", 1.3f, PagesY, 0.6f, 0.36f, ">", () => TurnPage(1));
        _status = Text(v, Status, 0, bottom + 0.3f, 0.13f, 10, name: "Status", bold: false);
    }

    private const float RowStep = 0.6f;

    /// <summary>The window changed its shape: the page is laid out again for what the camera shows now.</summary>
    private void Relayout()
    {
        if (Seen() == _seen && Scene.Camera.aspect == _aspect) return;
        bool ring = RingShown;
        HideRing();
        foreach (var ch in View.Children.ToList()) ch.Destroy();
        int first = Page * Shown;
        Build();
        Page = first / Shown;
        Draw();
        if (ring) ShowRing();
    }

    private void Say(string text)
    {
        Status = text;
        _status.Text = text;
    }

    /// <summary>Reads the folder again: every *.json file, by name.</summary>
    public void Reload()
    {
        Entries.Clear();
        if (Directory.Exists(Folder))
            foreach (var path in Directory.GetFiles(Folder, "*.json").OrderBy(p => p, StringComparer.Ordinal))
            {
                string name = System.IO.Path.GetFileNameWithoutExtension(path);
                var rec = LevelFile.Read(path, out string error);
                if (rec != null) rec.name = name;
                Entries.Add(new Entry(name, path, rec, rec == null ? error : "", _results.GetInt("best:" + name), _results.GetInt("stars:" + name)));
            }
        Draw();
    }

    private void Draw()
    {
        foreach (var ch in _rows.Children.ToList()) ch.Destroy();
        _grid.Clear();
        Page = Math.Clamp(Page, 0, Pages - 1);
        _pageRow.SetActive(Pages > 1);
        _pageText.Text = Texts.Format(Scene, "MyLevels.Page", Page + 1, Pages, Entries.Count);
        if (Entries.Count == 0)
        {
            Text(_rows, Texts.Get(Scene, "MyLevels.Empty1"), 0, 1.0f, 0.14f, 10, bold: false);
            Text(_rows, Texts.Get(Scene, "MyLevels.Empty2"), 0, 0.74f, 0.14f, 10, bold: false);
            FinishGrid();
            return;
        }
        for (int n = Page * Shown, k = 0; n < Entries.Count && k < Shown; n++, k++)
        {
            var e = Entries[n];
            float y = RowsTop - k * RowStep;
            var row = new SceneObject("Row" + n, _rows);
            Rect(row, 0, y, 4.6f, 0.52f, new Color4(0.12f, 0.04f, 0.26f, 0.7f), 5, "RowBack");
            Text(row, e.Name, -2.2f, y + 0.1f, 0.15f, 10, TextAlign.Left, name: "Name");
            string result = e.Level == null ? Texts.Get(Scene, "MyLevels.NotLevel") : e.Best > 0 ? Texts.Format(Scene, "MyLevels.Best", e.Best, e.Stars) : Texts.Get(Scene, "MyLevels.NotWon");
            Text(row, result, -2.2f, y - 0.13f, 0.13f, 10, TextAlign.Left, e.Level == null ? Color4.FromHex(0xFF8A8A) : new Color4(0.8f, 0.75f, 0.95f, 1f), bold: false, name: "Result");
            if (e.Level == null) continue;
            int at = n;
            _grid.Add([
                Button(row, "Play" + n, 0.95f, y, 0.8f, 0.4f, Texts.Get(Scene, "MyLevels.Play"), () => Play(at), textSize: 0.14f),
                Button(row, "Edit" + n, 1.85f, y, 0.8f, 0.4f, Texts.Get(Scene, "MyLevels.Edit"), () => Edit(at), textSize: 0.14f),
            ]);
        }
        FinishGrid();
    }

    // ---- codes and dropped files

    /// <summary>The clipboard's level code becomes a file of the folder.</summary>
    public void PasteCode()
    {
        var rec = LevelCode.Decode(Scene.ReadClipboard(), out string error);
        if (rec == null) { Say(error); return; }
        Add(rec, "pasted");
    }

    /// <summary>Level files dropped onto the window: each is read and checked, and copied into the folder only
    /// when it is a sound level; anything else is refused, saying why.</summary>
    public void Dropped(IReadOnlyList<string> paths)
    {
        if (_playing != null || _editor != null) return;
        foreach (var path in paths)
        {
            var rec = LevelFile.Read(path, out string error);
            if (rec == null) { Say("not added: " + System.IO.Path.GetFileName(error)); continue; }
            Add(rec, System.IO.Path.GetFileNameWithoutExtension(path));
        }
    }

    /// <summary>Writes a checked level under a free name made from <paramref name="wanted"/>.</summary>
    private void Add(LevelData rec, string wanted)
    {
        var problems = LevelValidator.Check(rec);
        if (problems.Count > 0) { Say("not added, the level cannot be played through: " + problems[0]); return; }
        string stem = SafeName(wanted);
        string path = System.IO.Path.Combine(Folder, stem + ".json");
        for (int n = 2; File.Exists(path); n++) path = System.IO.Path.Combine(Folder, string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}.json"));
        try
        {
            Directory.CreateDirectory(Folder);
            LevelFile.Save(path, rec);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say("not added: " + e.Message);
            return;
        }
        Reload();
        Scene.Log.Info("my levels: added " + System.IO.Path.GetFileName(path));
        Say(Texts.Format(Scene, "MyLevels.Added", System.IO.Path.GetFileName(path)));
    }

    /// <summary>A file name from outside keeps letters, digits, '-' and '_' only, so it can never reach past the folder.</summary>
    public static string SafeName(string wanted)
    {
        var s = new string(wanted.Where(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_').Take(40).ToArray());
        return s.Length == 0 ? "level" : s;
    }

    // ---- playing and editing

    public void Play(int n)
    {
        var e = Entries[n];
        if (e.Level == null || Control == null || _playing != null) return;
        var table = Control.GameConfig;
        int level = LevelEditor.PlayLevel;
        var copy = LevelFile.Copy(e.Level);
        while (table.map.Count < level) table.map.Add(copy);
        table.map[level - 1] = copy;
        _playing = e.Name;
        _leaving = false;
        Control.LevelWon = Won;
        View.SetActive(false);
        Scene.Log.Info("my levels: playing " + e.Name);
        Control.OpenLevel(level);
    }

    private void Won(int level, int score, int stars)
    {
        if (_playing == null || level != LevelEditor.PlayLevel) return;
        if (score > _results.GetInt("best:" + _playing)) _results.SetInt("best:" + _playing, score);
        if (stars > _results.GetInt("stars:" + _playing)) _results.SetInt("stars:" + _playing, stars);
        _results.Flush();
    }

    public void Edit(int n)
    {
        var e = Entries[n];
        if (e.Level == null || Control == null || _editor != null) return;
        View.SetActive(false);
        Scene.Log.Info("my levels: editing " + e.Name);
        var ed = _editor = LevelEditor.Open(Control, e.Path, e.Level);
        ed.PlaySeed = Scene.Random.Range(1, int.MaxValue);
        // the window's close button asks about unsaved changes first, then closes the game
        var c = Control;
        c.HoldClose = () => !ed.WantsQuit && ed.HoldClose(() => c.QuitAsked = true);
        c.ClosingWords = () => ed.ClosingWords;
    }

    /// <summary>The editor is done: this page again; what became of the file is still said at the close.</summary>
    private void EditorLeft()
    {
        var c = Control!;
        Scene.Log.Info("my levels: back from the editor, " + _editor!.ClosingWords);
        c.HoldClose = null;
        _editor!.gameObject.Destroy();
        _editor = null;
        View.SetActive(true);
        Reload();
    }

    public override void Update()
    {
        if (_playing == null && _editor == null && View.ActiveSelf && Scene.TakeDroppedFiles() is { Count: > 0 } dropped) Dropped(dropped);
        if (_editor != null)
        {
            if (_editor.WantsQuit) EditorLeft();
            return;
        }
        if (_playing == null && View.ActiveSelf) Relayout();
        FollowPointer();
        if (_playing != null) WatchPlay();
    }

    /// <summary>Once the player leaves the play page, the page it leaves for is put away and this one shows again.</summary>
    private void WatchPlay()
    {
        var c = Control!;
        if (!PlayedPage.PutAway(c, Scene, ref _leaving)) return;
        c.LevelWon = null;
        Scene.Log.Info("my levels: back from playing " + _playing);
        _playing = null;
        View.SetActive(true);
        Reload();
    }


}
