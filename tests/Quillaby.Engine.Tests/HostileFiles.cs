using System.Diagnostics;

namespace Quillaby.Engine.Tests;

/// <summary>Special files for tests, and a time limit for work a pipe could block. Shared with the game's tests.</summary>
internal static class HostileFiles
{
    internal static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Runs <paramref name="work"/> with a time limit; a pipe that blocked it is then opened from the
    /// other end, so a failure does not leave a thread stuck for good.</summary>
    internal static T Within<T>(Func<T> work, string? fifo = null, int seconds = 20)
    {
        var task = Task.Run(work);
        bool done = task.Wait(TimeSpan.FromSeconds(seconds));
        if (!done && fifo != null)
        {
            using var release = new FileStream(fifo, FileMode.Open, FileAccess.ReadWrite);
        }
        Assert.True(done, $"still blocked after {seconds} s");
        return task.Result;
    }
}
