/*
 * Writes level records as JSON into a temporary directory, runs the program's commands on them
 * through ProgramRun and judges the exit code, stdout and stderr. Three results are told apart: 0
 * for a sound level, with or without warnings, 1 for a readable level that breaks a rule, and 2
 * for a file that cannot be read as a level. Rule findings go to stdout, while a refusal leaves
 * stdout empty and puts one line on stderr. Broken supplies the rule cases here and also feeds
 * DesignerWordsTests, so a changed reason text is felt in both. The collection attribute keeps
 * xUnit from running these tests in parallel with others of the same collection.
 */
namespace Quillaby.Tests.data;

/// <summary>Level files and "validate": every shipped level is sound, each rule catches the map it is for
/// and names the cell or target, and a file that is no level file is told apart.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class LevelFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own directory and a
    /// fixed name such as bad.json cannot collide between cases.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("quillaby-levels-").FullName;

    /// <summary>
    /// Called by xUnit after each case. The recursive flag is needed because the directory still
    /// holds the files the case wrote.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Returns the full path because the tests pass it to the command and then look for the same
    /// text at the start of the output lines.
    /// </summary>
    private string WriteFile(string name, string text)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Builds a level from rows of space-separated cell codes, with five tile kinds and a goal of
    /// 10 tiles of kind 0. Each call makes new lists, so a case may edit its cells, goals or stars
    /// without touching Rect or another case.
    /// </summary>
    private static LevelData Plain(params string[] rows) => new()
    {
        chips = [0, 1, 2, 3, 4],
        L = rows.Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList()).ToList(),
        moves = 20,
        target = [new TargetUO("C", 0, 10)],
    };

    /// <summary>
    /// A 5 by 5 board of plain tiles. Built by Plain it passes LevelValidator.Check with no
    /// problems, as the save test below asserts, so a case that starts from it fails only for what
    /// it changes.
    /// </summary>
    private static readonly string[] Rect =
    [
        "a a a a a",
        "a a a a a",
        "a a a a a",
        "a a a a a",
        "a a a a a",
    ];

    /// <summary>
    /// The round trip is compared as text: write, parse, write again with the same number, and both
    /// texts must match. The files then go to a single validate run, which must print one "sound"
    /// line for each.
    /// </summary>
    [Fact]
    public void Every_shipped_level_written_as_a_file_reads_back_the_same_and_validates()
    {
        var GameConfig = new GameConfig();
        GameConfig.init();
        var paths = new List<string>();
        for (int n = 1; n <= GameConfig.map.Count; n++)
        {
            // Level numbers start at 1 and the list at 0, so level 1 is map[0]. The number is
            // written into the file and must come back through Parse's out parameter.
            string text = LevelFile.Write(GameConfig.map[n - 1], n);
            var back = LevelFile.Parse(text, out string error, out int level);
            Assert.True(back != null, $"level {n}: {error}");
            Assert.Equal(n, level);
            Assert.Equal(text, LevelFile.Write(back!, n));
            paths.Add(WriteFile($"level{n}.json", text));
        }

        var (code, stdout, stderr) = ProgramRun.Run(["validate", .. paths]);
        Assert.Equal("", stderr);
        Assert.True(code == 0, stdout);
        Assert.Equal(56, stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Count(l => l.EndsWith(": sound")));
        // The same levels are checked once more straight from the built-in table, without files.
        Assert.Equal(0, ProgramRun.Run("validate", "--level", "all").code);
    }

    /// <summary>
    /// Each case is a name, a record and a fragment of the message it must cause. The name also
    /// becomes a file name, so it may hold only characters that are valid there. The records are
    /// readable as level files and break a rule only when validated; text that cannot be read
    /// belongs to the exit 2 test.
    /// </summary>
    public static TheoryData<string, LevelData, string> Broken()
    {
        var d = new TheoryData<string, LevelData, string>();
        var ragged = Plain(Rect);
        // Row 2 loses its last cell, leaving 4 cells against the 5 of row 0.
        ragged.L[2].RemoveAt(4);
        d.Add("ragged", ragged, "row 2 has 4 cells but row 0 has 5");

        d.Add("unknown", Plain("a a a a a", "a az a a a", "a a a a a", "a a a a a"), "row 1 col 1 \"az\": unknown cell code");
        d.Add("stray digit", Plain("a a a a a", "a a a a a", "a a a3 a a", "a a a a a"), "row 2 col 2 \"a3\": unknown cell code");
        d.Add("entrance alone", Plain("a a a a a", "a a ai1 a a", "a a a a a", "a a a a a"), "row 1 col 2 (tile, hole entrance 1): hole entrance 1 has no exit: paint its exit below it, in the same column");
        d.Add("exit alone", Plain("a a a a a", "a a a a a", "a a ao1 a a", "a a a a a"), "row 2 col 2 (tile, hole exit 1): hole exit 1 has no entrance: nothing ever falls into it");
        d.Add("exit in another column", Plain("a a a a a", "0 i1 0 0 0", "0 0 0 0 0", "a a o1 a a", "a a a a a"),
            "row 3 col 2 (tile, hole exit 1): hole exit 1 is in another column than its entrance (row 1 col 1)");
        d.Add("exit above its entrance", Plain("a a o1 a a", "0 0 0 0 0", "a a i1 a a", "a a a a a"), "row 0 col 2 (tile, hole exit 1): hole exit 1 lies above its entrance (row 2 col 2)");
        // the entrance sits under a board cell on a hole entrance: no tile ever gets to it
        d.Add("exit never fed", Plain("a 0 i2 0 a", "a 0 ai1 0 a", "a 0 0 0 a", "a a o1 a a", "a 0 o2 0 a"),
            "row 3 col 2 (tile, hole exit 1): hole exit 1 can never be refilled: no tile can ever reach its entrance (row 1 col 2)");

        // Kind 5 is a valid tile kind, but Plain's chips stop at 4, so no teal tile can appear to
        // meet the goal.
        var chip = Plain(Rect);
        chip.target = [new TargetUO("C", 5, 10)];
        d.Add("target kind off the chips", chip, "goal 1 (10 teal tiles): teal tiles are not among the level's tile kinds (Chips), so none ever appear");
        var kind = Plain(Rect);
        kind.target = [new TargetUO("Z", 0, 3)];
        d.Add("unknown target kind", kind, "goal 1: unknown goal kind \"Z\"");
        // Four f cells and one k cell yield 5 layers for goal F 0, one short of the 6 asked for.
        // The floor goal stands second, so the message must say goal 2.
        var floor = Plain("f f a a a", "f f a a a", "k a a a a", "a a a a a");
        floor.target = [new TargetUO("C", 0, 5), new TargetUO("F", 0, 6)];
        d.Add("floor target too big", floor, "goal 2 (6 floor layers): asks for 6 but the level can only ever yield 5 floor layers");
        // Only the ae cell counts for goal L 1. The ad cell beside it does not, which leaves 1 of
        // the 2 asked for.
        var rocks = Plain("a ad a a a", "a a ae a a", "a a a a a", "a a a a a");
        rocks.target = [new TargetUO("L", 1, 2)];
        d.Add("lock target too big", rocks, "goal 1 (2 two-level locks and rocks): asks for 2 but the level can only ever yield 1 two-level lock or rock");
        // One acorn on the board and one in the drop list make 2, against a goal of 3.
        var drops = Plain("a a au a a", "a a a a a", "a a a a a", "a a a a a");
        drops.ButtomDropAry = [10];
        drops.target = [new TargetUO("D", 0, 3)];
        d.Add("drop target too big", drops, "goal 1 (3 acorns): asks for 3 but the level can only ever yield 2 acorns (on the board and in the drop list)");

        // Row 1 is all gaps, which cuts the acorn in row 0 off from the bottom row. The one board
        // breaks two rules, one for the piece and one for the goal, and each gets its own case.
        var shut = Plain("a a au a a", "0 0 0 0 0", "a a a a a", "a a a a a");
        shut.target = [new TargetUO("D", 0, 1)];
        d.Add("drop item shut in", shut, "row 0 col 2 (acorn): the acorn has no way down to the bottom row (row 3)");
        d.Add("drop target shut in", shut, "goal 1 (1 acorn): only 0 of the level's acorns (1 in all) have a way down to the bottom row (row 3)");
        var badDrop = Plain(Rect);
        badDrop.ButtomDropAry = [10, 12];
        d.Add("not a drop code", badDrop, "the drop list: 12 is not a drop item (10 is an acorn, 11 a cherry)");

        // A checkerboard: each plain tile has only ad cells beside, above and below it, so it has
        // no plain neighbour to swap with.
        d.Add("no move ever", Plain("a ad a ad a", "ad a ad a ad", "a ad a ad a", "ad a ad a ad"), "no swap can ever make a run on this board");
        // every tile is locked: runs could stand, but nothing may ever be swapped
        d.Add("all locked", Plain("ab ab ab", "ab ab ab", "ab ab ab"), "no swap can ever make a run on this board");
        // pieces painted under a lock row never come when the start lays no tiles under locks
        var underLocks = Plain("a a a a a", "b b b b b", "a a ae a a", "a a ax a a");
        underLocks.target = [new TargetUO("C", 0, 5), new TargetUO("L", 1, 1)];
        d.Add("rock under a lock row", underLocks,
            "goal 2 (1 two-level lock or rock): asks for 1 but the level can only ever yield 0 two-level locks and rocks: 1 more are painted on cells that start empty");
        // Built anew because the case above holds a reference to its record; setting another
        // target on that one would change the added case too.
        underLocks = Plain("a a a a a", "b b b b b", "a a ae a a", "a a ax a a");
        underLocks.target = [new TargetUO("S", 0, 1)];
        d.Add("star under a lock row", underLocks, "goal 1 (1 star tile): asks for 1 but the level can only ever yield 0 star tiles: 1 more are painted");
        var falling = Plain(Rect);
        falling.stars = [900, 800, 1000];
        d.Add("stars that do not rise", falling, "star scores 900, 800, 1000: the three star scores must rise");
        var none = Plain(Rect);
        none.target = [];
        d.Add("no target", none, "the level has no goal");
        // every cell code is known, yet in play the tile over it never comes to rest
        var table = new GameConfig();
        table.init();
        // Level 1 has 5 rows, so L[^1] is row 4, the row named in the expected message. The edit
        // is made on a copy of the table's record.
        var stuck = LevelFile.Copy(table.map[0]);
        stuck.L[^1][0] = "bx";
        d.Add("a board that never settles", stuck, "the board never settles after move 1 (row 3 col 0): row 4 col 0 (star tile under a lock) stays without a tile");
        return d;
    }

    /// <summary>
    /// Runs each Broken record through a file and the command. Exit code 1 also shows that the file
    /// was read, since an unreadable one would give 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_level_fails_with_the_rule_and_its_cell(string name, LevelData rec, string reason)
    {
        string path = WriteFile(name.Replace(' ', '-') + ".json", LevelFile.Write(rec));

        var (code, stdout, stderr) = ProgramRun.Run("validate", path);

        Assert.Equal(1, code);
        Assert.Equal("", stderr);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Path and reason must stand on the same line. Other findings may be printed too, as one
        // board can break several rules.
        Assert.Contains(lines, l => l.StartsWith(path + ": ", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.EndsWith(": sound", StringComparison.Ordinal));
    }

    /// <summary>
    /// The same board is run with showBLock off and on. Off, the cells below the lock row start
    /// empty and are warned about, yet the level still passes; on, the warnings must be gone.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cells_that_start_empty_are_warnings_that_pass_and_the_switch_clears_them(bool showBLock)
    {
        var rec = Plain("a a a a a", "b b b b b", "a a ae a a", "a a a a a");
        rec.showBLock = showBLock;
        string path = WriteFile($"lock-row-{showBLock}.json", LevelFile.Write(rec));

        var (code, stdout, stderr) = ProgramRun.Run("validate", path);

        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The verdict comes last, after any warnings.
        Assert.Equal(path + ": sound", lines[^1]);
        var warnings = lines.Where(l => l.StartsWith(path + ": warning: ", StringComparison.Ordinal)).ToList();
        if (showBLock)
        {
            Assert.Empty(warnings);
            return;
        }
        // rows 2 and 3 start empty (10 cells) and the rock on one of them never comes
        Assert.Equal(11, warnings.Count);
        // Two locks are named because the cell is at the left edge: above it lie only col 0 and,
        // diagonally, col 1.
        Assert.Contains(path + ": warning: row 2 col 0 (tile): starts empty: it lies under a lock (row 1 col 0, row 1 col 1) and \"Fill under locks\" is off", warnings);
        Assert.Contains(warnings, w => w.Contains("row 3 col 4 (tile): starts empty: the cells above it start empty too", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("row 2 col 2 (two-level rock): the two-level rock painted here never appears", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each text has one fault, and the reason must point to it. The single-cell board used in most
    /// of them is acceptable to the reader, so it does not hide the fault under test. "Moves"
    /// beside "moves" shows that field names are case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("{", "not JSON")]
    [InlineData("[]", "holds a list")]
    [InlineData("""{"chips":[0,1,2],"L":[["a"]],"moves":5}""", "\"target\" is missing")]
    [InlineData("""{"chips":[0,1,2],"L":[["a"]],"moves":"ten","target":[]}""", "moves must be a whole number")]
    [InlineData("""{"chips":[0,1],"L":[["a"]],"moves":5,"target":[]}""", "chips must list 3 to 7 different tile kinds")]
    [InlineData("""{"chips":[0,1,9],"L":[["a"]],"moves":5,"target":[]}""", "chips entry must be from 0 to 6, not 9")]
    [InlineData("""{"chips":[0,1,2],"L":[["a",1]],"moves":5,"target":[]}""", "L row 0 column 1: a cell code must be a text")]
    [InlineData("""{"chips":[0,1,2],"L":[["a","a","a","a","a","a","a","a","a","a"]],"moves":5,"target":[]}""", "L row 0 must have 1 to 9 cells, not 10")]
    [InlineData("""{"chips":[0,1,2],"L":[["a"]],"moves":5,"target":[{"Types":"C","Id":0}]}""", "target 0: \"Num\" is missing")]
    [InlineData("""{"chips":[0,1,2],"L":[["a"]],"moves":5,"target":[],"Moves":3}""", "unknown field \"Moves\"")]
    [InlineData("""{"chips":[0,1,2],"L":[["a"]],"moves":5,"target":[],"stars":[100,200]}""", "stars must list three scores (one, two and three stars), not 2")]
    [InlineData("""{"chips":[0,1,2],"L":[["a"]],"moves":5,"target":[],"stars":[0,200,300]}""", "stars entry must be from 1 to 10000000, not 0")]
    public void A_file_that_is_no_level_file_exits_2_with_one_line(string text, string reason)
    {
        string path = WriteFile("bad.json", text);

        var (code, stdout, stderr) = ProgramRun.Run("validate", path);

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(reason, line);
        Assert.StartsWith("validate: " + path + ": ", line);
    }

    /// <summary>
    /// Each command is split at its spaces and the path is added as the last argument, so a command
    /// here must end where a file path is expected.
    /// </summary>
    [Theory]
    [InlineData("edit")]
    [InlineData("--level-file")]
    [InlineData("simulate --games 2 --level-file")]
    public void The_editor_play_and_simulate_refuse_a_file_that_is_no_level_file_before_any_window(string command)
    {
        string path = WriteFile("broken.json", """{"chips":[0,1,2],"L":[["a"]],"moves":5,"target":[""");

        var (code, stdout, stderr) = ProgramRun.Run([.. command.Split(' '), path]);

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Contains(path + ": not JSON", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        // The refused file must keep its exact text.
        Assert.Equal("""{"chips":[0,1,2],"L":[["a"]],"moves":5,"target":[""", File.ReadAllText(path));
    }

    /// <summary>
    /// Save replaces an existing file. Afterwards the directory must hold that one file alone, and
    /// reading it must give the new level with its number 7, not the old text.
    /// </summary>
    [Fact]
    public void A_missing_file_exits_2_and_saving_leaves_no_temporary_file()
    {
        Assert.Equal(2, ProgramRun.Run("validate", Path.Combine(_dir, "none.json")).code);

        string path = Path.Combine(_dir, "saved.json");
        File.WriteAllText(path, "old");
        LevelFile.Save(path, Plain(Rect), 7);
        Assert.Equal([path], Directory.GetFiles(_dir));
        var back = LevelFile.Read(path, out _, out int level);
        Assert.NotNull(back);
        Assert.Equal(7, level);
        Assert.Empty(LevelValidator.Check(back!));
    }
}
