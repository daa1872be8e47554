using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;

namespace Quillaby.Tests.Packaging;

/// <summary>packaging/linux/install.sh puts the program, its desktop entry, metainfo and icons into a prefix,
/// with an entry that starts the installed program by its full path whatever the prefix's name; --uninstall
/// leaves the prefix as it found it, other programs' files and folders included.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class InstallScriptTests
{
    private const string Id = "io.github.quillaby.Quillaby";

    /// <summary>
    /// Climbs from the test binaries' folder to the first parent holding Quillaby.sln, so the
    /// result doesn't depend on the current directory.
    /// </summary>
    private static string Script()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quillaby.sln"))) return Path.Combine(d.FullName, "packaging", "linux", "install.sh");
        throw new DirectoryNotFoundException("the repository's root was not found above the tests");
    }

    [Theory]
    // the prefix's name, whether other programs already have files there
    [InlineData("plain", false)]
    [InlineData("plain", true)]
    [InlineData("with space $HOME \"quote\" `tick` back\\slash 100%", true)]
    public void Install_then_uninstall_leaves_the_prefix_as_it_was(string name, bool lived_in)
    {
        string work = Directory.CreateTempSubdirectory("quillaby-install-").FullName;
        try
        {
            string prefix = Path.Combine(work, name);
            Directory.CreateDirectory(prefix);
            if (lived_in)
            {
                Directory.CreateDirectory(Path.Combine(prefix, "bin"));
                File.WriteAllText(Path.Combine(prefix, "bin", "other"), "another program");
                Directory.CreateDirectory(Path.Combine(prefix, "share", "applications"));
                File.WriteAllText(Path.Combine(prefix, "share", "applications", "other.desktop"), "[Desktop Entry]");
                // Left empty on purpose: Tree lists folders too, so an uninstall that pruned this
                // one would fail the final comparison.
                Directory.CreateDirectory(Path.Combine(prefix, "share", "icons", "hicolor", "48x48", "apps"));
            }
            // Taken before the first install; the binary lies beside the prefix, not in it, and so
            // never shows up in the comparison.
            var before = Tree(prefix);
            string binary = Path.Combine(work, "game");
            File.WriteAllText(binary, "#!/bin/sh\necho game\n");

            var (code, output) = Bash(work, "--prefix", prefix, "--binary", binary);
            Assert.True(code == 0, output);
            string installed = Path.Combine(prefix, "bin", "Quillaby");
            Assert.Equal(File.ReadAllBytes(binary), File.ReadAllBytes(installed));
            Assert.True(File.GetUnixFileMode(installed).HasFlag(UnixFileMode.UserExecute));
            Assert.True(File.Exists(Path.Combine(prefix, "share", "metainfo", Id + ".metainfo.xml")));
            foreach (int n in new[] { 16, 22, 24, 32, 48, 64, 128, 256, 512 })
                Assert.True(File.Exists(Path.Combine(prefix, "share", "icons", "hicolor", $"{n}x{n}", "apps", Id + ".png")), $"{n} px icon");
            // Single also fails the test if the entry has no Exec line or more than one.
            string exec = File.ReadAllLines(Path.Combine(prefix, "share", "applications", Id + ".desktop")).Single(l => l.StartsWith("Exec=", StringComparison.Ordinal));
            Assert.Equal(installed, ExecProgram(exec["Exec=".Length..]));

            // a second install over the first, then one uninstall
            Assert.Equal(0, Bash(work, "--prefix", prefix, "--binary", binary).code);
            (code, output) = Bash(work, "--uninstall", "--prefix", prefix);
            Assert.True(code == 0, output);
            Assert.Equal(before, Tree(prefix));
        }
        finally { Directory.Delete(work, recursive: true); }
    }

    [Fact]
    public void Uninstall_removes_only_the_files_an_install_writes_whatever_its_record_lists()
    {
        string work = Directory.CreateTempSubdirectory("quillaby-install-").FullName;
        try
        {
            string prefix = Path.Combine(work, "prefix");
            string binary = Path.Combine(work, "game");
            File.WriteAllText(binary, "game");
            Assert.Equal(0, Bash(work, "--prefix", prefix, "--binary", binary).code);
            string victim = Path.Combine(work, "victim"), neighbour = Path.Combine(prefix, "bin", "other");
            File.WriteAllText(victim, "keep");
            File.WriteAllText(neighbour, "keep");
            // Record lines are a letter, a space and a path. These add a path climbing out of the
            // prefix, another program's file inside it, an absolute path and the prefix's parent
            // folder.
            File.AppendAllText(Path.Combine(prefix, "share", Id, "installed"), "f ../victim\nf bin/other\nf " + victim + "\nd ..\n");

            Assert.Equal(0, Bash(work, "--uninstall", "--prefix", prefix).code);

            Assert.True(File.Exists(victim));
            Assert.True(File.Exists(neighbour));
            Assert.False(File.Exists(Path.Combine(prefix, "bin", "Quillaby")));
            // The bin folder stays because the neighbour is still in it, while the whole share
            // tree, record included, must be gone.
            Assert.Equal(new[] { "bin", "bin/other" }, Tree(prefix).Select(e => e.path));
        }
        finally { Directory.Delete(work, recursive: true); }
    }

    /// <summary>The program an Exec value starts: the desktop entry's escapes undone, then its quoting.</summary>
    private static string ExecProgram(string value)
    {
        var unescaped = new StringBuilder();
        for (int k = 0; k < value.Length; k++)
        {
            if (value[k] == '\\' && k + 1 < value.Length)
            {
                // Advancing k consumes the escaped character, so an escaped backslash followed by
                // s gives a backslash and an s, not a space.
                char n = value[++k];
                unescaped.Append(n switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', _ => n });
            }
            else unescaped.Append(value[k]);
        }
        string v = unescaped.ToString();
        var arg = new StringBuilder();
        if (v.StartsWith('"'))
        {
            int k = 1;
            for (; k < v.Length && v[k] != '"'; k++)
            {
                // A backslash is dropped only before a quote, backtick, dollar or backslash. Four
                // backslashes in the file thus become two in the first pass and one here.
                if (v[k] == '\\' && k + 1 < v.Length && "\"`$\\".Contains(v[k + 1])) k++;
                arg.Append(v[k]);
            }
            Assert.True(k < v.Length, "unterminated quote in Exec");
        }
        else arg.Append(v.Split(' ')[0]);
        // A doubled percent sign stands for a literal one, so 100%% reads as 100%.
        return arg.ToString().Replace("%%", "%");
    }

    /// <summary>
    /// Folders carry "dir" in place of a hash, so empty ones count; ordinal order keeps the lists
    /// comparable in any culture. Modes and timestamps are not compared.
    /// </summary>
    private static List<(string path, string hash)> Tree(string root) =>
        Directory.GetFileSystemEntries(root, "*", SearchOption.AllDirectories)
            .Select(p => (Path.GetRelativePath(root, p), File.Exists(p) ? Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(p))) : "dir"))
            .OrderBy(e => e.Item1, StringComparer.Ordinal).ToList();

    private static (int code, string output) Bash(string home, params string[] args)
    {
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList hands over each argument whole, so spaces, quotes and dollars in a prefix
        // reach the script unchanged.
        psi.ArgumentList.Add(Script());
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = home;
        using var p = Process.Start(psi)!;
        // Both streams are read while the script runs; waiting for exit first could hang once it
        // filled a pipe.
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return (p.ExitCode, o.Result + e.Result);
    }
}
