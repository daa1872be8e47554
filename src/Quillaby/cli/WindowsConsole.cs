using System.Runtime.InteropServices;

namespace Quillaby.Cli;

/// <summary>
/// The Windows build is a GUI program, so no console window opens beside the game. Started from a terminal,
/// it writes to that terminal's console instead (help, version, the subcommands' tables, the log's lines);
/// output already sent to a file or a pipe stays there. Nothing is done on the other systems.
/// </summary>
internal static class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutput = -11, StdError = -12;
    private const uint GenericRead = 0x80000000, GenericWrite = 0x40000000, ShareRead = 1, ShareWrite = 2, OpenExisting = 3;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        bool outSet = Usable(GetStdHandle(StdOutput)), errSet = Usable(GetStdHandle(StdError));
        if (outSet && errSet) return;
        // Fails when started from the desktop (no console to attach to): then there is nothing to print to.
        if (!AttachConsole(AttachParentProcess)) return;
        // Console is not touched before this, so it picks up the handles set here.
        if (!outSet) Reopen(StdOutput);
        if (!errSet) Reopen(StdError);
    }

    private static void Reopen(int which)
    {
        if (Usable(GetStdHandle(which))) return;
        IntPtr h = CreateFileW("CONOUT$", GenericRead | GenericWrite, ShareRead | ShareWrite, IntPtr.Zero, OpenExisting, 0, IntPtr.Zero);
        if (Usable(h)) SetStdHandle(which, h);
    }

    private static bool Usable(IntPtr h) => h != IntPtr.Zero && h != new IntPtr(-1);

    [DllImport("kernel32.dll", SetLastError = true)]
    private static extern bool AttachConsole(int processId);

    [DllImport("kernel32.dll", SetLastError = true)]
    private static extern IntPtr GetStdHandle(int which);

    [DllImport("kernel32.dll", SetLastError = true)]
    private static extern bool SetStdHandle(int which, IntPtr handle);

    [DllImport("kernel32.dll", SetLastError = true, CharSet = CharSet.Unicode)]
    private static extern IntPtr CreateFileW(string name, uint access, uint share, IntPtr security, uint creation, uint flags, IntPtr template);
}
