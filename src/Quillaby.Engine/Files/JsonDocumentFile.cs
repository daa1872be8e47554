using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillaby.Engine;

/// <summary>How a document's load went.</summary>
public enum DocumentLoad
{
    /// <summary>No file: a first start.</summary>
    Missing,
    Loaded,
    /// <summary>Damaged, too large or not a plain file: moved aside (never over an earlier one), one log line.</summary>
    SetAside,
    /// <summary>There, but not ours to move (a folder: each save says it failed) or not readable and not movable.</summary>
    Refused,
}

/// <summary>One JSON document of the game's own (saves, settings, a backup): loaded from a plain file only,
/// never through a link, a pipe or a device and never past a size cap; whatever cannot be used is set aside
/// with one log line, so the next save does not replace what may still be worth keeping; saved whole with
/// <see cref="AtomicFile"/>.</summary>
public static class JsonDocumentFile
{
    public static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>Reads <paramref name="path"/> and hands its JSON to <paramref name="read"/>, which throws (any
    /// format, cast or argument exception) on a document it cannot use. <paramref name="what"/> names the
    /// file in the log ("store"), <paramref name="fallback"/> says what is done instead ("starting empty").
    /// Returns what <paramref name="read"/> made, or default when the outcome is not <see cref="DocumentLoad.Loaded"/>.</summary>
    public static T? Load<T>(string path, long maxBytes, Log log, string what, string fallback, Func<JsonNode, T> read,
        out DocumentLoad outcome, out string? setAside)
    {
        setAside = null;
        outcome = DocumentLoad.Refused;
        var kind = SafeFile.KindOf(path, followLinks: false);
        switch (kind)
        {
            case FileKind.Missing:
                outcome = DocumentLoad.Missing;
                return default;
            case FileKind.Directory:
                // not ours to move (whatever is in it stays); every save then says that it failed
                return default;
            case FileKind.Link or FileKind.Other:
                // a link may lead anywhere (another user's file, a device): what it leads to is never read
                // into the game's files, and only the link itself is moved
                string entry = SafeFile.DescribeEntry(path);
                setAside = SetAside(path);
                outcome = DocumentLoad.SetAside;
                log.Error($"{what} is {entry}, not a plain file, set aside as {AsideName(path, setAside)}; {fallback}");
                return default;
        }
        byte[] bytes;
        try { bytes = SafeFile.ReadRegular(path, maxBytes); }
        catch (FileNotFoundException) { outcome = DocumentLoad.Missing; return default; }
        catch (FileTooLargeException e)
        {
            setAside = SetAside(path);
            outcome = DocumentLoad.SetAside;
            log.Error($"{what} too large ({e.Length} bytes), set aside as {AsideName(path, setAside)}; {fallback}");
            return default;
        }
        catch (NotRegularFileException e)
        {
            setAside = SetAside(path);
            outcome = DocumentLoad.SetAside;
            log.Error($"{what} is {e.Message}, set aside as {AsideName(path, setAside)}; {fallback}");
            return default;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // moved away all the same, so the next save does not replace what may still be good
            setAside = SetAside(path);
            outcome = setAside != null ? DocumentLoad.SetAside : DocumentLoad.Refused;
            log.Error($"{what} unreadable ({e.Message}), set aside as {AsideName(path, setAside)}; {fallback}");
            return default;
        }
        try
        {
            var node = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { MaxDepth = 64 })
                ?? throw new JsonException("empty");
            var made = read(node);
            outcome = DocumentLoad.Loaded;
            return made;
        }
        catch (Exception e) when (IsDamage(e))
        {
            setAside = SetAside(path);
            outcome = DocumentLoad.SetAside;
            log.Error($"{what} damaged, set aside as {AsideName(path, setAside)}; {fallback}");
            return default;
        }
    }

    /// <summary>What reading a document from outside may throw: all of it means a damaged document.</summary>
    public static bool IsDamage(Exception e) =>
        e is JsonException or InvalidOperationException or FormatException or ArgumentException
            or InvalidCastException or OverflowException or KeyNotFoundException or DecoderFallbackException;

    /// <summary>Writes <paramref name="node"/> whole; false with one log line when the disk refuses.</summary>
    public static bool Save(string path, JsonNode node, Log log, string what) => Save(path, node, log, what, out _);

    /// <summary>As <see cref="Save(string, JsonNode, Log, string)"/>; a failure for the same reason as
    /// <paramref name="lastError"/> (the one before it) is not logged again: a folder in the way would say so
    /// at every save.</summary>
    public static bool Save(string path, JsonNode node, Log log, string what, out string? error, string? lastError = null)
    {
        error = null;
        try
        {
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(node.ToJsonString(Indented)));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            if (error != lastError) log.Error($"{what} write failed: {e.Message}");
            return false;
        }
    }

    /// <summary>Moves the entry at <paramref name="path"/> (a link itself, not what it leads to) to a free name
    /// beside it; null when that fails.</summary>
    public static string? SetAside(string path, string suffix = ".damaged-")
    {
        string aside = SafeFile.FreeName(path + suffix);
        try
        {
            SafeFile.MoveEntry(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static string AsideName(string path, string? aside) => Path.GetFileName(aside ?? path);
}
