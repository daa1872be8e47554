using Quillaby.Engine;

namespace Quillaby.Engine.Tests;

/// <summary>settings.json: what is written comes back at the next start, a damaged file is set aside, the
/// keeper writes only what the player changed, and a window off every screen is pulled back.</summary>
public class DesktopSettingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillaby-settings-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new() { ToStdErr = false };

    public DesktopSettingsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string FilePath => Path.Combine(_dir, "settings.json");

    [Fact]
    public void Switches_and_window_changed_in_one_run_come_back_at_the_next()
    {
        var first = DesktopSettings.Load(FilePath, _log);
        Assert.Equal((true, true, (WindowGeometry?)null), (first.Music, first.Sound, first.Window));
        var keeper = new SettingsKeeper(FilePath, first, _log);
        var start = new WindowGeometry(480, 800, 100, 50, false);
        keeper.Track(true, true, start, 0);
        keeper.Track(false, true, start, 0.1);       // music off: written at once
        Assert.Equal(1, keeper.Writes);
        Assert.False(DesktopSettings.Load(FilePath, _log).Music);

        keeper.Track(false, true, start, 1.1);       // the window as it opened, once it has stayed a second
        Assert.Equal(2, keeper.Writes);
        Assert.Equal(start, DesktopSettings.Load(FilePath, _log).Window);

        // a drag through many sizes is written once, when it has settled
        var sized = new WindowGeometry(600, 1000, 140, 30, false);
        for (int k = 0; k < 30; k++) keeper.Track(false, true, start with { Width = 484 + k * 4 }, 2 + k / 60.0);
        for (int k = 0; k < 70; k++) keeper.Track(false, true, sized, 3 + k / 60.0);
        Assert.Equal(3, keeper.Writes);
        var full = sized with { Fullscreen = true };
        keeper.Track(false, true, full, 5);
        keeper.Flush(full);                          // closed before it settled: written at exit
        Assert.Equal(4, keeper.Writes);

        var next = DesktopSettings.Load(FilePath, _log);
        Assert.Equal((false, true, full), (next.Music, next.Sound, next.Window!.Value));
        Assert.Null(next.SetAsidePath);
        Assert.Contains("\"width\": 600", File.ReadAllText(FilePath));
    }

    [Fact]
    public void Switches_off_for_the_session_only_are_not_written()
    {
        File.WriteAllText(FilePath, "{\"music\": true, \"sound\": true}");
        var s = DesktopSettings.Load(FilePath, _log);
        var keeper = new SettingsKeeper(FilePath, s, _log);
        var w = new WindowGeometry(480, 800, 0, 0, false);
        keeper.Track(false, false, null, 0);         // started muted by the command line
        for (int k = 1; k < 200; k++) keeper.Track(false, false, w, k / 60.0);
        keeper.Flush(w);

        var next = DesktopSettings.Load(FilePath, _log);
        Assert.Equal((true, true), (next.Music, next.Sound));
        Assert.Equal(w, next.Window);
    }

    [Theory]
    [InlineData("{\"music\": tru")]
    [InlineData("[1, 2]")]
    [InlineData("{\"music\": \"yes\"}")]
    [InlineData("{\"window\": {\"width\": 480}}")]
    [InlineData("{\"window\": 7}")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_file_is_set_aside_with_one_line_and_the_defaults_used(string text)
    {
        File.WriteAllText(FilePath, text);

        var s = DesktopSettings.Load(FilePath, _log);

        Assert.Equal((true, true, (WindowGeometry?)null), (s.Music, s.Sound, s.Window));
        Assert.False(File.Exists(FilePath));
        Assert.NotNull(s.SetAsidePath);
        Assert.Equal(text, File.ReadAllText(s.SetAsidePath!));
        Assert.Single(_log.Lines, l => l.Contains("settings damaged"));
        // the next write makes a sound file again
        Assert.True(s.Save(FilePath, _log));
        Assert.Null(DesktopSettings.Load(FilePath, _log).SetAsidePath);
    }

    [Theory]
    // on the one screen: kept
    [InlineData(480, 800, 100, 50, 480, 800, 100, 50)]
    // on a second screen to the right that has gone: back onto the first, whole
    [InlineData(480, 800, 2200, 100, 480, 800, 1440, 100)]
    // above and left of everything
    [InlineData(480, 800, -900, -700, 480, 800, 0, 0)]
    // larger than the screen: no larger than it
    [InlineData(1200, 1600, 10, 10, 1200, 1024, 10, 0)]
    // smaller than the window may be: the least size
    [InlineData(100, 100, 10, 10, 240, 400, 10, 10)]
    public void A_window_off_the_screens_is_pulled_back(int w, int h, int x, int y, int ew, int eh, int ex, int ey)
    {
        var monitors = new List<(int, int, int, int)> { (0, 0, 1920, 1024) };

        var fit = new WindowGeometry(w, h, x, y, false).OnScreen(monitors);

        Assert.Equal(new WindowGeometry(ew, eh, ex, ey, false), fit);
    }

    [Fact]
    public void A_window_on_a_second_screen_that_is_still_there_stays_on_it()
    {
        var monitors = new List<(int, int, int, int)> { (0, 0, 1920, 1080), (1920, -200, 1280, 1024) };

        var fit = new WindowGeometry(480, 800, 2400, 100, true).OnScreen(monitors);

        Assert.Equal(new WindowGeometry(480, 800, 2400, 24, true), fit);
    }

    [Theory]
    // width, height, x, y in the file; what is read
    [InlineData(100000, 100000, 0, 0, 8192, 8192, 0, 0)]
    [InlineData(2147483647, 2147483647, 2147483647, -2147483648, 8192, 8192, 32767, -32767)]
    [InlineData(20000, 20000, 10, 20, 8192, 8192, 10, 20)]
    [InlineData(-5, 0, 0, 0, 240, 400, 0, 0)]
    [InlineData(600, 900, 1920, 40, 600, 900, 1920, 40)]
    public void A_window_in_the_file_is_read_within_what_any_window_can_be(int w, int h, int x, int y, int ew, int eh, int ex, int ey)
    {
        File.WriteAllText(FilePath, $"{{\"window\": {{\"width\": {w}, \"height\": {h}, \"x\": {x}, \"y\": {y}}}}}");

        var s = DesktopSettings.Load(FilePath, _log);

        Assert.Equal(new WindowGeometry(ew, eh, ex, ey, false), s.Window);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Fields_this_version_does_not_know_are_kept_and_written_back()
    {
        File.WriteAllText(FilePath, "{\"music\": false, \"keys\": {\"Pause\": [\"P\", \"Escape\"]}, \"language\": \"fr\", \"volume\": 0.5}");

        var s = DesktopSettings.Load(FilePath, _log);
        s.Sound = false;
        Assert.True(s.Save(FilePath, _log));
        var again = DesktopSettings.Load(FilePath, _log);

        Assert.Equal((false, false), (again.Music, again.Sound));
        Assert.Equal("fr", again.Extra["language"]!.GetValue<string>());
        Assert.Equal(0.5, again.Extra["volume"]!.GetValue<double>());
        Assert.Equal("[\"P\",\"Escape\"]", again.Extra["keys"]!["Pause"]!.ToJsonString());
        Assert.Empty(_log.Lines);
    }
}
