namespace Quillaby.Tests.data;

/// <summary>Level codes: every shipped level goes into one line and comes back the same, and a code with any
/// one character changed is refused with one line.</summary>
public sealed class LevelCodeTests
{
    public static TheoryData<int> Levels()
    {
        var d = new TheoryData<int>();
        for (int n = 1; n <= GameConfig.LevelCount; n++) d.Add(n);
        return d;
    }

    private static LevelData Shipped(int n)
    {
        var table = new GameConfig();
        table.init();
        return table.map[n - 1];
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_shipped_level_goes_into_one_line_and_comes_back_the_same(int n)
    {
        var rec = Shipped(n);
        string code = LevelCode.Encode(rec);

        Assert.StartsWith(LevelCode.Prefix, code, StringComparison.Ordinal);
        Assert.DoesNotContain(code, char.IsWhiteSpace);
        var back = LevelCode.Decode("  " + code + "\n", out string error);
        Assert.True(back != null, error);
        Assert.Equal(LevelFile.Write(rec), LevelFile.Write(back!));
    }

    [Fact]
    public void Thresholds_and_start_switches_ride_along()
    {
        var rec = LevelFile.Copy(Shipped(48));
        rec.stars = [1000, 2500, 4000];
        rec.showBRock = false;
        var back = LevelCode.Decode(LevelCode.Encode(rec), out string error)!;
        Assert.True(back != null, error);
        Assert.Equal([1000, 2500, 4000], back.stars);
        Assert.False(back.showBRock);
        Assert.True(back.showBLock);
    }

    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";

    /// <summary>Where the change falls: 0 the first character after the prefix, 0.5 the middle, 1 the last,
    /// -1 inside the prefix; each position is tried with every other character.</summary>
    [Theory]
    [InlineData(1, 0.0)]
    [InlineData(1, 0.5)]
    [InlineData(1, 1.0)]
    [InlineData(9, 1.0)]
    [InlineData(33, 0.25)]
    [InlineData(56, 0.75)]
    [InlineData(56, -1)]
    public void A_code_with_one_character_changed_is_refused_with_one_line(int n, double where)
    {
        string code = LevelCode.Encode(Shipped(n));
        int body = code.Length - LevelCode.Prefix.Length;
        int at = where < 0 ? 1 : LevelCode.Prefix.Length + (int)Math.Round(where * (body - 1));
        foreach (char c in Alphabet + "QL1.")
        {
            if (c == code[at]) continue;
            string bad = code[..at] + c + code[(at + 1)..];
            Assert.Null(LevelCode.Decode(bad, out string error));
            Assert.False(string.IsNullOrWhiteSpace(error));
            Assert.DoesNotContain('\n', error);
            Assert.Contains("level code", error, StringComparison.Ordinal);
        }
        // cut short, or one character more
        Assert.Null(LevelCode.Decode(code[..^1], out _));
        Assert.Null(LevelCode.Decode(code + "A", out _));
    }

    [Fact]
    public void A_code_that_unpacks_past_any_level_file_is_refused_without_reading_it()
    {
        // a valid check over a deflated run of spaces far longer than a level file may be
        var big = new string(' ', 10 * LevelCode.MaxJsonBytes);
        using var packed = new MemoryStream();
        using (var z = new System.IO.Compression.DeflateStream(packed, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
            z.Write(System.Text.Encoding.UTF8.GetBytes(big));
        var bodyBytes = packed.ToArray();
        var all = bodyBytes.Concat(System.Security.Cryptography.SHA256.HashData(bodyBytes).Take(6)).ToArray();
        string code = LevelCode.Prefix + Convert.ToBase64String(all).TrimEnd('=').Replace('+', '-').Replace('/', '_');

        Assert.Null(LevelCode.Decode(code, out string error));
        Assert.Equal("the level code holds more than a level file ever does", error);
    }
}
