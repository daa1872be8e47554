using SkiaSharp;

namespace Quillaby.Tests.Look;

/// <summary>The look of the game, guarded: the real window renders the menu, both ends of the map, a
/// settled level, a tip, the pause window and both result windows at three window sizes, and each picture
/// must match its reference in the repository.</summary>
public class ReferencePictureTests
{
    [WindowFact]
    public void Every_page_and_window_looks_as_its_reference_picture()
    {
        bool remake = Environment.GetEnvironmentVariable(Pictures.RemakeVariable) == "1";
        string work = Path.Combine(Path.GetTempPath(), "quillaby-look-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        string refs = Pictures.ReferenceDir;
        // a failing picture and its difference land next to the test's output
        string failures = Path.Combine(AppContext.BaseDirectory, "look-failures");
        var problems = new System.Collections.Concurrent.ConcurrentBag<string>();
        try
        {
            // One display for each window at work: windows sharing a display cover each other, and the
            // pointer entering one as another closes is a move that hides the focus ring at random.
            const int Workers = 4;
            var displays = new List<VirtualDisplay>();
            using var free = new System.Collections.Concurrent.BlockingCollection<VirtualDisplay>();
            try
            {
                for (int k = 0; k < Workers; k++)
                {
                    var started = VirtualDisplay.Start();
                    displays.Add(started);
                    free.Add(started);
                }
                var shots = Pictures.All.ToList();
                Parallel.ForEach(shots, new ParallelOptions { MaxDegreeOfParallelism = Workers }, shot =>
                {
                    var display = free.Take();
                    try { Check(shot, display.Name); }
                    finally { free.Add(display); }
                });
            }
            finally
            {
                foreach (var shown in displays) shown.Dispose();
            }

            void Check(Shot shot, string displayName)
            {
                string taken = Pictures.Take(shot, displayName, work);
                string reference = Path.Combine(refs, shot.Name + ".png");
                using var picture = SKBitmap.Decode(taken);
                if (remake)
                {
                    Directory.CreateDirectory(refs);
                    Pictures.Save(picture, reference);
                    return;
                }
                if (!File.Exists(reference))
                {
                    problems.Add($"{shot.Name}: no reference picture (make them with {Pictures.RemakeVariable}=1)");
                    return;
                }
                using var expected = SKBitmap.Decode(reference);
                using var diff = new SKBitmap(expected.Width, expected.Height);
                var d = Pictures.Compare(expected, picture, diff);
                if (d.Passes) return;
                Directory.CreateDirectory(failures);
                Pictures.Save(picture, Path.Combine(failures, shot.Name + ".new.png"));
                if (d.SameSize) Pictures.Save(diff, Path.Combine(failures, shot.Name + ".diff.png"));
                problems.Add($"{shot.Name}: {d.Off} pixels off by more than {Pictures.ChannelTolerance} (largest {d.Largest}) {d.Where}; " +
                             $"see {Path.Combine(failures, shot.Name)}.new.png and .diff.png");
            }
        }
        finally
        {
            try { Directory.Delete(work, true); }
            catch (IOException) { }
        }
        Assert.True(problems.IsEmpty, string.Join("\n", problems.OrderBy(p => p, StringComparer.Ordinal)));
    }
}

/// <summary>The board's border, drawn in one piece per cell edge, meets without seams at window sizes
/// whose scale puts the cell edges between pixels.</summary>
public class BorderSeamTests
{
    [WindowFact]
    public void Borders_are_unbroken_lines_at_odd_window_sizes()
    {
        string work = Path.Combine(Path.GetTempPath(), "quillaby-seams-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        var problems = new System.Collections.Concurrent.ConcurrentBag<string>();
        try
        {
            using var display = VirtualDisplay.Start();
            var shots = from size in new[] { (1200, 450), (300, 980), (1000, 620), (610, 777) }
                        from level in new[] { 9, 22, 48 }
                        select new Shot("level" + level, size.Item1, size.Item2, 240, new[] { "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture) });
            Parallel.ForEach(shots, new ParallelOptions { MaxDegreeOfParallelism = 4 }, shot =>
            {
                using var picture = SKBitmap.Decode(Pictures.Take(shot, display.Name, work));
                foreach (var seam in Pictures.Seams(picture).Take(3)) problems.Add(shot.Name + ": " + seam);
            });
        }
        finally
        {
            try { Directory.Delete(work, true); }
            catch (IOException) { }
        }
        Assert.True(problems.IsEmpty, string.Join("\n", problems.OrderBy(p => p, StringComparer.Ordinal)));
    }
}

/// <summary>The comparison itself, on a reference picture: the renderer's rounding passes, a moved or
/// missing piece does not.</summary>
public class PictureComparisonTests
{
    private static SKBitmap Reference()
    {
        string path = Path.Combine(Pictures.ReferenceDir, "level9-480x800.png");
        return SKBitmap.Decode(path) ?? throw new FileNotFoundException(path);
    }

    [Theory]
    [InlineData("noise", true)]
    [InlineData("moved", false)]
    [InlineData("missing", false)]
    [InlineData("digit", false)]
    public void Rounding_passes_but_a_moved_or_missing_piece_fails(string change, bool passes)
    {
        using var reference = Reference();
        using var picture = reference.Copy();
        var rnd = new Random(5);
        // one tile of the board: the cell at row 4, column 2 (x 110-162, y 398-450 at 480 x 800)
        var (x0, y0, size) = (110, 398, 52);
        switch (change)
        {
            case "noise":
                // what another build of the software renderer may do: every channel a few steps off
                for (int y = 0; y < picture.Height; y++)
                    for (int x = 0; x < picture.Width; x++)
                    {
                        var c = picture.GetPixel(x, y);
                        byte N(byte v) => (byte)Math.Clamp(v + rnd.Next(-6, 7), 0, 255);
                        picture.SetPixel(x, y, new SKColor(N(c.Red), N(c.Green), N(c.Blue)));
                    }
                break;
            case "moved":
                // the tile drawn 3 pixels to the right
                for (int y = y0; y < y0 + size; y++)
                    for (int x = x0 + size + 2; x >= x0; x--)
                        picture.SetPixel(x, y, x - 3 >= x0 ? reference.GetPixel(x - 3, y) : reference.GetPixel(x0 - 1, y));
                break;
            case "missing":
                for (int y = y0 + 6; y < y0 + size - 6; y++)
                    for (int x = x0 + 6; x < x0 + size - 6; x++)
                        picture.SetPixel(x, y, reference.GetPixel(x0 + 3, y0 + 3));
                break;
            case "digit":
                // the moves counter's digits (around x 380-440, y 95-130) one pixel up
                for (int y = 92; y < 132; y++)
                    for (int x = 378; x < 442; x++)
                        picture.SetPixel(x, y, reference.GetPixel(x, y + 1));
                break;
        }
        var d = Pictures.Compare(reference, picture);
        Assert.True(d.Passes == passes, $"{change}: {d.Off} pixels off (largest {d.Largest}) {d.Where}");
    }

    [Fact]
    public void The_seam_finder_sees_a_border_cut_at_every_cell_and_nothing_on_the_references()
    {
        using var reference = Reference();
        Assert.Empty(Pictures.Seams(reference));
        // the top border of the board (y 186-190 at 480 x 800) notched at every cell boundary, 52 pixels apart
        using var notched = reference.Copy();
        for (int x = 57 + 52; x < 424; x += 52)
            for (int y = 184; y < 193; y++)
                notched.SetPixel(x, y, new SKColor(40, 30, 90));
        Assert.NotEmpty(Pictures.Seams(notched));
    }
}
