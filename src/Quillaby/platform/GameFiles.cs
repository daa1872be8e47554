using Quillaby.Engine;

namespace Quillaby;

/// <summary>The names of the game's own files, in the folders the file layer finds for it.</summary>
public static class GameFiles
{
    /// <summary>The application's name: its folders are named after it.</summary>
    public const string AppName = "Quillaby";

    // in the data folder
    public const string Progress = "progress.json";
    public const string Backup = "phone-backup.json";
    public const string Lock = "quillaby.lock";
    public const string Log = "quillaby.log";
    public const string LastSession = "last-session.replay";

    // in the config folder
    public const string Settings = "settings.json";

    /// <summary>The folders for this run: the system's, with the command line's over them.</summary>
    public static AppFolders Folders(string? dataDir = null, string? configDir = null) => AppFolders.Find(AppName, dataDir, configDir);
}
