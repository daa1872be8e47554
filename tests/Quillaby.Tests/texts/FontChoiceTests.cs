using Quillaby.Engine.Raylib;
using static Quillaby.Engine.Raylib.FontLookup;

namespace Quillaby.Tests.Texts;

/// <summary>Where fontconfig is not there (Windows, macOS), the game picks the system's known faces itself and
/// learns what each has from its own character map. The lookup cannot run here; its choice can, on made-up
/// files: a face of one table (a character map of the given ranges) stands for each file.</summary>
public class FontChoiceTests
{
    /// <summary>A single face whose character map (format 12, or 4 for the BMP) holds the ranges.</summary>
    internal static byte[] Face(bool format4, params (int From, int To)[] ranges)
    {
        var cmap = new List<byte>();
        void U16(List<byte> b, int v) { b.Add((byte)(v >> 8)); b.Add((byte)v); }
        void U32(List<byte> b, long v) { U16(b, (int)(v >> 16)); U16(b, (int)(v & 0xFFFF)); }
        var sub = new List<byte>();
        if (format4)
        {
            var segs = ranges.Append((0xFFFF, 0xFFFF)).ToArray();
            U16(sub, 4); U16(sub, 16 + 8 * segs.Length); U16(sub, 0); U16(sub, 2 * segs.Length); U16(sub, 0); U16(sub, 0); U16(sub, 0);
            foreach (var (_, to) in segs) U16(sub, to);
            U16(sub, 0);
            foreach (var (from, _) in segs) U16(sub, from);
            // glyph = character + delta: glyph 1 for each range's first character (0xFFFF's segment maps to glyph 0)
            foreach (var (from, _) in segs) U16(sub, from == 0xFFFF ? 1 : (1 - from) & 0xFFFF);
            foreach (var _ in segs) U16(sub, 0);
        }
        else
        {
            U16(sub, 12); U16(sub, 0); U32(sub, 16 + 12 * ranges.Length); U32(sub, 0); U32(sub, ranges.Length);
            foreach (var (from, to) in ranges) { U32(sub, from); U32(sub, to); U32(sub, 1); }
        }
        U16(cmap, 0); U16(cmap, 1); U16(cmap, 3); U16(cmap, format4 ? 1 : 10); U32(cmap, 12);
        cmap.AddRange(sub);
        var face = new List<byte>();
        U32(face, 0x00010000); U16(face, 1); U16(face, 16); U16(face, 0); U16(face, 0);
        face.AddRange("cmap"u8.ToArray()); U32(face, 0); U32(face, 28); U32(face, cmap.Count);
        face.AddRange(cmap);
        return face.ToArray();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_face_s_character_map_says_what_it_has(bool format4)
    {
        var covers = Coverage(Face(format4, (0x20, 0x7E), (0xA0, 0x17F), (0x400, 0x45F)));
        var face = new FontFace("f.ttf", 0, covers);
        Assert.True(face.Has('A') && face.Has('ł') && face.Has('Ж'));
        Assert.False(face.Has('日') || face.Has(0x1F));
        Assert.Null(Coverage(new byte[12]));
    }

    /// <summary>What the made-up files cover: the Latin faces Latin and Cyrillic, the others kana and Han besides.</summary>
    private static readonly (int, int) Latin = (0x20, 0x24F), Cyrillic = (0x400, 0x4FF), Kana = (0x3040, 0x30FF), Han = (0x4E00, 0x9FFF);

    /// <summary>The face the characters are drawn from: the primary where it has them all, else the script's
    /// fallback; the machine has the files of <paramref name="have"/> (separated by |).</summary>
    private static FontFace? Pick(FontSystem system, string language, bool bold, string have, int[] missing)
    {
        var files = have.Split('|').ToDictionary(f => f,
            f => f.Contains("segoe", StringComparison.OrdinalIgnoreCase) || f.Contains("Helvetica", StringComparison.Ordinal) || f.Contains("arial", StringComparison.OrdinalIgnoreCase)
                ? Face(false, Latin, Cyrillic) : Face(false, Latin, Kana, Han));
        bool Exists(string path) => files.Keys.Any(f => path.EndsWith(f, StringComparison.Ordinal));
        byte[] Read(string path) => files.First(kv => path.EndsWith(kv.Key, StringComparison.Ordinal)).Value;
        var primary = Choose(Primaries(system, bold), Exists, null, Read);
        var left = missing.Where(c => primary == null || !primary.Has(c)).ToArray();
        return left.Length == 0 ? primary : Choose(Fallbacks(system, language, bold), Exists, left, Read);
    }

    [Theory]
    // Latin and Cyrillic: the system's sans face has them
    [InlineData("Windows", "ru", false, "segoeui.ttf|arial.ttf", "Ж", "segoeui.ttf")]
    [InlineData("Windows", "pl", true, "arialbd.ttf", "ł", "arialbd.ttf")]
    [InlineData("MacOS", "ru", true, "Helvetica.ttc", "Ж", "Helvetica.ttc")]
    // Japanese: Yu Gothic, else Meiryo, else MS Gothic; the bold face of each where there is one
    [InlineData("Windows", "ja", false, "segoeui.ttf|YuGothM.ttc|meiryo.ttc", "日あ", "YuGothM.ttc")]
    [InlineData("Windows", "ja", true, "segoeuib.ttf|meiryob.ttc|msgothic.ttc", "日あ", "meiryob.ttc")]
    [InlineData("Windows", "ja", false, "segoeui.ttf|msgothic.ttc", "日", "msgothic.ttc")]
    // Simplified Chinese: Microsoft YaHei, else SimSun; never a Japanese face
    [InlineData("Windows", "zh-CN", false, "segoeui.ttf|meiryo.ttc|msyh.ttc", "日", "msyh.ttc")]
    [InlineData("Windows", "zh-CN", true, "segoeuib.ttf|simsun.ttc", "日", "simsun.ttc")]
    [InlineData("MacOS", "ja", true, "Helvetica.ttc|ヒラギノ角ゴシック W6.ttc", "日あ", "ヒラギノ角ゴシック W6.ttc")]
    [InlineData("MacOS", "zh-CN", false, "Helvetica.ttc|PingFang.ttc|Hiragino Sans GB.ttc", "日", "PingFang.ttc")]
    [InlineData("MacOS", "zh-CN", false, "Helvetica.ttc|Hiragino Sans GB.ttc", "日", "Hiragino Sans GB.ttc")]
    // none there: nothing is chosen, and the characters are drawn as boxes
    [InlineData("Windows", "ja", false, "segoeui.ttf", "日", "")]
    [InlineData("MacOS", "zh-CN", false, "Helvetica.ttc", "日", "")]
    public void Without_fontconfig_the_system_s_known_face_for_the_script_is_chosen(string system, string language, bool bold, string have, string text, string expected)
    {
        var face = Pick(Enum.Parse<FontSystem>(system), language, bold, have, text.Select(c => (int)c).ToArray());
        if (expected.Length == 0) Assert.True(face == null || !text.Any(c => face.Has(c)), face?.Path);
        else Assert.EndsWith(expected, Assert.IsType<FontFace>(face).Path, StringComparison.Ordinal);
    }
}

/// <summary>Runs where fontconfig can be asked (this machine, CI), else is skipped, saying so.</summary>
public sealed class FontconfigTheoryAttribute : TheoryAttribute
{
    public FontconfigTheoryAttribute()
    {
        if (FontLookup.Match("sans-serif") == null) Skip = "no fontconfig (fc-match) here to hold the character maps against";
    }
}

/// <summary>The character-map reader that serves Windows and macOS, held against fontconfig on the faces it picks
/// here for each language: both say the same of every character the language's texts use.</summary>
public class FontCoverageAgreementTests
{
    public static TheoryData<string> Languages()
    {
        var d = new TheoryData<string>();
        foreach (var (code, _) in Quillaby.Texts.Languages) d.Add(code);
        return d;
    }

    [FontconfigTheory]
    [MemberData(nameof(Languages))]
    public void The_character_map_says_what_fontconfig_says_of_the_language_s_faces(string code)
    {
        var needed = WindowHost.FontCharacters(Quillaby.Texts.Characters(code));
        var primary = FontLookup.Match("DejaVu Sans")!;
        var faces = new List<FontFace> { primary };
        var missing = needed.Where(c => !primary.Has(c)).ToList();
        if (FontLookup.Covering(missing, code, bold: false) is { } other) faces.Add(other);
        foreach (var face in faces)
        {
            var map = new FontFace(face.Path, face.Index, FontLookup.Coverage(FontLookup.FaceBytes(File.ReadAllBytes(face.Path), face.Index)!));
            var differ = needed.Where(c => map.Has(c) != face.Has(c)).Take(5).Select(c => "U+" + c.ToString("X4", System.Globalization.CultureInfo.InvariantCulture)).ToList();
            Assert.True(differ.Count == 0, $"{Path.GetFileName(face.Path)} face {face.Index}: {string.Join(" ", differ)}");
        }
    }
}
