using System.Diagnostics;
using System.Globalization;

namespace Quillaby.Engine.Raylib;

/// <summary>One face of a font file (a collection holds several), and the characters it has where the
/// platform's lookup told us (null: not known, taken as having what it is asked for).</summary>
internal sealed record FontFace(string Path, int Index, IReadOnlyList<(int From, int To)>? Covers)
{
    public bool Has(int cp)
    {
        if (Covers == null) return true;
        foreach (var (a, b) in Covers)
            if (cp >= a && cp <= b) return true;
        return false;
    }
}

/// <summary>Finds system fonts for the characters the game's texts need: fontconfig where there is one (the
/// face, its index in a collection and the characters it covers), else the known system families.</summary>
internal static class FontLookup
{
    /// <summary>The face fontconfig picks for a pattern such as "DejaVu Sans:bold" or "sans-serif:lang=ja".</summary>
    public static FontFace? Match(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-f", "%{file}\\n%{index}\\n%{charset}\\n", pattern }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return null;
            string[] lines = p.StandardOutput.ReadToEnd().Split('\n');
            p.WaitForExit(2000);
            if (lines.Length < 3 || lines[0].Length == 0 || !File.Exists(lines[0]) || !Loadable(lines[0])) return null;
            int index = int.TryParse(lines[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : 0;
            return new FontFace(lines[0], index, ParseCharset(lines[2]));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException) { return null; }
    }

    /// <summary>A face for characters the first one lacks, asked of fontconfig by the characters themselves
    /// and the language; on Windows and macOS, the known family for the language's script.</summary>
    public static FontFace? Covering(IReadOnlyCollection<int> missing, string language, bool bold)
    {
        if (missing.Count == 0) return null;
        string charset = string.Join(" ", missing.Take(256).Select(c => c.ToString("x", CultureInfo.InvariantCulture)));
        string lang = language.Length > 0 ? ":lang=" + language.ToLowerInvariant() : "";
        var face = Match("sans-serif" + lang + (bold ? ":bold" : "") + ":charset=" + charset);
        if (face != null) return face;
        foreach (var path in KnownFallbacks(language, bold))
            if (File.Exists(path)) return new FontFace(path, 0, null);
        return null;
    }

    /// <summary>Where fontconfig is not there: the usual sans faces of Windows and macOS.</summary>
    public static FontFace? Known(bool bold)
    {
        foreach (var path in bold
                     ? new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "C:\\Windows\\Fonts\\segoeuib.ttf", "C:\\Windows\\Fonts\\arialbd.ttf", "/System/Library/Fonts/Helvetica.ttc" }
                     : new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "C:\\Windows\\Fonts\\segoeui.ttf", "C:\\Windows\\Fonts\\arial.ttf", "/System/Library/Fonts/Helvetica.ttc" })
            if (File.Exists(path)) return new FontFace(path, bold && path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) ? 1 : 0, null);
        return null;
    }

    private static IEnumerable<string> KnownFallbacks(string language, bool bold)
    {
        string l = language.ToLowerInvariant();
        if (l.StartsWith("ja", StringComparison.Ordinal))
            return ["C:\\Windows\\Fonts\\YuGothM.ttc", "C:\\Windows\\Fonts\\meiryo.ttc", "C:\\Windows\\Fonts\\msgothic.ttc",
                "/System/Library/Fonts/ヒラギノ角ゴシック W3.ttc", "/System/Library/Fonts/Hiragino Sans GB.ttc"];
        if (l.StartsWith("zh", StringComparison.Ordinal))
            return ["C:\\Windows\\Fonts\\msyh.ttc", "C:\\Windows\\Fonts\\simsun.ttc", "/System/Library/Fonts/PingFang.ttc",
                "/System/Library/Fonts/Hiragino Sans GB.ttc"];
        return [bold ? "C:\\Windows\\Fonts\\seguisb.ttf" : "C:\\Windows\\Fonts\\seguisym.ttf", "/System/Library/Fonts/Supplemental/Arial Unicode.ttf"];
    }

    private static bool Loadable(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)
        || path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otc", StringComparison.OrdinalIgnoreCase);

    /// <summary>fontconfig's charset as it prints it: hexadecimal characters and ranges, "20-7e a0-17f 2026".</summary>
    internal static IReadOnlyList<(int From, int To)>? ParseCharset(string text)
    {
        var ranges = new List<(int, int)>();
        foreach (var part in text.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var ends = part.Split('-');
            if (ends.Length is < 1 or > 2) return null;
            if (!int.TryParse(ends[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int a)) return null;
            int b = a;
            if (ends.Length == 2 && !int.TryParse(ends[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out b)) return null;
            ranges.Add((a, b));
        }
        return ranges.Count > 0 ? ranges : null;
    }

    /// <summary>The bytes of one face, as a single-face file: a collection's chosen face has its table directory
    /// copied to the front, in place (its tables' offsets count from the file's start, so they stay right). Null for a
    /// collection whose layout does not allow it.</summary>
    internal static byte[]? FaceBytes(byte[] data, int index)
    {
        if (data.Length < 12 || data[0] != 't' || data[1] != 't' || data[2] != 'c' || data[3] != 'f') return data;
        uint count = U32(data, 8);
        if (index < 0 || index >= count || 12 + 4L * count > data.Length) return null;
        long at = U32(data, 12 + 4 * index);
        if (at + 12 > data.Length) return null;
        int tables = U16(data, (int)at + 4);
        long size = 12 + 16L * tables;
        if (at + size > data.Length) return null;
        // the directory must not land on table data
        for (int t = 0; t < tables; t++)
            if (U32(data, (int)(at + 12 + 16 * t + 8)) < size) return null;
        Array.Copy(data, at, data, 0, size);
        return data;
    }

    /// <summary>A single face's units per em, ascender and descender (from its head and hhea tables), as the
    /// rasteriser scales by them; null where the tables cannot be read.</summary>
    internal static (int UnitsPerEm, int Ascent, int Descent)? Metrics(byte[] face)
    {
        if (face.Length < 12) return null;
        int tables = U16(face, 4);
        long head = -1, hhea = -1;
        for (int t = 0; t < tables && 12 + 16 * t + 16 <= face.Length; t++)
        {
            int at = 12 + 16 * t;
            uint tag = U32(face, at), offset = U32(face, at + 8);
            if (tag == 0x68656164) head = offset; // "head"
            if (tag == 0x68686561) hhea = offset; // "hhea"
        }
        if (head < 0 || hhea < 0 || head + 20 > face.Length || hhea + 8 > face.Length) return null;
        int upem = U16(face, (int)head + 18);
        int ascent = (short)U16(face, (int)hhea + 4), descent = (short)U16(face, (int)hhea + 6);
        if (upem <= 0 || ascent - descent <= 0) return null;
        return (upem, ascent, descent);
    }

    private static uint U32(byte[] d, int at) => (uint)(d[at] << 24 | d[at + 1] << 16 | d[at + 2] << 8 | d[at + 3]);
    private static int U16(byte[] d, int at) => d[at] << 8 | d[at + 1];
}
