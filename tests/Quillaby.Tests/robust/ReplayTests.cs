using System.Numerics;
using Quillaby.Engine;
using Quillaby.Testing;

namespace Quillaby.Tests.Robust;

/// <summary>The replay command on sessions recorded headless the way the window records them: a clean replay
/// ends in 0, a changed checkpoint in 1 at its frame, a file that is no replay (or a newer one) in 2 with one line.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class ReplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillaby-replay-test-").FullName;

    public void Dispose()
    {
        // A temporary folder that cannot be deleted must not fail a test that has passed.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>A session from the menu: Play by pointer, level 1 from the map by a gamepad's A after the
    /// arrows, a key or two on the board, a window size change; recorded as the window records.</summary>
    private string Record(bool calm = false)
    {
        string data = Path.Combine(_dir, "data"), file = Path.Combine(_dir, "session.replay");
        Directory.CreateDirectory(data);
        var start = new SessionStart(21, null, null, true, new[] { "--seed", "21", "--mute" }) { ReduceMotion = calm };
        using (var host = QuillabyApp.Headless(21, data))
        {
            host.Scene.Web.Enabled = false;
            using var recorder = new ReplayRecorder(host.Scene, start, new[] { file }, data);
            var control = start.Begin(host.Scene);
            void Run(int frames)
            {
                for (int k = 0; k < frames; k++)
                {
                    host.Scene.SetScreen(host.Scene.ScreenWidth, host.Scene.ScreenHeight);
                    host.Frame();
                }
            }
            Run(90);
            var play = host.Scene.WorldToScreen(control.CurGameView!.GetComponent<MenuPage>()!.PlayButton!.gameObject.WorldPosition);
            host.Pointer(PointerKind.Down, play.X, play.Y);
            Run(3);
            host.Pointer(PointerKind.Up, play.X, play.Y);
            Run(120);
            var map = control.CurGameView!.GetComponent<LevelPage>()!;
            var icon = host.Scene.WorldToScreen(map.SelectObj_ary.OfType<LevelSelectThume>().Single(t => t.levelId == 1).gameObject.WorldPosition);
            host.Pointer(PointerKind.Down, icon.X, icon.Y);
            host.Frame();
            host.Pointer(PointerKind.Up, icon.X, icon.Y);
            Run(400);
            host.Scene.EnqueuePad(PadButton.A);
            Run(60);
            host.Scene.EnqueueKey(KeyCode.Right);
            host.Scene.EnqueueKey(KeyCode.Space);
            Run(30);
            host.Scene.SetScreen(600, 800);
            var drag = new[] { new Vector2(200, 500), new Vector2(230, 500), new Vector2(260, 500) };
            host.Pointer(PointerKind.Down, drag[0].X, drag[0].Y);
            foreach (var d in drag) { host.Pointer(PointerKind.Move, d.X, d.Y); Run(1); }
            host.Pointer(PointerKind.Up, drag[^1].X, drag[^1].Y);
            Run(300);
            Assert.Equal(3, control.GAME_STATE);
        }
        return file;
    }

    [Fact]
    public void A_recorded_session_replays_to_its_checkpoints_and_a_changed_one_is_found_at_its_frame()
    {
        string file = Record();
        var lines = File.ReadAllLines(file);
        // Makes sure that the recording holds every kind of input the script used; otherwise a
        // clean replay would say nothing about the missing kind.
        foreach (var kind in new[] { "\"down\"", "\"up\"", "\"move\"", "\"key\"", "\"pad\"", "\"resize\"" })
            Assert.Contains(lines, l => l.Contains(kind, StringComparison.Ordinal));

        var (code, stdout, _) = ProgramRun.Run("replay", file);
        Assert.True(code == 0, stdout);
        Assert.Contains("checkpoints match", stdout);

        // the same session recorded again as it replays is the same file
        string again = Path.Combine(_dir, "again.replay");
        Assert.Equal(0, ProgramRun.Run("replay", file, "--record", again).code);
        // The first line is the header with the session's arguments and is left out; every input
        // and checkpoint after it must be the same.
        Assert.Equal(lines.Skip(1), File.ReadAllLines(again).Skip(1));

        // one checkpoint changed: the replay stops there
        int at = Array.FindIndex(lines, l => l.Contains("\"check\"", StringComparison.Ordinal) && l.Contains("\"frame\": 600,", StringComparison.Ordinal));
        // Zero would be the header and -1 means not found. The session runs for about 1000 frames,
        // so frame 600 lies well inside it.
        Assert.True(at > 0);
        var changed = (string[])lines.Clone();
        // Only the value is changed; the frame stays, so the replay must report 600 as the place
        // where it diverged.
        changed[at] = "{\"frame\": 600, \"check\": \"0000000000000000\"}";
        string bad = Path.Combine(_dir, "changed.replay");
        File.WriteAllLines(bad, changed);
        (code, stdout, _) = ProgramRun.Run("replay", bad, "--json");
        Assert.Equal(1, code);
        Assert.Contains("\"diverged_at\": 600", stdout);

        // a session that ended hard leaves half a line: what came before it still replays
        string cut = Path.Combine(_dir, "cut.replay");
        // Built from the untouched lines up to and including the checkpoint of frame 600, then a
        // broken one. The replay drops the broken end and still finds checkpoints to match.
        File.WriteAllText(cut, string.Join("\n", lines.Take(at + 1)) + "\n{\"frame\": 6");
        Assert.Equal(0, ProgramRun.Run("replay", cut).code);
    }

    /// <summary>Reduce motion shortens the slides, so the page's timeline differs: the header carries it and
    /// the replay keeps time. A replay of before the header named it (no such field) was played with the full
    /// slides, and reads so.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_session_with_reduce_motion_replays_to_its_checkpoints_and_an_older_header_reads_as_full_motion(bool calm)
    {
        string file = Record(calm);
        var lines = File.ReadAllLines(file);
        Assert.Contains(calm ? "\"reduceMotion\":true" : "\"reduceMotion\":false", lines[0]);
        Assert.Equal(calm, ReplayFile.Read(file, out _)!.ReduceMotion);
        var (code, stdout, _) = ProgramRun.Run("replay", file);
        Assert.True(code == 0, stdout);
        Assert.Contains("checkpoints match", stdout);

        // the same session with the field taken out of its header, as an older game wrote it
        var older = (string[])lines.Clone();
        older[0] = older[0].Replace(calm ? ",\"reduceMotion\":true" : ",\"reduceMotion\":false", "", StringComparison.Ordinal);
        Assert.DoesNotContain("reduceMotion", older[0]);
        string old = Path.Combine(_dir, "older.replay");
        File.WriteAllLines(old, older);
        Assert.False(ReplayFile.Read(old, out _)!.ReduceMotion);
        (code, stdout, _) = ProgramRun.Run("replay", old);
        // played with the full slides: the same game for a session that had them, another for one that did not
        Assert.Equal(calm ? 1 : 0, code);
        Assert.Contains(calm ? "diverged" : "checkpoints match", stdout);
    }

    [Theory]
    [InlineData("", "not a replay")]
    [InlineData("hello\n", "not a replay")]
    [InlineData("{\"seed\": 1}\n", "not a replay")]
    [InlineData("{\"quillaby_replay\": 2, \"seed\": 1, \"level\": null, \"args\": [], \"version\": \"9\"}\n", "newer")]
    [InlineData("{\"quillaby_replay\": 1, \"seed\": 1, \"level\": null, \"args\": [], \"version\": \"1\"}\n{\"frame\": 3, \"kind\": \"key\", \"key\": \"Nope\"}\n{\"frame\": 4, \"check\": \"00\"}\n", "unknown key")]
    [InlineData("{\"quillaby_replay\": 1, \"seed\": 1, \"level\": null, \"args\": [], \"version\": \"1\"}\n{\"frame\": 9, \"check\": \"00\"}\n{\"frame\": 3, \"check\": \"00\"}\n", "frames go back")]
    [InlineData("{\"quillaby_replay\": 1, \"seed\": 1, \"level\": null, \"args\": [\"--bogus\"], \"version\": \"1\"}\n{\"frame\": 4, \"check\": \"00\"}\n", "arguments")]
    [InlineData("{\"quillaby_replay\": 1, \"seed\": 1, \"level\": null, \"args\": [], \"version\": \"1\"}\n{\"frame\": 3, \"kind\": \"key\", \"key\": \"Space\"}\n", "no checkpoints")]
    [InlineData("{\"quillaby_replay\": 1, \"seed\": 1, \"level\": 999, \"args\": [], \"version\": \"1\"}\n{\"frame\": 4, \"check\": \"00\"}\n", "level 999 is not one of this game's")]
    [InlineData("{\"quillaby_replay\": 1, \"seed\": 1, \"level\": 0, \"args\": [], \"version\": \"1\"}\n{\"frame\": 4, \"check\": \"00\"}\n", "level 0 is not one of this game's")]
    [InlineData("{\"quillaby_replay\": 1, \"seed\": 1, \"level\": null, \"args\": [], \"version\": \"1\"}\n{\"frame\": 1000000000000, \"check\": \"00\"}\n", "past a day of play")]
    [InlineData("{\"quillaby_replay\": 1, \"seed\": 1, \"level\": null, \"args\": [], \"version\": \"1\"}\n{\"frame\": 2, \"kind\": \"resize\", \"w\": 100000, \"h\": 100000}\n{\"frame\": 4, \"check\": \"00\"}\n", "from 1 to 16384")]
    public void A_file_that_is_no_replay_this_game_can_play_ends_in_2_with_one_line(string text, string why)
    {
        string file = Path.Combine(_dir, "some.replay");
        File.WriteAllText(file, text);
        var (code, stdout, stderr) = ProgramRun.Run("replay", file);
        Assert.Equal(2, code);
        // The reason goes to the error output alone, and as a single line, so no stack trace may
        // come with it.
        Assert.Equal("", stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(why, line);
    }

    [Fact]
    public void A_replay_names_only_the_data_files_a_session_starts_from()
    {
        string file = Path.Combine(_dir, "paths.replay");
        File.WriteAllText(file, "{\"quillaby_replay\": 1, \"seed\": 1, \"level\": null, \"args\": [], \"version\": \"1\", " +
                                "\"data\": {\"progress.json\": \"{}\", \"../escape.json\": \"x\", \"/abs.json\": \"y\"}}\n{\"frame\": 5, \"check\": \"00\"}\n");
        var replay = ReplayFile.Read(file, out string? error);
        Assert.True(replay != null, error);
        // Names that lead out of the data folder, by "../" or as an absolute path, are left out of
        // Data, but they do not make the whole file unreadable.
        Assert.Equal(new[] { "progress.json" }, replay!.Data.Keys);
    }
}
