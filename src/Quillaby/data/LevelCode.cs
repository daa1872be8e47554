using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Quillaby;

/// <summary>
/// A level as one line of text to share: "QL1-" and the level file's compact JSON, deflated, with a check of
/// its bytes, in URL-safe base64. A code that is cut short or has any character changed fails its check and is
/// refused; a code that passes is still read as an untrusted level file (its shape checked, its size capped).
/// </summary>
public static class LevelCode
{
    public const string Prefix = "QL1-";
    /// <summary>Bytes of the check: a changed character slips through about once in 2^48 tries.</summary>
    private const int CheckBytes = 6;
    /// <summary>No level file comes near this; a code that inflates past it is refused rather than read.</summary>
    public const int MaxJsonBytes = 64 * 1024;
    /// <summary>Longer text is not a level code (and is not decoded at all).</summary>
    public const int MaxCodeLength = 16 * 1024;

    /// <summary>The level's code: one line, no spaces.</summary>
    public static string Encode(LevelData rec)
    {
        byte[] json = Compact(rec);
        using var packed = new MemoryStream();
        using (var z = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(json);
        var body = packed.ToArray();
        var all = new byte[body.Length + CheckBytes];
        body.CopyTo(all, 0);
        Check(body).CopyTo(all, body.Length);
        return Prefix + Convert.ToBase64String(all).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>The level a code holds, or null with one line saying why it is refused.</summary>
    public static LevelData? Decode(string text, out string error)
    {
        string code = text.Trim();
        if (code.Length > MaxCodeLength) { error = "that is not a level code: it is far too long"; return null; }
        if (!code.StartsWith(Prefix, StringComparison.Ordinal)) { error = $"that is not a level code: a level code begins with {Prefix}"; return null; }
        string b64 = code[Prefix.Length..].Replace('-', '+').Replace('_', '/');
        b64 += new string('=', (4 - b64.Length % 4) % 4);
        byte[] all;
        try { all = Convert.FromBase64String(b64); }
        catch (FormatException) { error = "the level code is damaged: it holds a character a level code never has"; return null; }
        if (all.Length <= CheckBytes) { error = "the level code is damaged: it is cut short"; return null; }
        // the last character carries spare bits base64 ignores: only the one way of writing the bytes is a code
        if (Convert.ToBase64String(all).TrimEnd('=').Replace('+', '-').Replace('/', '_') != code[Prefix.Length..])
        {
            error = "the level code is damaged: a character is wrong, missing or extra (its check does not match)";
            return null;
        }
        var body = all.AsSpan(0, all.Length - CheckBytes).ToArray();
        if (!Check(body).AsSpan().SequenceEqual(all.AsSpan(all.Length - CheckBytes)))
        {
            error = "the level code is damaged: a character is wrong, missing or extra (its check does not match)";
            return null;
        }
        byte[] json;
        try { json = Inflate(body); }
        catch (InvalidDataException) { error = "the level code is damaged: its level cannot be unpacked"; return null; }
        if (json.Length > MaxJsonBytes) { error = "the level code holds more than a level file ever does"; return null; }
        var rec = LevelFile.Parse(Encoding.UTF8.GetString(json), out string why, out _);
        error = rec == null ? "the level code holds no level: " + why : "";
        return rec;
    }

    private static byte[] Compact(LevelData rec)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream)) LevelTableJson.WriteLevel(json, 0, rec);
        return stream.ToArray();
    }

    private static byte[] Check(byte[] body) => SHA256.HashData(body).AsSpan(0, CheckBytes).ToArray();

    /// <summary>Unpacks at most one byte past the cap, so a small code cannot make a huge level.</summary>
    private static byte[] Inflate(byte[] body)
    {
        using var z = new DeflateStream(new MemoryStream(body), CompressionMode.Decompress);
        using var outp = new MemoryStream();
        var buf = new byte[4096];
        int n;
        while ((n = z.Read(buf, 0, buf.Length)) > 0)
        {
            outp.Write(buf, 0, n);
            if (outp.Length > MaxJsonBytes) break;
        }
        return outp.ToArray();
    }
}
