/*
 * Exercises KeyValueStore against a real file in a temporary folder: reading back, replacing the
 * file whole, failed writes, damaged files and values of the wrong kind. Open builds a store on
 * the same path each time, so calling it after a write acts as a restart that sees only what
 * reached the disk. The shared log collects lines in memory, which lets tests count exactly what
 * was reported.
 */
using System.Text;
using System.Text.Json;
using Quillaby.Engine;

namespace Quillaby.Engine.Tests;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillaby-store-").FullName;
    private readonly Log _log = new() { ToStdErr = false };
    private string FilePath => Path.Combine(_dir, "progress.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// There is no cached instance: each call reads the file anew, so two stores share nothing but
    /// the path and the log.
    /// </summary>
    private KeyValueStore Open() => new(FilePath, _log);

    [Fact]
    public void AMissingKeyReadsZeroOrEmpty()
    {
        var s = Open();
        Assert.Equal(0, s.GetInt("Level_1"));
        Assert.Equal("", s.GetString("Level_1"));
        Assert.False(s.HasKey("Level_1"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(42)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void AnIntegerReadsBackAtOnceAndAfterAReload(int value)
    {
        var s = Open();
        s.SetInt("score", value);
        Assert.Equal(value, s.GetInt("score"));
        Assert.Equal(value, Open().GetInt("score"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("12.5")]
    [InlineData("quote \" backslash \\ newline \n end")]
    [InlineData("ünïcødé ✓ 星")]
    public void ATextReadsBackAtOnceAndAfterAReload(string value)
    {
        var s = Open();
        s.SetString("name", value);
        Assert.Equal(value, s.GetString("name"));
        Assert.Equal(value, Open().GetString("name"));
    }

    [Fact]
    public void TheLastOfManyWritesSurvivesAndOtherKeysAreKept()
    {
        var s = Open();
        for (int k = 1; k <= 20; k++) s.SetInt("count", k);
        s.SetString("who", "me");
        // Deleting a key that was never set must leave the others alone.
        s.DeleteKey("gone");

        var again = Open();
        Assert.Equal(20, again.GetInt("count"));
        Assert.Equal("me", again.GetString("who"));
    }

    /// <summary>
    /// Each SetInt reaches the disk before it returns, so after step k the file already holds k + 1
    /// properties, for example three after k2.
    /// </summary>
    [Fact]
    public void EveryWriteLeavesOneWholeFileAndNoTemporaryFile()
    {
        var s = Open();
        for (int k = 0; k < 5; k++)
        {
            s.SetInt("k" + k, k);
            Assert.Equal(new[] { "progress.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
            using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
            Assert.Equal(k + 1, doc.RootElement.EnumerateObject().Count());
        }
    }

    [Fact]
    public void AFailedWriteKeepsTheValueInMemoryLeavesNoTemporaryFileAndIsLogged()
    {
        Directory.CreateDirectory(FilePath);   // the file's place is taken, so the rename cannot succeed
        var s = Open();

        s.SetInt("stars", 3);

        Assert.Equal(3, s.GetInt("stars"));
        Assert.Equal(1, s.FailedWrites);
        // GetFiles lists files and not folders, so the folder standing at the store's path is not
        // counted and only a leftover temporary file would fail this.
        Assert.Empty(Directory.GetFiles(_dir));
        Assert.Single(_log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    /// <summary>
    /// Not all of these are syntax errors: an array, null and a plain string are valid JSON without
    /// an object at the root, and one object names the same key twice. All must be treated as
    /// damage, not read in part.
    /// </summary>
    public static TheoryData<byte[]> Damaged => new()
    {
        Encoding.UTF8.GetBytes("{\"Level_1\": 3,"),
        Encoding.UTF8.GetBytes(""),
        Encoding.UTF8.GetBytes("[1, 2, 3]"),
        Encoding.UTF8.GetBytes("null"),
        Encoding.UTF8.GetBytes("\"just text\""),
        Encoding.UTF8.GetBytes("{\"Level_1\": 3, \"Level_1\": 4}"),
        new byte[] { 0xff, 0xfe, 0x00, 0x7b, 0x80, 0x22 },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedFileIsSetAsideAndTheStoreStartsEmptyWithOneLogLine(byte[] content)
    {
        File.WriteAllBytes(FilePath, content);

        var s = Open();

        Assert.Empty(s.Keys);
        Assert.Equal(0, s.GetInt("Level_1"));
        Assert.NotNull(s.SetAsidePath);
        Assert.Equal(content, File.ReadAllBytes(s.SetAsidePath!));
        // The damaged file is moved, not copied, so the store's name stays free until the next
        // write.
        Assert.False(File.Exists(FilePath));
        Assert.Single(_log.Lines);
        s.SetInt("Level_1", 2);
        Assert.Equal(2, Open().GetInt("Level_1"));
        // Checked again after a write and a reload, since neither may touch the file set aside;
        // the log must not grow either, because the new file is sound.
        Assert.Equal(content, File.ReadAllBytes(s.SetAsidePath!));
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void ASecondDamagedFileDoesNotReplaceTheFirstOneSetAside()
    {
        File.WriteAllText(FilePath, "{ first");
        var first = Open().SetAsidePath;
        File.WriteAllText(FilePath, "{ second");
        var second = Open().SetAsidePath;

        // Both opens set a file aside from the same path, so a fixed name for it would make the
        // second overwrite the first.
        Assert.NotEqual(first, second);
        Assert.Equal("{ first", File.ReadAllText(first!));
        Assert.Equal("{ second", File.ReadAllText(second!));
    }

    /// <summary>
    /// 1.5 reads as neither an int nor a text, and it is not rounded. 9999999999 is a whole number
    /// but lies above int.MaxValue, 2147483647, so it gives 0 and not a wrapped value.
    /// </summary>
    [Theory]
    [InlineData("text", "int")]
    [InlineData("number", "text")]
    [InlineData("fraction", "int")]
    [InlineData("fraction", "text")]
    [InlineData("flag", "int")]
    [InlineData("list", "int")]
    [InlineData("table", "text")]
    [InlineData("huge", "int")]
    public void AValueOfTheWrongKindReadsAsTheDefault(string key, string readAs)
    {
        File.WriteAllText(FilePath,
            """{"text":"abc","number":5,"fraction":1.5,"flag":true,"list":[1],"table":{"a":1},"huge":9999999999}""");
        var s = Open();

        if (readAs == "int") Assert.Equal(0, s.GetInt(key));
        else Assert.Equal("", s.GetString(key));
        // A value of an unexpected kind is not damage: the file stays in use and its other keys
        // still read normally.
        Assert.Equal("abc", s.GetString("text"));
        Assert.Equal(5, s.GetInt("number"));
    }

    [Fact]
    public void AKeyRewrittenAsTheOtherKindReadsAsTheDefaultOfTheFirstKind()
    {
        var s = Open();
        s.SetInt("k", 4);
        s.SetString("k", "four");
        // A key holds one value of one kind, so the text has replaced the 4 and no stale number
        // comes back.
        Assert.Equal(0, s.GetInt("k"));
        Assert.Equal("four", Open().GetString("k"));
    }
}
