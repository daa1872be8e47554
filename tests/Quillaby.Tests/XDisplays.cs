using System.Globalization;

namespace Quillaby.Tests;

/// <summary>X display numbers for the tests' own virtual servers. A server that was killed leaves its lock file
/// and socket behind; a number counts as taken only while the process its lock names is alive, so stale leftovers
/// (cleared here, as the server itself would) never use up the range.</summary>
internal static class XDisplays
{
    public static bool Taken(int n)
    {
        string lockFile = $"/tmp/.X{n.ToString(CultureInfo.InvariantCulture)}-lock";
        string socket = $"/tmp/.X11-unix/X{n.ToString(CultureInfo.InvariantCulture)}";
        if (!File.Exists(lockFile)) return File.Exists(socket);
        try
        {
            if (int.TryParse(File.ReadAllText(lockFile).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int pid)
                && pid > 0 && Directory.Exists($"/proc/{pid.ToString(CultureInfo.InvariantCulture)}"))
                return true;
            File.Delete(lockFile);
            File.Delete(socket);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>After our own server on display n has ended: whatever it left behind goes.</summary>
    public static void Release(int n) => Taken(n);
}
