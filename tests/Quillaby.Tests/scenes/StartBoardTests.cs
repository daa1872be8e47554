using System.Globalization;
using System.Text.RegularExpressions;
using Quillaby.Editor;
using Quillaby.Engine;

namespace Quillaby.Tests.Scenes;

/// <summary>The editor's start board is the board Play lays: for every shipped level read back from its level
/// file, and for a lock row over a rock, which leaves the cells below it empty and the rock unplaced.</summary>
public sealed class StartBoardTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillaby-start-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>A lock row on row 3 and a two-level rock at row 5, column 3, with the default start switches.</summary>
    public static LevelData LockRow() => new()
    {
        chips = [0, 1, 2, 3, 4],
        L = Enumerable.Range(0, 7).Select(i => Enumerable.Range(0, 7).Select(j => i == 3 ? "b" : i == 5 && j == 3 ? "e" : "a").ToList()).ToList(),
        moves = 20,
        target = [new TargetUO("C", 0, 20)],
    };

    public static TheoryData<int> Levels()
    {
        var d = new TheoryData<int>();
        for (int n = 0; n <= GameConfig.LevelCount; n++) d.Add(n); // 0: the lock row
        return d;
    }

    private static LevelData AsFile(int n)
    {
        LevelData rec;
        if (n == 0) rec = LockRow();
        else
        {
            var table = new GameConfig();
            table.init();
            rec = table.map[n - 1];
        }
        return LevelFile.Parse(LevelFile.Write(rec, n), out string error, out _) ?? throw new InvalidDataException(error);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_start_board_view_shows_what_Play_lays_once_the_board_settles(int n)
    {
        var rec = AsFile(n);
        using var host = QuillabyApp.Headless(5, _dir);
        host.Scene.Web.Enabled = false;
        var control = QuillabyApp.Boot(host.Scene, firstPage: 0);
        host.Frame();
        control.Session.GameData.HintArr = Enumerable.Repeat(0, 15).ToList();
        var ed = LevelEditor.Open(control, Path.Combine(_dir, "level.json"), rec);
        ed.PlaySeed = 40 + n;
        host.Frame();
        host.Scene.EnqueueKey(KeyCode.S);
        host.Frame();
        Assert.True(ed.ShowStart);
        var shown = ed.StartCells();
        Assert.NotNull(shown);
        // the board on the page is the start board: one start cell drawn per cell, the empty ones marked
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("error", StringComparison.Ordinal));
        var drawn = Named(ed.View, "Start").ToList();
        Assert.Equal(shown!.Length, drawn.Count);
        Assert.Equal(shown.Cast<StartCell>().Count(c => c.Empty), Named(ed.View, "Empty").Count());

        ed.Play();
        MainPage? page = null;
        for (int k = 0; k < 60 * 60; k++)
        {
            host.Frame();
            page = control.CurrentMainPage;
            if (page is { GameState: GameConfig.GamePlay } && Testing.GameHarness.IsIdle(page)) break;
        }
        Assert.NotNull(page);
        Assert.Equal(GameConfig.GamePlay, page!.GameState);
        Assert.Equal(StartBoard.Text(StartBoard.Read(page)), StartBoard.Text(shown!));
    }

    private static IEnumerable<SceneObject> Named(SceneObject o, string prefix)
    {
        if (!o.ActiveInHierarchy) yield break;
        if (o.Name.StartsWith(prefix, StringComparison.Ordinal) && !o.Name.Contains("View", StringComparison.Ordinal)) yield return o;
        foreach (var ch in o.Children)
            foreach (var x in Named(ch, prefix)) yield return x;
    }

    [Fact]
    public void Under_a_lock_row_the_cells_start_empty_and_the_rock_never_appears_until_locks_are_filled_under()
    {
        var rec = LockRow();
        var b = StartBoard.Of(rec, 1, out _)!;
        for (int i = 0; i < 7; i++)
            for (int j = 0; j < 7; j++)
                Assert.True(b[i, j].Empty == (i >= 4), $"row {i} col {j}: {b[i, j]}");
        Assert.Equal(GameConfig.NoneLock, b[5, 3].Lock);

        rec.showBLock = true;
        b = StartBoard.Of(rec, 1, out _)!;
        Assert.DoesNotContain(b.Cast<StartCell>(), c => c.Empty);
        Assert.Equal(GameConfig.TwoRock, b[5, 3].Lock);
    }

    private static readonly Regex Empty = new(@"^row (\d+) col (\d+) \([^)]*\): starts empty", RegexOptions.CultureInvariant);

    /// <summary>The checks tell the same cells as empty as the game's own set-up leaves empty, with every
    /// combination of the start switches.</summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void The_checks_name_exactly_the_cells_the_start_leaves_empty(int n)
    {
        var rec = AsFile(n);
        foreach (var (locks, rocks) in new[] { (false, false), (false, true), (true, false), (true, true) })
        {
            rec.showBLock = locks;
            rec.showBRock = rocks;
            var named = LevelValidator.Review(rec).Warnings.Select(w => Empty.Match(w)).Where(m => m.Success)
                .Select(m => (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)))
                .OrderBy(c => c).ToList();
            var b = StartBoard.Of(rec, 1, out string error) ?? throw new InvalidOperationException(error);
            var empty = new List<(int, int)>();
            for (int i = 0; i < b.GetLength(0); i++)
                for (int j = 0; j < b.GetLength(1); j++)
                    if (b[i, j].Empty) empty.Add((i, j));
            Assert.True(empty.SequenceEqual(named), $"level {n}, showBLock {locks}, showBRock {rocks}: game leaves {string.Join(' ', empty)} empty, checks name {string.Join(' ', named)}");
        }
    }
}
