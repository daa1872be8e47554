namespace Quillaby.Engine;

/// <summary>One line at a time to standard error, optionally a file, and a list kept for tests.</summary>
public sealed class Log : IDisposable
{
    private readonly List<string> _lines = new();
    private readonly object _lock = new();
    private StreamWriter? _file;

    public bool ToStdErr { get; set; } = true;
    public bool ShowDebug { get; set; }
    public string? FilePath { get; private set; }
    public IReadOnlyList<string> Lines { get { lock (_lock) return _lines.ToArray(); } }
    /// <summary>Lines kept in memory; older ones are dropped so long runs stay small.</summary>
    public int Keep { get; set; } = 20000;

    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // Never through a link or into a pipe at the log's name: that would append to whatever it leads to.
            var fs = SafeFile.OpenAppend(path, FileShare.ReadWrite, ".link-", out string? aside);
            _file = new StreamWriter(fs) { AutoFlush = true };
            FilePath = path;
            if (aside != null) Write("warn", $"{Path.GetFileName(path)} was not a plain file; set aside as {Path.GetFileName(aside)}, a new log is started");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write("warn", "log file unavailable: " + e.Message);
        }
    }

    public void Info(string line) => Write("info", line);
    public void Warn(string line) => Write("warn", line);
    public void Error(string line) => Write("error", line);
    /// <summary>Kept for tests; printed only when <see cref="ShowDebug"/> is set.</summary>
    public void Debug(string line) => Write("debug", line);

    private void Write(string kind, string line)
    {
        string text = Clean(kind == "info" ? line : kind + ": " + line);
        lock (_lock)
        {
            _lines.Add(text);
            if (_lines.Count > Keep) _lines.RemoveRange(0, _lines.Count - Keep);
            if (kind == "debug" && !ShowDebug) return;
            if (ToStdErr) Console.Error.WriteLine(text);
            try { _file?.WriteLine(DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture) + " " + text); }
            catch (IOException) { _file = null; }
        }
    }

    /// <summary>Half of a character pair alone (cut from a longer text, or from outside) cannot be written as
    /// UTF-8: it becomes U+FFFD, so any text can be logged.</summary>
    public static string Clean(string text)
    {
        int k = 0;
        for (; k < text.Length; k++)
        {
            char c = text[k];
            if (char.IsHighSurrogate(c) && k + 1 < text.Length && char.IsLowSurrogate(text[k + 1])) { k++; continue; }
            if (char.IsSurrogate(c)) break;
        }
        if (k >= text.Length) return text;
        var sb = new System.Text.StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { sb.Append(c).Append(text[++i]); continue; }
            sb.Append(char.IsSurrogate(c) ? '\uFFFD' : c);
        }
        return sb.ToString();
    }

    public void Close() { lock (_lock) { _file?.Dispose(); _file = null; } }

    public void Dispose() => Close();
}
