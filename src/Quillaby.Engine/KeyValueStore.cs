using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillaby.Engine;

/// <summary>Integers and texts by key in one JSON file, rewritten atomically on every change.
/// A missing key reads 0 or "". A damaged file is set aside and the store starts empty.</summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, JsonNode?> _values = new(StringComparer.Ordinal);
    private readonly Log _log;

    /// <summary>A store kept only in memory (no file).</summary>
    public KeyValueStore(Log log) { _log = log; }

    public KeyValueStore(string path, Log log)
    {
        _log = log;
        FilePath = path;
        Load();
    }

    public string? FilePath { get; }
    /// <summary>Where a damaged file was moved at load, if it was.</summary>
    public string? SetAsidePath { get; private set; }
    /// <summary>Writes that failed since start (disk full, read-only folder); the values stay in memory.</summary>
    public int FailedWrites { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    // Ask for int itself: a value set in this session holds an int, and JsonValue will not widen it to long.
    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out int i) ? i : fallback;

    public string GetString(string key, string fallback = "") =>
        _values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out string? s) ? s : fallback;

    public void SetInt(string key, int value) { _values[key] = JsonValue.Create(value); Save(); }
    public void SetString(string key, string value) { _values[key] = JsonValue.Create(value ?? ""); Save(); }
    public void DeleteKey(string key) { if (_values.Remove(key)) Save(); }

    public IEnumerable<string> Keys => _values.Keys;

    private void Load()
    {
        if (FilePath == null || !File.Exists(FilePath)) return;
        string text;
        try { text = File.ReadAllText(FilePath, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error("store unreadable, starting empty: " + e.Message);
            return;
        }
        try
        {
            if (JsonNode.Parse(text) is not JsonObject obj) throw new JsonException("not an object");
            foreach (var (k, v) in obj)
            {
                // Keep only the two kinds the store speaks; anything else is dropped.
                if (v is JsonValue jv && (jv.TryGetValue(out long _) || jv.TryGetValue(out string? _)))
                    _values[k] = jv.DeepClone();
            }
        }
        // ArgumentException: a key written twice, which no write of ours produces
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            _values.Clear();
            // never overwrite an earlier set-aside file: it may be the only copy of older progress
            string stem = FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            SetAsidePath = stem;
            for (int n = 2; File.Exists(SetAsidePath); n++) SetAsidePath = stem + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            try { File.Move(FilePath, SetAsidePath, overwrite: false); }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException) { SetAsidePath = null; }
            _log.Error($"store damaged, set aside as {Path.GetFileName(SetAsidePath ?? FilePath)}, starting empty");
        }
    }

    private void Save()
    {
        if (FilePath == null) return;
        var obj = new JsonObject();
        foreach (var (k, v) in _values) obj[k] = v?.DeepClone();
        var bytes = Encoding.UTF8.GetBytes(obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        string tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FailedWrites++;
            // a half-written temp file must not stay behind next to the real one
            try { File.Delete(tmp); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            _log.Error("store write failed: " + e.Message);
        }
    }
}
