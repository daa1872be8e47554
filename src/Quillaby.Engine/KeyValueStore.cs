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
        string text;
        switch (SafeFile.KindOf(FilePath, followLinks: true))
        {
            case FileKind.Missing: return;
            case FileKind.Directory:
                // not ours to move: whatever is in it stays, and every write says it failed
                return;
            case FileKind.Other:
                // a pipe would wait for a writer for good, a device might never end: never opened
                SetAside(move: true);
                _log.Error($"store is a special file (a pipe or a device), set aside as {AsideName}, starting empty");
                return;
        }
        try
        {
            text = SafeFile.ReadText(FilePath, MaxFileBytes);
        }
        catch (FileTooLargeException e)
        {
            SetAside(move: true);
            _log.Error($"store too large ({e.Length} bytes), set aside as {AsideName}, starting empty");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // moved away, so the next write does not replace what may still be good progress
            SetAside(move: true);
            _log.Error($"store unreadable ({e.Message}), set aside as {AsideName}, starting empty");
            return;
        }
        var dropped = new List<string>();
        try
        {
            if (JsonNode.Parse(text) is not JsonObject obj) throw new JsonException("not an object");
            foreach (var (k, v) in obj)
            {
                // Keep only the two kinds the store speaks; anything else is dropped.
                if (v is JsonValue jv && (jv.TryGetValue(out long _) || jv.TryGetValue(out string? _)))
                    _values[k] = jv.DeepClone();
                else dropped.Add(k);
            }
        }
        // ArgumentException: a key written twice, which no write of ours produces
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            _values.Clear();
            SetAside(move: true);
            _log.Error($"store damaged, set aside as {AsideName}, starting empty");
            return;
        }
        if (dropped.Count > 0)
        {
            // The next write leaves those values out; a copy of the file keeps them.
            SetAside(move: false);
            _log.Error($"store had {dropped.Count} value(s) of a kind it does not keep ({string.Join(", ", dropped.Take(5))}), "
                + $"copy set aside as {AsideName}, kept {_values.Count}");
        }
    }

    private string AsideName => Path.GetFileName(SetAsidePath ?? FilePath) ?? "";

    /// <summary>Moves (or copies) the file to a new name beside it; SetAsidePath stays null when that fails.</summary>
    private void SetAside(bool move)
    {
        // never overwrite an earlier set-aside file: it may be the only copy of older progress
        string aside = SafeFile.FreeName(FilePath + ".damaged-");
        try
        {
            if (move) File.Move(FilePath!, aside, overwrite: false);
            else File.Copy(FilePath!, aside, overwrite: false);
            SetAsidePath = aside;
        }
        catch (Exception m) when (m is IOException or UnauthorizedAccessException) { SetAsidePath = null; }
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
        var bytes = Encoding.UTF8.GetBytes(obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        try
        {
            AtomicFile.Write(FilePath!, bytes);
            _synced = true;
            WriteError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FailedWrites++;
            WriteError = e.Message;
            _log.Error("store write failed: " + e.Message);
        }
    }
}
