using System.Diagnostics;
using Quillaby.Engine;
using Quillaby.Engine.Raylib;

namespace Quillaby.Cli;

/// <summary>The window's parts: the busy minute replayed and drawn, and the first frames of start-up.</summary>
public static partial class Bench
{
    internal sealed class DrawRun
    {
        public double[] GameMs = Array.Empty<double>(), PlainMs = Array.Empty<double>(), LogicMs = Array.Empty<double>();
        /// <summary>The same frames' exact calls drawn by a bare window in turn with the game's (empty without one).</summary>
        public double[] BareMs = Array.Empty<double>();
        /// <summary>The bare window's time for each frame's quads alone, texts left out.</summary>
        public double[] BareQuadsMs = Array.Empty<double>();
        /// <summary>Pixels each frame filled, outline passes counted.</summary>
        public double[] Filled = Array.Empty<double>();
        /// <summary>The minute's filled pixels by what drew them (a picture's name, or text).</summary>
        public Dictionary<string, double> FillBy = new();
        public long BarePeakWs;
        /// <summary>Outlined texts' pictures made in the minute, and outlined texts drawn from one.</summary>
        public long PicturesMade, FromPictures;
        public int[] Quads = Array.Empty<int>(), Texts = Array.Empty<int>(), Outlined = Array.Empty<int>();
        public int CountMismatches, SumMismatches, Width, Height;
        public long PeakWs;
    }

    /// <summary>The busy minute again, in the window: each game frame is followed by the plain baseline
    /// drawing the same quads and texts in the same window.</summary>
    internal static DrawRun ReplayInWindow(int seed, IReadOnlyList<Act> acts, IReadOnlyList<long> sums, string dataDir, string? bareFolder = null)
    {
        var o = QuillabyApp.Window();
        o.Seed = seed; o.DataDir = dataDir; o.Art = new Art.ArtKit(); o.Mute = true;
        o.Log.ToStdErr = false;
        Program.UseCache(o, GameFiles.Folders());
        using var host = new WindowHost(o);
        var scene = host.Scene;
        // Set up as the harness sets up a level, so the same inputs make the same game.
        scene.Web.Enabled = false;
        var control = QuillabyApp.Boot(scene, firstPage: 0);
        scene.Frame(HeadlessHost.FrameTime);
        Scene.Current = scene;
        host.BakeArt();
        control.GameData.HintArr = Enumerable.Repeat(0, 15).ToList();
        control.GameConfig.TmpLevel = BusyLevel;
        var page = control.OpenLevel(BusyLevel);
        for (int k = 0; k < 60 * 60 && page.GameState == GameConfig.GameUnPlay; k++) host.BenchFrame(HeadlessHost.FrameTime);

        var run = new DrawRun
        {
            GameMs = new double[BusyFrames], PlainMs = new double[BusyFrames], LogicMs = new double[BusyFrames],
            Quads = new int[BusyFrames], Texts = new int[BusyFrames], Outlined = new int[BusyFrames], Width = scene.ScreenWidth, Height = scene.ScreenHeight,
        };
        using var bare = bareFolder != null ? StartBare(host, bareFolder, scene.ScreenWidth, scene.ScreenHeight) : null;
        if (bare != null) { run.BareMs = new double[BusyFrames]; run.BareQuadsMs = new double[BusyFrames]; }
        run.Filled = new double[BusyFrames];
        host.FillBySource = run.FillBy;
        int next = 0;
        long madeBefore = host.TextPicturesMade, fromBefore = host.TextsFromPictures;
        void Reopen(int level)
        {
            control.OpenLevel(level);
        }
        for (int f = 0; f < BusyFrames; f++)
        {
            while (next < acts.Count && acts[next].Frame == f) Apply(acts[next++], scene, control, Reopen);
            host.BenchFrame(HeadlessHost.FrameTime);
            run.GameMs[f] = host.LastFrameSeconds * 1000;
            if (bare != null)
            {
                run.BareMs[f] = host.LastBareSeconds * 1000;
                run.BareQuadsMs[f] = host.LastBareQuadsSeconds * 1000;
            }
            run.Filled[f] = host.LastFilledPixels;
            run.LogicMs[f] = host.LastLogicSeconds * 1000;
            run.Quads[f] = host.LastQuads;
            run.Texts[f] = host.LastTexts;
            var (q, t) = host.CapturePlain();
            if (q != host.LastQuads || t != host.LastTexts) run.CountMismatches++;
            run.Outlined[f] = host.CapturedOutlined;
            run.PlainMs[f] = host.DrawPlain() * 1000;
            if (f % 60 == 59 && f / 60 < sums.Count && Checksum(control) != sums[f / 60]) run.SumMismatches++;
        }
        using var me = Process.GetCurrentProcess();
        run.PeakWs = me.PeakWorkingSet64;
        run.PicturesMade = host.TextPicturesMade - madeBefore;
        run.FromPictures = host.TextsFromPictures - fromBefore;
        if (bare != null)
        {
            bare.StandardInput.Close();
            // its last line, once the calls have ended: its peak
            string rest = bare.StandardOutput.ReadToEnd();
            foreach (var line in rest.Split('\n'))
                if (line.StartsWith(WindowHost.BarePeak, StringComparison.Ordinal) && long.TryParse(line.AsSpan(WindowHost.BarePeak.Length).Trim(), out long peak))
                    run.BarePeakWs = peak;
            if (!bare.WaitForExit(30000)) bare.Kill();
        }
        return run;
    }

    /// <summary>A bare window in a process of its own, fed the game's atlases, then each frame's exact calls.</summary>
    private static Process StartBare(WindowHost host, string folder, int width, int height)
    {
        host.ExportAtlases(folder);
        var (exe, args) = Self();
        var psi = new ProcessStartInfo(exe) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var a in new[] { "draw-bare", folder, width.ToString(Inv), height.ToString(Inv) }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the bare window");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        WindowHost.AwaitBare(p.StandardOutput);
        host.RecordDrawList(new BinaryWriter(p.StandardInput.BaseStream), p.StandardOutput);
        return p;
    }

    /// <summary>Start-up as the game starts from the command line, to its first presented menu frame.</summary>
    internal static void StartGameWindow(string dataDir)
    {
        var o = QuillabyApp.Window();
        o.DataDir = dataDir;
        o.Log.ToStdErr = false;
        o.Log.OpenFile(Path.Combine(dataDir, GameFiles.Log));
        o.Art = new Art.ArtKit();
        Program.UseCache(o, GameFiles.Folders());
        // Where the time goes, phase by phase, from process start (the clock of the process start is coarse).
        var phases = new List<string>();
        var clock = Stopwatch.StartNew();
        double last = 0;
        void Mark(string what)
        {
            double now = clock.Elapsed.TotalMilliseconds;
            phases.Add(what + "=" + (now - last).ToString("0", System.Globalization.CultureInfo.InvariantCulture));
            last = now;
        }
        using (var me = Process.GetCurrentProcess())
            phases.Add("runtime=" + (DateTime.Now - me.StartTime).TotalMilliseconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture));
        using var host = new WindowHost(o);
        Mark("window");
        var control = QuillabyApp.Boot(host.Scene, 3, 1);
        if (control.MenuUiLink != null) control.FirstPage = 1;
        Mark("boot");
        host.Scene.Frame(0);
        Mark("start");
        host.BakeArt();
        Mark("art");
        host.PresentFirstFrame();
        Mark("frame");
        Console.Out.WriteLine("phases " + string.Join(' ', phases));
        Console.Out.WriteLine("first-frame " + Stopwatch.GetTimestamp().ToString(System.Globalization.CultureInfo.InvariantCulture)
            + " page " + control.GAME_STATE.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Console.Out.Flush();
    }

    /// <summary>Frames the real start runs on after its first, so that its peak includes the settling after
    /// the bake (the art handed to the GPU, the collection after it).</summary>
    public const int RealStartFrames = 60;

    /// <summary>The game started through its own entry, as a player starts it (folder lock, settings, the
    /// replay recorder, the cache), told only where its folders are: the time of its first presented frame,
    /// then its peak working set after <see cref="RealStartFrames"/> frames, when it is asked to stop.</summary>
    internal static int StartRealGame(string dataDir, string configDir)
    {
        Program.HostMade = host =>
        {
            host.FramePresented += () =>
            {
                if (host.PresentedFrames == 1)
                {
                    Console.Out.WriteLine("first-frame " + Stopwatch.GetTimestamp().ToString(System.Globalization.CultureInfo.InvariantCulture) + " page -");
                    Console.Out.Flush();
                }
                if (host.PresentedFrames == RealStartFrames)
                {
                    using var me = Process.GetCurrentProcess();
                    Console.Out.WriteLine("peak-ws " + me.PeakWorkingSet64.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    Console.Out.Flush();
                    host.RequestQuit();
                }
            };
        };
        return Program.Main(new[] { "--data-dir", dataDir, "--config-dir", configDir });
    }

    /// <summary>A bare Raylib window to its first presented frame.</summary>
    internal static void StartPlainWindow(bool bare)
    {
        WindowHost.PlainFirstFrame(480, 800, "Quillaby", bare);
        Console.Out.WriteLine("first-frame " + Stopwatch.GetTimestamp().ToString(System.Globalization.CultureInfo.InvariantCulture) + " page 0");
        Console.Out.Flush();
        WindowHost.ClosePlainWindow();
    }
}
