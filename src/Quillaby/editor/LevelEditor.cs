using System.Globalization;
using System.Text.RegularExpressions;
using Quillaby.Cli;
using Quillaby.Engine;
using Quillaby.Testing;

namespace Quillaby.Editor;

/// <summary>
/// The level editor: a level record painted cell by cell with the palette's brushes, its fields set with
/// buttons, checked by <see cref="LevelValidator"/> after every change, played as a player would play it,
/// simulated by the three bots, and saved as a level file. Painting and field changes can be undone and redone.
/// The page's pictures live under <see cref="View"/>, hidden while the level is being played.
/// </summary>
public sealed partial class LevelEditor : Component
{
    public const int MaxUndo = 200;
    /// <summary>Games per bot of one simulation.</summary>
    public int SimGames = 200;
    public int SimSeed = 1;
    public static readonly string[] SimBots = ["expert", "greedy", "random"];

    public LevelData Record { get; private set; } = NewLevel();
    /// <summary>Where Save writes the level file.</summary>
    public string Path { get; private set; } = "level.json";
    /// <summary>The number the file gave its level, written back on save.</summary>
    public int FileNumber;
    public bool Dirty { get; private set; }
    public EditorTool Tool { get; private set; } = EditorTools.All[1];
    public List<string> Problems { get; private set; } = new();
    /// <summary>What the player will meet otherwise than painted (cells that start empty, pieces that never
    /// appear); a level with only warnings is sound.</summary>
    public List<string> Warnings { get; private set; } = new();
    /// <summary>The seed Play lays the board with; the start-board view shows the same board.</summary>
    public int PlaySeed = 1;
    /// <summary>The board shows the start a player meets instead of the painted map.</summary>
    public bool ShowStart { get; private set; }
    private StartCell[,]? _start;
    private string _startError = "";
    /// <summary>The last thing the editor has to say (saved, refused, what the brush does).</summary>
    public string Status { get; private set; } = "";
    public GameControl? Control;
    public SceneObject View = null!;

    private readonly List<LevelData> _undo = new(), _redo = new();

    public int UndoCount => _undo.Count;
    public int RedoCount => _redo.Count;

    /// <summary>A fresh level: a plain 7 x 7 board, five kinds of tile, 20 moves, one target.</summary>
    public static LevelData NewLevel() => new()
    {
        chips = [0, 1, 2, 3, 4],
        L = Enumerable.Range(0, 7).Select(_ => Enumerable.Repeat("a", 7).ToList()).ToList(),
        moves = 20,
        target = [new TargetUO("C", 0, 20)],
    };

    /// <summary>Makes the editor page on the scene for <paramref name="path"/>, holding <paramref name="record"/>
    /// (a new level when null).</summary>
    public static LevelEditor Open(GameControl control, string path, LevelData? record, int fileNumber = 0)
    {
        var o = new SceneObject("LevelEditor");
        var ed = o.AddComponent<LevelEditor>();
        ed.Control = control;
        ed.Path = path;
        ed.FileNumber = fileNumber;
        if (control.Scene.Store.FilePath is { } store)
            ed.LevelsFolder = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(store)!, MyLevels.FolderName);
        if (record != null) ed.Record = LevelFile.Copy(record);
        ed.View = new SceneObject("View", o);
        ed.Recheck();
        ed.Status = record == null ? ed.T("Editor.Say.New", System.IO.Path.GetFileName(path)) : "";
        ed.BuildView();
        ed.Refresh();
        return ed;
    }

    // ---------------------------------------------------------------- changes

    /// <summary>Keeps the level as it is for Undo; the change that follows clears Redo.</summary>
    private void Remember()
    {
        _undo.Add(LevelFile.Copy(Record));
        if (_undo.Count > MaxUndo) _undo.RemoveAt(0);
        _redo.Clear();
    }

    /// <summary>After any change: check the level again and show it.</summary>
    private void Changed()
    {
        Dirty = true;
        if (Sim is { Stale: false } run)
        {
            run.Stale = true;
            _simShownDone = -1;
        }
        Recheck();
        Refresh();
    }

    private void Recheck()
    {
        (Problems, Warnings) = LevelValidator.Review(Record);
        _start = null;
    }

    /// <summary>The board the level starts with under <see cref="PlaySeed"/>, made by the game's own set-up;
    /// null when the map is one the game cannot lay.</summary>
    public StartCell[,]? StartCells()
    {
        _start ??= StartBoard.Of(LevelFile.Copy(Record), PlaySeed, out _startError);
        return _start;
    }

    /// <summary>Switches the board between the painted map and the start a player meets.</summary>
    public void ToggleStart()
    {
        ShowStart = !ShowStart;
        EndStroke();
        RefreshBoard();
        RefreshStartSwitches();
        if (!ShowStart) { Say(T("Editor.Say.Painted")); return; }
        var b = StartCells();
        int empty = 0;
        if (b != null)
            foreach (var c in b) if (c.Empty) empty++;
        Say(b == null ? T("Editor.Say.CannotLay", _startError)
            : empty == 0 ? T("Editor.Say.StartFull")
            : Count(empty, "Editor.Say.StartEmpty"));
    }

    /// <summary>showBLock: whether the start lays tiles under locked tiles.</summary>
    public void ToggleFillUnderLocks() => Edit(() => Record.showBLock = !Record.showBLock);

    /// <summary>showBRock: whether the start lays tiles under rocks.</summary>
    public void ToggleFillUnderRocks() => Edit(() => Record.showBRock = !Record.showBRock);

    private void Say(string text)
    {
        Status = text;
        RefreshStatus();
    }

    public void Undo() => StepHistory(_undo, _redo, T("Editor.Say.Undone"), T("Editor.Say.NoUndo"));

    public void Redo() => StepHistory(_redo, _undo, T("Editor.Say.Redone"), T("Editor.Say.NoRedo"));

    /// <summary>Takes the last level of <paramref name="from"/> back, keeping the present one in <paramref name="to"/>.</summary>
    private void StepHistory(List<LevelData> from, List<LevelData> to, string done, string none)
    {
        if (from.Count == 0) { Say(none); return; }
        to.Add(Record);
        Record = from[^1];
        from.RemoveAt(from.Count - 1);
        EndHole();
        Changed();
        Say(done);
    }

    public void SelectTool(EditorTool tool)
    {
        // a placed entrance keeps waiting for its exit, so gaps can be painted between the two first
        Tool = tool;
        if (tool != AreaTool) _fillBrush = tool;
        _areaAnchor = null;
        Say(tool == AreaTool ? T("Editor.Say.AreaBrush")
            : tool.Letter == EditorTools.Hole
            ? T("Editor.Say.Holes")
            : T("Editor.Say.Brush", tool.Caption, KeyName(tool.Key)));
        RefreshPalette();
    }

    public static string KeyName(KeyCode k) => k.ToString();

    public string CellCode(int row, int col) => Record.L[row][col];

    // ---- painting: one stroke from press to release is one undo step

    private bool _stroking, _strokeErase, _strokeRemembered;
    private int? _holeDigit;
    private (int row, int col) _holeAt;

    /// <summary>The pointer went down on cell (row, col) of the board.</summary>
    public void BeginStroke(int row, int col)
    {
        if (!InBoard(row, col)) return;
        if (ShowStart)
        {
            Say(T("Editor.Say.LookOnly"));
            return;
        }
        _strokeRemembered = false;
        if ((CursorShown || PaletteCursor >= 0) && !_keyPaint)
        {
            CursorShown = false;
            PaletteCursor = -1;
            RefreshCursor();
        }
        if (Tool.Letter == EditorTools.Hole)
        {
            HoleClick(row, col);
            return;
        }
        _stroking = true;
        if (Tool == AreaTool)
        {
            BeginArea(row, col);
            return;
        }
        _strokeErase = EditorWalls.IsWall(Tool.Letter) ? EditorWalls.Has(Record.L, row, col, Tool.Letter)
            : Tool.Letter != EditorTools.Tile && EditorTools.Holds(CellCode(row, col), Tool.Letter);
        PaintCell(row, col);
    }

    /// <summary>The pointer moved on to cell (row, col) with the button held.</summary>
    public void ContinueStroke(int row, int col)
    {
        if (!_stroking || !InBoard(row, col)) return;
        if (Tool == AreaTool) ContinueArea(row, col);
        else PaintCell(row, col);
    }

    public void EndStroke()
    {
        if (_stroking && Tool == AreaTool) _areaAnchor = null;
        _stroking = false;
    }

    private bool _keyPaint;

    /// <summary>Click and drag in one go, for tools, keys and tests.</summary>
    public void Paint(int row, int col)
    {
        _keyPaint = CursorShown && Cursor == (row, col);
        BeginStroke(row, col);
        EndStroke();
        _keyPaint = false;
    }

    private bool InBoard(int row, int col) => row >= 0 && col >= 0 && row < Record.L.Count && col < Record.L[row].Count;

    private void PaintCell(int row, int col)
    {
        if (EditorWalls.IsWall(Tool.Letter))
        {
            PaintWall(row, col);
            return;
        }
        string before = CellCode(row, col);
        string after = EditorTools.Apply(before, Tool.Letter, _strokeErase);
        if (after == before) return;
        if (!_strokeRemembered)
        {
            Remember();
            _strokeRemembered = true;
        }
        Record.L[row][col] = after;
        Changed();
    }

    /// <summary>Holes go in pairs: the first click puts an entrance with the lowest free digit, the next its
    /// exit; a click on a hole takes it off.</summary>
    private void HoleClick(int row, int col)
    {
        string code = CellCode(row, col);
        var (kind, _) = EditorTools.HoleOf(code);
        Remember();
        if (kind != '\0')
        {
            Record.L[row][col] = EditorTools.WithHole(code, '\0', -1);
            EndHole();
            Changed();
            Say(T("Editor.Say.HoleOff"));
            return;
        }
        if (_holeDigit is int d)
        {
            Record.L[row][col] = EditorTools.WithHole(code, 'o', d);
            EndHole();
            Changed();
            Say(T("Editor.Say.HolePair", d));
            return;
        }
        int free = Enumerable.Range(0, 10).FirstOrDefault(n => !UsedDigits().Contains(n), -1);
        if (free < 0)
        {
            _undo.RemoveAt(_undo.Count - 1);
            Say(T("Editor.Say.HolesFull"));
            return;
        }
        Record.L[row][col] = EditorTools.WithHole(code, 'i', free);
        _holeDigit = free;
        _holeAt = (row, col);
        Changed();
        Say(T("Editor.Say.HoleIn", free, row, col));
    }

    private HashSet<int> UsedDigits()
    {
        var used = new HashSet<int>();
        foreach (var r in Record.L)
            foreach (var c in r)
                if (EditorTools.HoleOf(c) is { kind: not '\0', digit: >= 0 } h) used.Add(h.digit);
        return used;
    }

    private void EndHole() => _holeDigit = null;

    // ---- fields

    private void Edit(Action change)
    {
        Remember();
        change();
        Changed();
    }

    public void SetRows(int rows)
    {
        rows = Math.Clamp(rows, 1, LevelFile.MaxRows);
        if (rows == Record.L.Count) return;
        Edit(() =>
        {
            int cols = Record.L[0].Count;
            while (Record.L.Count > rows) Record.L.RemoveAt(Record.L.Count - 1);
            while (Record.L.Count < rows) Record.L.Add(Enumerable.Repeat("a", cols).ToList());
        });
    }

    public void SetCols(int cols)
    {
        cols = Math.Clamp(cols, 1, LevelFile.MaxCols);
        if (cols == Record.L[0].Count) return;
        Edit(() =>
        {
            foreach (var row in Record.L)
            {
                while (row.Count > cols) row.RemoveAt(row.Count - 1);
                while (row.Count < cols) row.Add("a");
            }
        });
    }

    public void SetMoves(int moves)
    {
        moves = Math.Clamp(moves, 1, LevelFile.MaxMoves);
        if (moves != Record.moves) Edit(() => Record.moves = moves);
    }

    /// <summary>Puts tile kind <paramref name="chip"/> in play or takes it out; a level keeps at least three.</summary>
    public void ToggleChip(int chip)
    {
        if (Record.chips.Contains(chip))
        {
            if (Record.chips.Count <= LevelFile.MinChips) { Say(T("Editor.Say.MinChips", LevelFile.MinChips)); return; }
            Edit(() => Record.chips.Remove(chip));
        }
        else Edit(() =>
        {
            Record.chips.Add(chip);
            Record.chips.Sort();
        });
    }

    /// <summary>The targets a slot cycles through: no target, a tile kind of the chips, floor, locks and rocks, drop items, stars.</summary>
    public List<(string kind, int id)> TargetChoices()
    {
        var list = new List<(string, int)> { ("", 0) };
        foreach (int c in Record.chips) list.Add(("C", c));
        list.AddRange([("F", 0), ("F", 1), ("L", 0), ("L", 1), ("D", 0), ("D", 1), ("S", 0)]);
        return list;
    }

    /// <summary>Slot <paramref name="slot"/> takes the next kind of target (a slot past the list adds one); a goal
    /// is never taken off by cycling, only by <see cref="RemoveGoal"/>.</summary>
    public void CycleTarget(int slot, int step = 1)
    {
        var choices = slot < Record.target.Count ? GoalKinds() : TargetChoices();
        var t = slot < Record.target.Count ? Record.target[slot] : null;
        int at = t == null ? 0 : Math.Max(0, choices.FindIndex(c => c.kind == t.Types && c.id == t.Id));
        var (kind, id) = choices[((at + step) % choices.Count + choices.Count) % choices.Count];
        Edit(() =>
        {
            if (kind == "")
            {
                if (t != null) Record.target.RemoveAt(slot);
            }
            else if (t != null) { t.Types = kind; t.Id = id; }
            else if (Record.target.Count < LevelFile.MaxTargets) Record.target.Add(new TargetUO(kind, id, 10));
        });
    }

    public void SetTargetCount(int slot, int num)
    {
        if (slot >= Record.target.Count) return;
        num = Math.Clamp(num, 1, 9999);
        if (num != Record.target[slot].Num) Edit(() => Record.target[slot].Num = num);
    }

    public void AddDrop(int code) => Edit(() =>
    {
        Record.ButtomDropAry ??= new List<int>();
        if (Record.ButtomDropAry.Count < LevelFile.MaxDropList) Record.ButtomDropAry.Add(code);
    });

    public void RemoveDrop()
    {
        if (Record.ButtomDropAry == null) return;
        Edit(() =>
        {
            if (Record.ButtomDropAry!.Count > 0) Record.ButtomDropAry.RemoveAt(Record.ButtomDropAry.Count - 1);
            else Record.ButtomDropAry = null;
        });
    }

    /// <summary>Star threshold <paramref name="which"/> (0 to 2) becomes <paramref name="score"/>; the level then
    /// keeps its own three thresholds instead of taking them from its moves.</summary>
    public void SetStar(int which, int score)
    {
        score = Math.Clamp(score, 1, LevelFile.MaxStarScore);
        var now = Record.StarArray().ToList();
        if (Record.stars != null && now[which] == score) return;
        now[which] = score;
        Edit(() => Record.stars = now);
    }

    /// <summary>The thresholds follow the level's moves again, as the built-in levels' do.</summary>
    public void StarsFromMoves()
    {
        if (Record.stars != null) Edit(() => Record.stars = null);
    }

    public const int StarStep = 100;

    public void SetMaxDrop(int n)
    {
        n = Math.Clamp(n, 1, LevelFile.MaxDropShow);
        if (n != Record.maxDropShow) Edit(() => Record.maxDropShow = n);
    }

    // ---------------------------------------------------------------- save

    /// <summary>Writes the level file at once and whole (a temporary file renamed over the old one).</summary>
    public bool Save()
    {
        try
        {
            LevelFile.Save(Path, Record, FileNumber);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Scene.Log.Warn($"editor: cannot save {Path}: {e.Message}");
            Say(T("Editor.Say.NotSaved", e.Message));
            return false;
        }
        Dirty = false;
        _savedOnce = true;
        string name = System.IO.Path.GetFileName(Path);
        Say(Problems.Count == 0 ? T("Editor.Say.Saved", name)
            : Problems.Count == 1 ? T("Editor.Say.SavedProblems1", name) : T("Editor.Say.SavedProblems", name, Problems.Count));
        RefreshTitle();
        return true;
    }

    /// <summary>A catalogue text in the scene's language.</summary>
    private string T(string key, params object[] args) => Texts.Format(Scene, key, args);

    /// <summary>A text about <paramref name="n"/> things: the key's own words for one (its "1" form), else the key with the number.</summary>
    private string Count(int n, string key) => n == 1 ? T(key + "1") : T(key, n);

    // ---------------------------------------------------------------- the cell cursor

    /// <summary>The cell the arrow keys are on; Space or Enter paints it with the brush.</summary>
    public (int row, int col) Cursor { get; private set; }
    /// <summary>The cursor shows once a key moves it and stays until the pointer paints again.</summary>
    public bool CursorShown { get; private set; }

    public void MoveCursor(int dRow, int dCol)
    {
        if (MovePaletteCursor(dRow, dCol)) return;
        int rows = Record.L.Count, cols = Record.L[0].Count;
        var (r, c) = CursorShown ? Cursor : (rows / 2, cols / 2);
        // the cursor stops at the board's edge rather than wrapping, so held keys end where they aim
        Cursor = (Math.Clamp(r + dRow, 0, rows - 1), Math.Clamp(c + dCol, 0, cols - 1));
        CursorShown = true;
        RefreshCursor();
        CursorMovedForArea();
        if (_areaAnchor != null) return;
        Say(T("Editor.Say.Cursor", string.Create(CultureInfo.InvariantCulture,
            $"row {Cursor.row} col {Cursor.col} ({LevelValidator.CellWords(CellCode(Cursor.row, Cursor.col))})"), Tool.Caption));
    }

    // ---------------------------------------------------------------- level codes

    /// <summary>Puts the level's code on the clipboard, to be pasted on another player's My levels page.</summary>
    public string CopyCode()
    {
        string code = LevelCode.Encode(Record);
        Scene.WriteClipboard(code);
        Say(T("Editor.Say.Code", code.Length));
        return code;
    }

    // ---------------------------------------------------------------- leaving with unsaved changes

    /// <summary>The editor is done: the window may close.</summary>
    public bool WantsQuit { get; private set; }
    private bool _savedOnce;
    private Action? _afterQuestion;
    public bool Asking => _afterQuestion != null;

    /// <summary>What became of the file, for the last line the program prints.</summary>
    public string ClosingWords
    {
        get
        {
            string name = System.IO.Path.GetFileName(Path);
            return Dirty ? name + " not saved" : _savedOnce ? name + " saved" : name + " unchanged";
        }
    }

    /// <summary>Does <paramref name="then"/> at once when nothing is unsaved; otherwise asks first whether to save
    /// the changes, throw them away or stay. <paramref name="question"/> is the question's catalogue key.</summary>
    public void AskThen(string question, Action then)
    {
        if (!Dirty) { then(); return; }
        if (Asking) return;
        EndStroke();
        _afterQuestion = then;
        ShowQuestion(Texts.Format(Scene, question, System.IO.Path.GetFileName(Path)));
    }

    /// <summary>The window's close button: true holds the window open while the question is asked.</summary>
    public bool HoldClose() => HoldClose(() => { });

    /// <summary>As <see cref="HoldClose()"/>, doing <paramref name="close"/> too once the answer lets the window close
    /// (the game's window, where the editor's leaving alone would not close it).</summary>
    public bool HoldClose(Action close)
    {
        if (WantsQuit) return false;
        if (!Dirty) return false;
        AskThen("Editor.AskClose", () =>
        {
            WantsQuit = true;
            close();
        });
        return true;
    }

    /// <summary>Esc or the window's close: leave the editor, asking first when changes are unsaved.</summary>
    public void Leave() => AskThen("Editor.AskClose", () => WantsQuit = true);

    /// <summary>The question's answers.</summary>
    public void AnswerSave()
    {
        if (!Asking) return;
        if (!Save()) { HideQuestion(); return; } // the status line says why; nothing is lost
        Answered();
    }

    public void AnswerDiscard()
    {
        if (!Asking) return;
        Say(T("Editor.Say.Discarded", System.IO.Path.GetFileName(Path)));
        Answered();
    }

    public void AnswerCancel()
    {
        if (!Asking) return;
        _afterQuestion = null;
        HideQuestion();
        Say(Texts.Get(Scene, "Editor.StillEditing"));
    }

    private void Answered()
    {
        var then = _afterQuestion!;
        _afterQuestion = null;
        HideQuestion();
        then();
    }

    // ---------------------------------------------------------------- play

    /// <summary>The level number the editor's level plays under: the one after the built-in levels.</summary>
    public static int PlayLevel => Quillaby.Cli.Simulate.FileLevel;

    public bool Playing { get; private set; }
    private bool _leaving;

    /// <summary>Opens the level as a player would play it; the editor comes back when the player leaves it.</summary>
    public void Play()
    {
        if (Playing || Control == null) return;
        if (Sim is { Done: false }) { Say(T("Editor.Say.WaitSim")); return; }
        var copy = LevelFile.Copy(Record);
        copy.name = System.IO.Path.GetFileNameWithoutExtension(Path);
        var table = Control.GameConfig;
        while (table.map.Count < PlayLevel) table.map.Add(copy);
        table.map[PlayLevel - 1] = copy;
        Control.ExtraLevels.Clear();
        Control.ExtraLevels.Add(copy);
        Playing = true;
        _leaving = false;
        View.SetActive(false);
        // the same seed each time, so Play lays the board the start-board view shows
        Scene.Random.Reseed(PlaySeed);
        Control.OpenLevel(PlayLevel);
    }

    /// <summary>While the level is played: once the player leaves the play page (the result window's button,
    /// the pause window's way out), the page it leaves for is put away and the editor shows again.</summary>
    private void WatchPlay()
    {
        var c = Control!;
        if (!PlayedPage.PutAway(c, Scene, ref _leaving)) return;
        Playing = false;
        View.SetActive(true);
        Say(T("Editor.Say.BackFromPlay"));
    }

    // ---------------------------------------------------------------- simulate

    /// <summary>One simulation: every bot of SimBots, <see cref="SimGames"/> games each, run off the game thread.</summary>
    public sealed class SimRun
    {
        public int Total, Games;
        private int _done;
        public int DoneGames => Volatile.Read(ref _done);
        public volatile bool Done;
        public List<LevelStats> Stats = new();
        public string Error = "";
        /// <summary>The level changed after the run began: the figures are of the level as it was.</summary>
        public bool Stale;
        public double Seconds;
        internal void Tick() => Interlocked.Increment(ref _done);
    }

    public SimRun? Sim { get; private set; }

    /// <summary>Worker processes at once; at least two, so games never run inside this process, whose game
    /// state they would share.</summary>
    public static int SimJobs => Math.Max(2, Environment.ProcessorCount - 1);

    public void Simulate()
    {
        if (Playing) return;
        if (Sim is { Done: false }) { Say(T("Editor.Say.SimBusy")); return; }
        var copy = LevelFile.Copy(Record);
        var run = new SimRun { Games = SimGames, Total = SimGames * SimBots.Length };
        Sim = run;
        int seed = SimSeed;
        var tasks = new List<(string bot, int level, int game)>();
        foreach (var bot in SimBots)
            for (int g = 0; g < SimGames; g++) tasks.Add((bot, PlayLevel, g));
        var thread = new Thread(() =>
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            try
            {
                var results = Quillaby.Cli.Simulate.PlayGames(tasks, seed, SimJobs, copy, run.Tick);
                run.Stats = SimBots.Select(b => LevelStats.Of(PlayLevel, b, results.Where(r => r.Bot == b).ToList())).ToList();
            }
            catch (Exception e)
            {
                run.Error = e.Message;
            }
            run.Seconds = clock.Elapsed.TotalSeconds;
            run.Done = true;
        }) { IsBackground = true, Name = "editor-simulate" };
        thread.Start();
        ShowSim(true);
        Say(T("Editor.Say.SimStart", SimGames));
    }

    public void CloseSim()
    {
        if (Sim is { Done: false }) { Say(T("Editor.Say.SimGoesOn")); }
        ShowSim(false);
    }

    // ---------------------------------------------------------------- frames and keys

    private bool _simShown;

    public override void Update()
    {
        if (Playing)
        {
            WatchPlay();
            return;
        }
        Arrange();
        if (_simShown) RefreshSim();
    }

    public override void OnKey(KeyCode key)
    {
        if (Playing || !View.ActiveSelf) return;
        if (Asking)
        {
            // the question takes every key while it is up
            switch (key)
            {
                case KeyCode.Enter or KeyCode.Y or KeyCode.Save: AnswerSave(); break;
                case KeyCode.D or KeyCode.N: AnswerDiscard(); break;
                case KeyCode.Escape or KeyCode.C: AnswerCancel(); break;
            }
            return;
        }
        if (ListShown)
        {
            FilesKey(key);
            return;
        }
        if (PickerKey(key)) return;
        switch (key)
        {
            case KeyCode.O: ShowFiles(); return;
            case KeyCode.Left: MoveCursor(0, -1); return;
            case KeyCode.Right: MoveCursor(0, 1); return;
            case KeyCode.Up: MoveCursor(-1, 0); return;
            case KeyCode.Down: MoveCursor(1, 0); return;
            case KeyCode.Space or KeyCode.Enter:
                if (TakePaletteBrush()) return;
                if (CursorShown && Tool == AreaTool) KeyArea();
                else if (CursorShown) Paint(Cursor.row, Cursor.col);
                else MoveCursor(0, 0);
                return;
            case KeyCode.Undo: Undo(); return;
            case KeyCode.Redo: Redo(); return;
            case KeyCode.Save: Save(); return;
            case KeyCode.Escape:
                if (_simShown) CloseSim();
                else Leave();
                return;
            // the window sends P as Pause (it pauses a level), so both mean Play here
            case KeyCode.P or KeyCode.Pause: Play(); return;
            case KeyCode.S: ToggleStart(); return;
            case KeyCode.Digit0: SelectTool(EditorTools.All[0]); return;
        }
        if (AreaKey(key)) return;
        foreach (var t in EditorTools.All)
            if (t.Key == key) { SelectTool(t); return; }
    }

    // ---------------------------------------------------------------- problems on the board

    private static readonly Regex CellRef = new(@"row (\d+) col (\d+)", RegexOptions.CultureInvariant);

    /// <summary>The cells the problems name.</summary>
    public HashSet<(int row, int col)> ProblemCells() => CellsOf(Problems);

    /// <summary>The cells the warnings name.</summary>
    public HashSet<(int row, int col)> WarningCells() => CellsOf(Warnings, firstOnly: true);

    /// <summary>A warning names its own cell first; the cells after it are only the reason.</summary>
    private static HashSet<(int row, int col)> CellsOf(List<string> lines, bool firstOnly = false)
    {
        var set = new HashSet<(int, int)>();
        foreach (var p in lines)
            foreach (Match m in CellRef.Matches(p).Take(firstOnly ? 1 : int.MaxValue))
                set.Add((int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)));
        return set;
    }
}
