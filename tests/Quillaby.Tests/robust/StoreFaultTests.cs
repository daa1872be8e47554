using Quillaby.Engine;

namespace Quillaby.Tests.Robust;

/// <summary>Store files the engine cannot read are moved aside, so the next write does not replace them.</summary>
public sealed class StoreFaultTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillaby-storefault-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void An_unreadable_store_is_set_aside_and_the_first_write_makes_a_new_file()
    {
        string path = Path.Combine(_dir, "progress.json");
        // reading a process's memory file from its start fails with an I/O error, for root as well
        File.CreateSymbolicLink(path, "/proc/self/mem");
        var log = new Log { ToStdErr = false };

        var store = new KeyValueStore(path, log);
        store.SetInt("logTime", 1);

        Assert.StartsWith("error: store is a link, not a plain file", Assert.Single(log.Lines));
        Assert.NotNull(store.SetAsidePath);
        Assert.Equal("/proc/self/mem", new FileInfo(store.SetAsidePath!).LinkTarget);
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal(1, new KeyValueStore(path, log).GetInt("logTime"));
    }
}
