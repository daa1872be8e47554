using System.Globalization;
using System.Numerics;
using Quillaby.Engine;
using static Quillaby.Editor.EditorDraw;

namespace Quillaby.Editor;

/// <summary>Opening another level file: a list of the data folder's levels and of the folder the editor was
/// started on, picked with the arrow keys and Enter or with a click. Unsaved changes are asked about first.</summary>
public sealed partial class LevelEditor
{
    /// <summary>Rows of the list on one page.</summary>
    public const int FilesPerPage = 8;
    /// <summary>No folder is listed past this many files, so a folder of thousands cannot stall the editor.</summary>
    public const int MaxListed = 1000;

    /// <summary>The data folder's levels (My levels); set from the scene's store when the editor opens.</summary>
    public string? LevelsFolder;
    /// <summary>The folder of the file the editor was started on, listed besides the levels folder.</summary>
    public string? OwnFolder;

    /// <summary>One file of the list: where it is and the folder's short name shown beside it.</summary>
    public sealed record FileChoice(string Path, string Name, string Where);

    public List<FileChoice> Files { get; } = new();
    public bool ListShown { get; private set; }
    /// <summary>The row the keys are on, counted over every page.</summary>
    public int FileCursor { get; private set; }
    public int FilePage => FileCursor / FilesPerPage;
    public int FilePages => Math.Max(1, (Files.Count + FilesPerPage - 1) / FilesPerPage);

    private SceneObject _fileList = null!, _fileRows = null!;
    private TextRenderer _fileTitle = null!, _filePageText = null!;

    /// <summary>The folders the list reads: the levels folder, then the editor's own, each once.</summary>
    public List<string> ListedFolders()
    {
        var list = new List<string>();
        foreach (var f in new[] { LevelsFolder, OwnFolder })
        {
            if (string.IsNullOrEmpty(f)) continue;
            string full = System.IO.Path.GetFullPath(f);
            if (!list.Contains(full, StringComparer.Ordinal)) list.Add(full);
        }
        return list;
    }

    /// <summary>Reads the folders again: every *.json file in them, by folder, then name.</summary>
    public void ReloadFiles()
    {
        Files.Clear();
        var folders = ListedFolders();
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            // the levels folder by its own name; another by the last part of its path
            string where = folder == folders[0] && LevelsFolder != null ? MyLevels.FolderName : System.IO.Path.GetFileName(folder);
            IEnumerable<string> found;
            try { found = Directory.EnumerateFiles(folder, "*.json").Take(MaxListed).ToList(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            foreach (var path in found.Order(StringComparer.Ordinal))
                Files.Add(new FileChoice(path, System.IO.Path.GetFileName(path), where));
        }
        FileCursor = Math.Clamp(FileCursor, 0, Math.Max(0, Files.Count - 1));
    }

    /// <summary>Shows the list, the current file's row under the keys.</summary>
    public void ShowFiles()
    {
        if (Playing || Asking) return;
        if (_simShown) ShowSim(false);
        EndStroke();
        ReloadFiles();
        string here = System.IO.Path.GetFullPath(Path);
        int at = Files.FindIndex(f => System.IO.Path.GetFullPath(f.Path) == here);
        FileCursor = at >= 0 ? at : 0;
        ListShown = true;
        _fileList.SetActive(true);
        DrawFiles();
        Say(Files.Count == 0 ? Texts.Get(Scene, "Editor.Files.None") : Texts.Get(Scene, "Editor.Files.How"));
    }

    public void HideFiles()
    {
        ListShown = false;
        _fileList.SetActive(false);
    }

    public void MoveFileCursor(int step)
    {
        if (Files.Count == 0) return;
        FileCursor = Math.Clamp(FileCursor + step, 0, Files.Count - 1);
        DrawFiles();
    }

    /// <summary>Another page of the list, the cursor on the same row of it.</summary>
    public void TurnFilePage(int step)
    {
        if (Files.Count == 0) return;
        int page = Math.Clamp(FilePage + step, 0, FilePages - 1);
        FileCursor = Math.Min(page * FilesPerPage + FileCursor % FilesPerPage, Files.Count - 1);
        DrawFiles();
    }

    /// <summary>Opens row <paramref name="n"/> of the list; unsaved changes are asked about first.</summary>
    public void OpenFile(int n)
    {
        if (n < 0 || n >= Files.Count) return;
        FileCursor = n;
        var choice = Files[n];
        if (System.IO.Path.GetFullPath(choice.Path) == System.IO.Path.GetFullPath(Path) && !Dirty)
        {
            HideFiles();
            Say(Texts.Format(Scene, "Editor.Files.Already", choice.Name));
            return;
        }
        AskThen("Editor.AskOpen", () => Load(choice.Path));
    }

    /// <summary>Puts the file's level in the editor in place of the present one, with an empty history.</summary>
    private void Load(string path)
    {
        var rec = LevelFile.Read(path, out string error, out int number);
        if (rec == null)
        {
            // the list stays, so another file can be picked
            Say(Texts.Format(Scene, "Editor.Files.NotLevel", System.IO.Path.GetFileName(path), Reason(error, path)));
            return;
        }
        HideFiles();
        Path = path;
        FileNumber = number;
        Record = rec;
        _undo.Clear();
        _redo.Clear();
        EndHole();
        ShowStart = false;
        CursorShown = false;
        Dirty = false;
        _savedOnce = false;
        Sim = null;
        Recheck();
        Refresh();
        Say(Texts.Format(Scene, "Editor.Files.Opened", System.IO.Path.GetFileName(path)));
    }

    /// <summary>The reader's line without the path it starts with (the status line names the file already).</summary>
    private static string Reason(string error, string path) =>
        error.StartsWith(path + ": ", StringComparison.Ordinal) ? error[(path.Length + 2)..] : error;

    /// <summary>The list's keys: arrows move, PageUp/PageDown and Left/Right turn pages, Enter or Space opens, Esc closes.</summary>
    private void FilesKey(KeyCode key)
    {
        switch (key)
        {
            case KeyCode.Up: MoveFileCursor(-1); break;
            case KeyCode.Down: MoveFileCursor(1); break;
            case KeyCode.PageUp or KeyCode.Left: TurnFilePage(-1); break;
            case KeyCode.PageDown or KeyCode.Right: TurnFilePage(1); break;
            case KeyCode.Enter or KeyCode.Space: OpenFile(FileCursor); break;
            case KeyCode.Escape or KeyCode.O:
                HideFiles();
                Say(Texts.Get(Scene, "Editor.StillEditing"));
                break;
        }
    }

    private void BuildFileList()
    {
        float cy = (GridTop + GridBottom) / 2;
        _fileList = new SceneObject("FileList", View);
        // a veil over the page: while the list is up, only its own buttons take clicks
        var veil = Rect(_fileList, 0, 0, 12f, 12f, new Color4(0.02f, 0f, 0.08f, 0.45f), 50, "FileVeil");
        veil.AddComponent<Collider2D>().Size = new Vector2(12f, 12f);
        Rect(_fileList, 0, cy, 4.6f, 3.46f, new Color4(0.1f, 0.03f, 0.24f, 1f), 51, "FileBack");
        _fileTitle = Text(_fileList, "", 0, cy + 1.5f, 0.16f, 53, name: "FileTitle");
        _fileRows = new SceneObject("FileRows", _fileList);
        Button(_fileList, "FilesPrev", -1.6f, cy - 1.45f, 0.5f, 0.32f, "<", () => TurnFilePage(-1), order: 54);
        _filePageText = Text(_fileList, "", -0.75f, cy - 1.45f, 0.12f, 54, name: "FilePage", bold: false);
        Button(_fileList, "FilesNext", 0.1f, cy - 1.45f, 0.5f, 0.32f, ">", () => TurnFilePage(1), order: 54);
        Button(_fileList, "FilesClose", 1.45f, cy - 1.45f, 1.2f, 0.32f, Texts.Get(Scene, "Editor.Close"), () => FilesKey(KeyCode.Escape), order: 54, textSize: 0.13f);
        _fileList.SetActive(false);
    }

    private void DrawFiles()
    {
        foreach (var ch in _fileRows.Children.ToList()) ch.Destroy();
        float cy = (GridTop + GridBottom) / 2;
        _fileTitle.Text = Texts.Get(Scene, "Editor.Files.Title");
        _filePageText.Text = Texts.Format(Scene, "Editor.Files.Page", FilePage + 1, FilePages, Files.Count);
        if (Files.Count == 0)
        {
            Text(_fileRows, Texts.Get(Scene, "Editor.Files.None"), 0, cy + 0.6f, 0.12f, 53, bold: false);
            return;
        }
        string here = System.IO.Path.GetFullPath(Path);
        for (int n = FilePage * FilesPerPage, k = 0; n < Files.Count && k < FilesPerPage; n++, k++)
        {
            var f = Files[n];
            int row = n;
            float y = cy + 1.12f - k * 0.32f;
            bool current = System.IO.Path.GetFullPath(f.Path) == here;
            var b = Button(_fileRows, "File" + n.ToString(CultureInfo.InvariantCulture), 0, y, 4.3f, 0.28f, "", () => OpenFile(row), order: 52,
                tint: n == FileCursor ? Gold : new Color4(0.75f, 0.7f, 0.95f, 1f));
            Text(b.gameObject, f.Name + (current ? "  " + Texts.Get(Scene, "Editor.Files.Current") : ""), -2.05f, 0, 0.12f, 54, TextAlign.Left, name: "FileName");
            Text(b.gameObject, f.Where + "/", 1.95f, 0, 0.1f, 54, TextAlign.Right, Dim, bold: false, name: "FileWhere");
        }
    }
}
