namespace Quillaby.Engine;

/// <summary>Where one application keeps its files for this user: its data (saves, the log), its config
/// (settings) and its cache (what it can always make again). Found once, from the name the application
/// gives; <c>--data-dir</c> and <c>--config-dir</c> go over what the system says.</summary>
public sealed record AppFolders(string Data, string Config, string Cache)
{
    /// <summary>On Linux the XDG base folders, lower-case name (<c>$XDG_DATA_HOME/name</c>, else
    /// <c>~/.local/share/name</c>; config and cache likewise); on Windows and macOS the per-user
    /// application data folders under the name as given. An XDG variable that is not an absolute path is
    /// ignored, as the base-directory rules say: a relative one would put the files wherever the game was
    /// started. <paramref name="env"/> reads the environment (tests give their own).</summary>
    public static AppFolders Find(string name, string? dataDir = null, string? configDir = null, Func<string, string?>? env = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        env ??= Environment.GetEnvironmentVariable;
        string data, config, cache;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            string roaming = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            data = Path.Combine(roaming, name);
            config = data;
            cache = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), name, "cache");
        }
        else
        {
            string home = env("HOME") is { Length: > 0 } h && Path.IsPathFullyQualified(h)
                ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            string Base(string variable, params string[] fallback)
            {
                string? v = env(variable);
                return !string.IsNullOrEmpty(v) && Path.IsPathFullyQualified(v) ? v : Path.Combine([home, .. fallback]);
            }
            string lower = name.ToLowerInvariant();
            data = Path.Combine(Base("XDG_DATA_HOME", ".local", "share"), lower);
            config = Path.Combine(Base("XDG_CONFIG_HOME", ".config"), lower);
            cache = Path.Combine(Base("XDG_CACHE_HOME", ".cache"), lower);
        }
        return new AppFolders(dataDir ?? data, configDir ?? config, cache);
    }
}
