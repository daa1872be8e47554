/*
 * Checks when KeyValueStore writes its file by comparing what the store was told with what is on
 * disk. xunit builds a new instance for each test, so each one works in its own temporary
 * directory, which Dispose removes afterwards. OnDisk parses the file without going through the
 * store. The tests look at the file in the middle of a batch or overwrite it behind the store's
 * back, so that a write, or the lack of one, becomes visible.
 */
using System.Text.Json;
using Quillaby.Engine;

namespace Quillaby.Engine.Tests;

/// <summary>Writes the store saves: several changes in a batch go to disk once, and a value set again
/// unchanged costs no write.</summary>
public sealed class StoreBatchTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillaby-batch-").FullName;
    private readonly Log _log = new() { ToStdErr = false };
    private string FilePath => Path.Combine(_dir, "progress.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// A missing file reads as an empty dictionary, so a store that has not written yet compares as
    /// empty instead of throwing. Values are compared as text, so the number 1 and the string "1"
    /// look the same here.
    /// </summary>
    private Dictionary<string, string> OnDisk()
    {
        if (!File.Exists(FilePath)) return new();
        using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.ToString());
    }

    [Fact]
    public void ChangesInABatchReachTheDiskTogetherWhenItEnds()
    {
        var s = new KeyValueStore(FilePath, _log);
        s.SetInt("before", 1);

        using (s.Batch())
        {
            s.SetInt("stars", 3);
            s.SetString("scores", "10|20");
            s.SetInt("before", 2);
            Assert.Equal(3, s.GetInt("stars"));
            // "before" was saved outside the batch, so its old value is still the whole file,
            // although the store already answers with the new "stars".
            Assert.Equal(new Dictionary<string, string> { ["before"] = "1" }, OnDisk());
        }

        Assert.Equal(new Dictionary<string, string> { ["before"] = "2", ["stars"] = "3", ["scores"] = "10|20" }, OnDisk());
        // A temporary file left beside the saved one would fail here.
        Assert.Equal(new[] { "progress.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheOutermostBatchWritesEvenWhenItsWorkThrows(bool throws)
    {
        var s = new KeyValueStore(FilePath, _log);
        void Work()
        {
            using var outer = s.Batch();
            // The inner batch ends on this line while the outer one is still open, so its end must
            // not write. The outer one ends when Work is left, by return or by exception.
            using (s.Batch()) s.SetInt("a", 1);
            Assert.Empty(OnDisk());
            s.SetInt("b", 2);
            if (throws) throw new InvalidOperationException("mid-batch");
        }

        if (throws) Assert.Throws<InvalidOperationException>(Work);
        else Work();

        Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" }, OnDisk());
    }

    [Fact]
    public void ABatchWithoutChangesWritesNothing()
    {
        var s = new KeyValueStore(FilePath, _log);
        // Reading a key that was never set gives 0 and must not count as a change.
        using (s.Batch()) Assert.Equal(0, s.GetInt("x"));

        Assert.False(File.Exists(FilePath));
    }

    [Theory]
    [InlineData("int")]
    [InlineData("text")]
    public void AValueSetAgainUnchangedIsNotWrittenAgain(string kind)
    {
        var s = new KeyValueStore(FilePath, _log);
        void Set(int v) { if (kind == "int") s.SetInt("k", v); else s.SetString("k", "v" + v); }
        Set(1);
        // Swap the file for a marker: only a write would bring the store's content back.
        File.WriteAllText(FilePath, "{\"marker\": 1}");

        Set(1);
        Assert.Equal(new Dictionary<string, string> { ["marker"] = "1" }, OnDisk());

        // A real change writes the store's whole content from memory, so the marker disappears
        // instead of being merged.
        Set(2);
        Assert.Equal(new Dictionary<string, string> { ["k"] = kind == "int" ? "2" : "v2" }, OnDisk());
    }

    [Fact]
    public void TheFirstSetAfterLoadingStillWrites()
    {
        new KeyValueStore(FilePath, _log).SetInt("k", 5);
        var s = new KeyValueStore(FilePath, _log);
        // The store has not written this file itself, so it cannot know the file still matches.
        File.WriteAllText(FilePath, "{\"marker\": 1}");

        s.SetInt("k", 5);

        Assert.Equal(new Dictionary<string, string> { ["k"] = "5" }, OnDisk());
    }
}
