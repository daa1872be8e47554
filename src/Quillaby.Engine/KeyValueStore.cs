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

    public void SetInt(string key, int value)
    {
        if (_synced && _values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out int i) && i == value) return;
        _values[key] = JsonValue.Create(value);
        Save();
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (_synced && _values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out string? s) && s == value) return;
        _values[key] = JsonValue.Create(value);
        Save();
    }

    /// <summary>True while the file holds exactly what this store last wrote: setting a value it already
    /// has then writes nothing (each write waits for the disk, a millisecond or more).</summary>
    private bool _synced;
    private int _batch;
    private bool _batchPending;

    /// <summary>Changes made until the returned scope ends are written once, at its end, in one atomic
    /// write; for several changes made together (a level's result), which would otherwise each wait for
    /// the disk. Scopes nest; the outermost one writes.</summary>
    public IDisposable Batch()
    {
        _batch++;
        return new BatchScope(this);
    }

    private sealed class BatchScope(KeyValueStore store) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            if (--store._batch == 0 && store._batchPending)
            {
                store._batchPending = false;
                store.Save();
            }
        }
    }

    public void DeleteKey(string key) { if (_values.Remove(key)) Save(); }

    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>A value as JSON text (for comparing whole stores); null for a missing key.</summary>
    public string? Raw(string key) => _values.TryGetValue(key, out var n) ? n?.ToJsonString() ?? "null" : null;

    /// <summary>Far beyond anything the store writes (a few kilobytes); a bigger file is not read at all,
    /// so a runaway or foreign file cannot exhaust memory at start.</summary>
    public const long MaxFileBytes = 16L << 20;

    private void Load()
    {
        if (FilePath == null) return;
        var dropped = new List<string>();
        var values = JsonDocumentFile.Load(FilePath, MaxFileBytes, _log, "store", "starting empty", node =>
        {
            if (node is not JsonObject obj) throw new JsonException("not an object");
            var kept = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
            foreach (var (k, v) in obj)
            {
                // Keep only the two kinds the store speaks; anything else is dropped.
                if (v is JsonValue jv && (jv.TryGetValue(out long _) || jv.TryGetValue(out string? _)))
                    kept[k] = jv.DeepClone();
                else dropped.Add(k);
            }
            return kept;
        }, out _, out string? aside);
        SetAsidePath = aside;
        if (values == null) return;
        foreach (var (k, v) in values) _values[k] = v;
        if (dropped.Count > 0)
        {
            // The next write leaves those values out; a copy of the file keeps them.
            string copy = SafeFile.FreeName(FilePath + ".damaged-");
            try
            {
                AtomicFile.Copy(FilePath, copy, MaxFileBytes);
                SetAsidePath = copy;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            _log.Error($"store had {dropped.Count} value(s) of a kind it does not keep ({string.Join(", ", dropped.Take(5))}), "
                + $"copy set aside as {Path.GetFileName(SetAsidePath ?? FilePath)}, kept {_values.Count}");
        }
    }

    /// <summary>Why the last write failed, while the file is behind what the store holds; null once a write
    /// has gone through again.</summary>
    public string? WriteError { get; private set; }

    /// <summary>Writes again what a failed write left unsaved (a batch still open is not waited for).
    /// True when the file holds everything the store does.</summary>
    public bool Flush()
    {
        if (WriteError == null || FilePath == null) return true;
        Write();
        return WriteError == null;
    }

    private void Save()
    {
        if (_batch > 0) { _batchPending = true; return; }
        _synced = false;
        if (FilePath == null) return;
        Write();
    }

    private void Write()
    {
        var obj = new JsonObject();
        foreach (var (k, v) in _values) obj[k] = v?.DeepClone();
        if (JsonDocumentFile.Save(FilePath!, obj, _log, "store", out string? error, WriteError))
        {
            _synced = true;
            WriteError = null;
        }
        else
        {
            FailedWrites++;
            WriteError = error;
        }
    }
}
