using System.Numerics;
using Quillaby.Engine;
using Quillaby.Testing;

namespace Quillaby.Tests.Robust;

/// <summary>A window session resized between a tall 480 x 800 and a wide 1920 x 1080 window while tiles
/// fall: every piece ends in its cell, the HUD goes back to its portrait places, input lands on the right
/// cells in either shape, and the recorded session replays to the same checkpoints.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class ResizeReplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillaby-resize-test-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static Vector2 CellOnScreen(Scene scene, MainPage p, int row, int col) =>
        scene.WorldToScreen(p.GameField!.TransformPoint(new Vector3(p.CellX(col) / 100f, p.CellY(row) / 100f, 0)));

    /// <summary>Cells whose tile is not where the cell is (page units), none when all are at rest in place.</summary>
    private static List<string> Misplaced(MainPage p)
    {
        var off = new List<string>();
        for (int i = 0; i < p.tile_row; i++)
            for (int j = 0; j < p.tile_col; j++)
            {
                if (p.GetCandy(i, j) is not { } c) continue;
                var at = p.gameObject.InverseTransformPoint(c.gameObject.WorldPosition);
                if (MathF.Abs(at.X - p.CellX(j) / 100f) > 0.002f || MathF.Abs(at.Y - p.CellY(i) / 100f) > 0.002f)
                    off.Add($"({i},{j}) at {at.X:0.000},{at.Y:0.000}");
            }
        return off;
    }

    [Fact]
    public void Resizing_between_tall_and_wide_during_a_cascade_leaves_no_piece_behind_and_replays_the_same()
    {
        string data = Path.Combine(_dir, "data"), file = Path.Combine(_dir, "session.replay");
        Directory.CreateDirectory(data);
        var start = new SessionStart(5, 9, null, true, new[] { "--seed", "5", "--level", "9", "--mute" });
        using (var host = QuillabyApp.Headless(5, data, 480, 800))
        {
            host.Scene.Web.Enabled = false;
            using var recorder = new ReplayRecorder(host.Scene, start, new[] { file }, data);
            var control = start.Begin(host.Scene);
            for (int k = 0; k < 60 * 20; k++)
            {
                host.Frame();
                var pg = control.CurrentMainPage;
                if (pg is { TipObj: not null } && k % 30 == 0) host.Scene.EnqueueKey(KeyCode.Enter);
                if (pg is { GameState: GameConfig.GamePlay, TipObj: null } && GameHarness.IsIdle(pg)) break;
            }
            var p = control.CurrentMainPage!;
            Assert.Equal(GameConfig.GamePlay, p.GameState);
            var tallBottom = p.BottomHud!.LocalPosition;
            var tallBar = p.Boardmission!.gameObject.LocalPosition;

            void Swap()
            {
                var (r, c, dr, dc) = GameHarness.LegalSwaps(p)[0];
                var from = CellOnScreen(host.Scene, p, r, c);
                var to = CellOnScreen(host.Scene, p, r + dr, c + dc);
                host.Pointer(PointerKind.Down, from.X, from.Y);
                host.Frame();
                for (int s = 1; s <= 3; s++)
                {
                    var at = Vector2.Lerp(from, to, s / 3f);
                    host.Pointer(PointerKind.Move, at.X, at.Y);
                    host.Frame();
                }
                host.Pointer(PointerKind.Up, to.X, to.Y);
                host.Frame();
            }

            int moves = p.Boardmoves!.GetNum();
            Swap();
            // the window changes shape three times while the swap resolves and the tiles fall
            var sizes = new[] { (1920, 1080), (480, 800), (1920, 1080) };
            int resized = 0;
            for (int k = 0; k < 60 * 30 && (resized < sizes.Length || !GameHarness.IsIdle(p)); k++)
            {
                if (k % 12 == 6 && resized < sizes.Length && p.BoardMoving())
                {
                    host.Scene.SetScreen(sizes[resized].Item1, sizes[resized].Item2);
                    resized++;
                }
                host.Frame();
            }
            Assert.Equal(sizes.Length, resized);
            Assert.True(GameHarness.IsIdle(p), "the board never settled");
            Assert.Equal(moves - 1, p.Boardmoves.GetNum());
            Assert.Empty(Misplaced(p));
            Assert.True(control.Layout!.Wide);
            Assert.NotEqual(tallBottom, p.BottomHud.LocalPosition);

            // a swap by pointer in the wide window lands on the cells it was aimed at
            Swap();
            for (int k = 0; k < 60 * 30 && (k < 10 || !GameHarness.IsIdle(p)); k++) host.Frame();
            Assert.True(p.Boardmoves.GetNum() == moves - 2, "the wide window's swap missed its cells");
            Assert.Empty(Misplaced(p));

            // tall again: the portrait layout as it was
            host.Scene.SetScreen(480, 800);
            host.RunFrames(30);
            Assert.False(control.Layout.Wide);
            Assert.Equal(tallBottom, p.BottomHud.LocalPosition);
            Assert.Equal(tallBar, p.Boardmission.gameObject.LocalPosition);
            Assert.Equal(Vector3.One, p.BottomHud.LocalScale);
            Assert.Empty(Misplaced(p));
            Assert.Empty(control.Session.Anomalies);
        }

        var lines = File.ReadAllLines(file);
        Assert.True(lines.Count(l => l.Contains("\"resize\"", StringComparison.Ordinal)) >= 4);
        var (code, stdout, _) = ProgramRun.Run("replay", file);
        Assert.True(code == 0, stdout);
        Assert.Contains("checkpoints match", stdout);
    }
}
