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
        return Choose(Fallbacks(Here, language, bold), File.Exists, missing);
    }

    /// <summary>Where fontconfig is not there: the usual sans face of the system.</summary>
    public static FontFace? Known(bool bold) => Choose(Primaries(Here, bold), File.Exists, null);

    /// <summary>The systems whose font files are known by name.</summary>
    internal enum FontSystem { Linux, Windows, MacOS }

    private static FontSystem Here => OperatingSystem.IsWindows() ? FontSystem.Windows : OperatingSystem.IsMacOS() ? FontSystem.MacOS : FontSystem.Linux;

    private const string Win = "C:\\Windows\\Fonts\\", Mac = "/System/Library/Fonts/";

    /// <summary>The system's own sans faces for Latin, Greek and Cyrillic, best first (a face of a collection by its index).</summary>
    internal static IReadOnlyList<(string Path, int Index)> Primaries(FontSystem system, bool bold) => system switch
    {
        FontSystem.Windows => bold ? [(Win + "segoeuib.ttf", 0), (Win + "arialbd.ttf", 0)] : [(Win + "segoeui.ttf", 0), (Win + "arial.ttf", 0)],
        FontSystem.MacOS => bold ? [(Mac + "Helvetica.ttc", 1), (Mac + "Supplemental/Arial Bold.ttf", 0)] : [(Mac + "Helvetica.ttc", 0), (Mac + "Supplemental/Arial.ttf", 0)],
        _ => bold ? [("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", 0)] : [("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", 0)],
    };

    /// <summary>The system's faces for a language's script beyond the primary face, best first: Japanese and
    /// Simplified Chinese each their own (their shared characters are drawn as each language writes them),
    /// anything else a face with the widest reach.</summary>
    internal static IReadOnlyList<(string Path, int Index)> Fallbacks(FontSystem system, string language, bool bold)
    {
        string l = language.ToLowerInvariant();
        bool ja = l.StartsWith("ja", StringComparison.Ordinal), zh = l.StartsWith("zh", StringComparison.Ordinal);
        return system switch
        {
            FontSystem.Windows when ja => bold ? [(Win + "YuGothB.ttc", 0), (Win + "meiryob.ttc", 0), (Win + "msgothic.ttc", 0)]
                : [(Win + "YuGothM.ttc", 0), (Win + "meiryo.ttc", 0), (Win + "msgothic.ttc", 0)],
            FontSystem.Windows when zh => bold ? [(Win + "msyhbd.ttc", 0), (Win + "simhei.ttf", 0), (Win + "simsun.ttc", 0)]
                : [(Win + "msyh.ttc", 0), (Win + "simsun.ttc", 0)],
            FontSystem.Windows => [(Win + (bold ? "seguisb.ttf" : "seguisym.ttf"), 0), (Win + "arialuni.ttf", 0)],
            FontSystem.MacOS when ja => [(Mac + (bold ? "ヒラギノ角ゴシック W6.ttc" : "ヒラギノ角ゴシック W3.ttc"), 0), (Mac + "Hiragino Sans GB.ttc", bold ? 1 : 0)],
            FontSystem.MacOS when zh => [(Mac + "PingFang.ttc", 0), (Mac + (bold ? "STHeiti Medium.ttc" : "STHeiti Light.ttc"), 0), (Mac + "Hiragino Sans GB.ttc", bold ? 1 : 0)],
            FontSystem.MacOS => [(Mac + "Supplemental/Arial Unicode.ttf", 0)],
            _ => [],
        };
    }

    /// <summary>The first candidate that is there and, when characters are asked for, has at least one of them
    /// (what it has is read from its own character map, as no lookup told us).</summary>
    internal static FontFace? Choose(IEnumerable<(string Path, int Index)> candidates, Func<string, bool> exists, IReadOnlyCollection<int>? wanted,
        Func<string, byte[]>? read = null)
    {
        read ??= File.ReadAllBytes;
        foreach (var (path, index) in candidates)
        {
            if (!exists(path)) continue;
            IReadOnlyList<(int From, int To)>? covers = null;
            try
            {
                var bytes = FaceBytes(read(path), index);
                if (bytes == null) continue;
                covers = Coverage(bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            var face = new FontFace(path, index, covers);
            if (wanted == null || covers == null || wanted.Any(face.Has)) return face;
        }
        return null;
    }

    /// <summary>The characters a single face has, from its character map (the Unicode subtables of formats 4 and
    /// 12); null where it has none this can read.</summary>
    internal static IReadOnlyList<(int From, int To)>? Coverage(byte[] face)
    {
        if (face.Length < 12) return null;
        int tables = U16(face, 4);
        long cmap = -1;
        for (int t = 0; t < tables && 12 + 16 * t + 16 <= face.Length; t++)
            if (U32(face, 12 + 16 * t) == 0x636D6170) cmap = U32(face, 12 + 16 * t + 8); // "cmap"
        if (cmap < 0 || cmap + 4 > face.Length) return null;
        int subtables = U16(face, (int)cmap + 2);
        long best = -1;
        int bestFormat = 0;
        for (int k = 0; k < subtables && cmap + 4 + 8 * k + 8 <= face.Length; k++)
        {
            int at = (int)cmap + 4 + 8 * k;
            int platform = U16(face, at), encoding = U16(face, at + 2);
            long sub = cmap + U32(face, at + 4);
            // Unicode: the Unicode platform, or Windows' BMP (1) and full (10) encodings
            if (!(platform == 0 || platform == 3 && encoding is 1 or 10) || sub + 4 > face.Length) continue;
            int format = U16(face, (int)sub);
            if (format == 12 && bestFormat != 12 || format == 4 && bestFormat == 0) { best = sub; bestFormat = format; }
        }
        if (best < 0) return null;
        var ranges = new List<(int, int)>();
        void Add(int cp)
        {
            if (ranges.Count > 0 && ranges[^1].Item2 == cp - 1) ranges[^1] = (ranges[^1].Item1, cp);
            else ranges.Add((cp, cp));
        }
        if (bestFormat == 12)
        {
            if (best + 16 > face.Length) return null;
            long groups = U32(face, (int)best + 12);
            for (long g = 0; g < groups && best + 16 + 12 * g + 12 <= face.Length; g++)
            {
                int at = (int)(best + 16 + 12 * g);
                uint from = U32(face, at), to = U32(face, at + 4);
                if (from > to || to > 0x10FFFF) continue;
                if (ranges.Count > 0 && ranges[^1].Item2 >= (int)from - 1) ranges[^1] = (ranges[^1].Item1, Math.Max(ranges[^1].Item2, (int)to));
                else ranges.Add(((int)from, (int)to));
            }
        }
        else
        {
            if (best + 14 > face.Length) return null;
            int segs = U16(face, (int)best + 6) / 2;
            int ends = (int)best + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, offsets = deltas + 2 * segs;
            if (offsets + 2 * segs > face.Length) return null;
            for (int s = 0; s < segs; s++)
            {
                int end = U16(face, ends + 2 * s), start = U16(face, starts + 2 * s), delta = U16(face, deltas + 2 * s);
                int offsetAt = offsets + 2 * s, offset = U16(face, offsetAt);
                for (int cp = start; cp <= end && cp < 0xFFFF; cp++)
                {
                    int glyph;
                    if (offset == 0) glyph = (cp + delta) & 0xFFFF;
                    else
                    {
                        int at = offsetAt + offset + 2 * (cp - start);
                        if (at + 2 > face.Length) break;
                        glyph = U16(face, at);
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph != 0) Add(cp);
                }
            }
        }
        return ranges.Count > 0 ? ranges : null;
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
