/*
 * Walks the resource section of a Windows program and judges it by its icons, its version text and
 * its subsystem. Run opens the file and prints the findings; Read does the parsing and returns a
 * Report, whose Problem text alone decides the exit code. Read descends the three directory levels
 * (type, id, language) through Entries, collects the bytes of each resource through Data, then
 * runs its checks on those copies. Damaged offsets mostly end as zero or empty data, which the
 * checks then report as a problem.
 */
using System.Reflection.PortableExecutable;
using System.Text;

namespace Quillaby.Cli;

/// <summary>
/// "pecheck FILE": reads back what a Windows build carries, for CI on a machine without Windows: the PE
/// subsystem (a GUI program opens no console window), the icon group with each of its sizes present as an
/// icon, and the version resource naming this build's version. Exits 0 when all three hold, 1 otherwise.
/// </summary>
public static class PeCheck
{
    public const int TypeIcon = 3, TypeGroupIcon = 14, TypeVersion = 16;

    /// <summary>
    /// Problem is empty when every check held, else it keeps the first one that failed. IconSizes
    /// follows the order of the group and also lists sizes whose icon is missing.
    /// </summary>
    public sealed record Report(Subsystem Subsystem, List<int> IconSizes, bool IconsPresent, bool VersionNamed, string Problem);

    public static int Run(string path)
    {
        string name = Path.GetFileName(path);
        Report r;
        try
        {
            using var s = File.OpenRead(path);
            r = Read(s, Program.Version);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or InvalidOperationException)
        {
            // An unreadable file exits with 1, the same as one that fails a check.
            Console.Error.WriteLine($"pecheck: {name} is not a readable Windows program: {e.Message}");
            return 1;
        }
        Console.Out.WriteLine($"pecheck: {name}: subsystem {r.Subsystem} ({(int)r.Subsystem})");
        Console.Out.WriteLine($"pecheck: {name}: icon group of {r.IconSizes.Count} sizes: {string.Join(", ", r.IconSizes)}" + (r.IconsPresent ? "" : " (some missing)"));
        Console.Out.WriteLine($"pecheck: {name}: version resource {(r.VersionNamed ? "names " + Program.Version : "does not name " + Program.Version)}");
        bool ok = Passes(r);
        Console.Out.WriteLine($"pecheck: {name} -> {(ok ? "ok" : "FAILED" + (r.Problem.Length > 0 ? ": " + r.Problem : ""))}");
        return ok ? 0 : 1;
    }

    public static bool Passes(Report r) => r.Problem.Length == 0;

    public static Report Read(Stream pe, string version)
    {
        // LeaveOpen because the caller owns the stream and disposes it.
        using var reader = new PEReader(pe, PEStreamOptions.LeaveOpen);
        var header = reader.PEHeaders.PEHeader ?? throw new BadImageFormatException("no optional header");
        var dir = header.ResourceTableDirectory;
        if (dir.RelativeVirtualAddress == 0 || dir.Size < 16) return new Report(header.Subsystem, [], false, false, "no resources");
        var block = reader.GetSectionData(dir.RelativeVirtualAddress);
        // Offsets inside the resource tree count from its start, so they index this copy directly.
        // The smaller length guards against a table that claims more than its section holds.
        var res = block.GetContent(0, Math.Min(dir.Size, block.Length)).ToArray();
        int baseRva = dir.RelativeVirtualAddress;

        // type -> (id -> the data of its first language)
        var types = new Dictionary<int, Dictionary<int, byte[]>>();
        foreach (var (type, typeDir) in Entries(res, 0))
        {
            // At the upper two levels only a negative offset, one with its high bit set, leads to
            // a subdirectory; the mask below clears that bit to get the position.
            if (typeDir >= 0) continue;
            var items = types[type] = new Dictionary<int, byte[]>();
            foreach (var (id, idDir) in Entries(res, typeDir & 0x7FFFFFFF))
            {
                if (idDir >= 0) continue;
                foreach (var (_, leaf) in Entries(res, idDir & 0x7FFFFFFF))
                {
                    if (leaf < 0) continue;
                    // A leaf points to a data entry: the address first, then the size. The address
                    // is relative to the image, not to the resource table, hence baseRva in Data.
                    int rva = Int(res, leaf), size = Int(res, leaf + 4);
                    items[id] = Data(reader, rva, size, res, baseRva);
                    break;
                }
            }
        }

        var sizes = new List<int>();
        bool present = false;
        string problem = "";
        if (types.TryGetValue(TypeGroupIcon, out var groups) && groups.Count > 0)
        {
            var g = groups.Values.First();
            // The count is little-endian at bytes 4 and 5, after which come 14 bytes per icon:
            // five icons need 6 + 14 * 5 = 76 bytes. A shorter group counts as not present and
            // none of its entries is read.
            int count = g.Length >= 6 ? g[4] | g[5] << 8 : 0;
            present = count > 0 && g.Length >= 6 + 14 * count;
            var icons = types.GetValueOrDefault(TypeIcon) ?? new Dictionary<int, byte[]>();
            for (int k = 0; g.Length >= 6 + 14 * count && k < count; k++)
            {
                int at = 6 + 14 * k;
                // The width is a single byte, so 256 is stored as 0.
                sizes.Add(g[at] == 0 ? 256 : g[at]);
                int id = g[at + 12] | g[at + 13] << 8;
                if (!icons.TryGetValue(id, out var icon) || icon.Length == 0) present = false;
            }
            if (!present) problem = "the icon group names icons that are not there";
            else if (!sizes.Contains(16) || !sizes.Contains(256)) problem = "the icon group lacks the 16 or the 256 pixel size";
        }
        else problem = "no icon group";

        // Version resources hold their text as UTF-16, so the version's bytes in that encoding are
        // searched for without parsing the structure.
        bool named = types.TryGetValue(TypeVersion, out var versions) && versions.Values.Any(v => Contains(v, Encoding.Unicode.GetBytes(version)));
        if (!named && problem.Length == 0) problem = "the version resource does not name " + version;
        if (header.Subsystem != Subsystem.WindowsGui && problem.Length == 0) problem = "not a GUI program: a console window opens beside it";
        return new Report(header.Subsystem, sizes, present, named, problem);
    }

    /// <summary>A directory's entries: (id, offset); a name string's entry has id -1, a subdirectory's offset
    /// keeps its high bit (so it is negative).</summary>
    private static IEnumerable<(int id, int offset)> Entries(byte[] res, int at)
    {
        if (at < 0 || at + 16 > res.Length) yield break;
        // Named entries and numbered ones are counted separately but stored in one run, so the
        // counts are added. The loop also stops where the data ends, whatever the counts claim.
        int n = (res[at + 12] | res[at + 13] << 8) + (res[at + 14] | res[at + 15] << 8);
        for (int k = 0; k < n && at + 16 + 8 * k + 8 <= res.Length; k++)
        {
            int e = at + 16 + 8 * k;
            int name = Int(res, e);
            yield return (name < 0 ? -1 : name, Int(res, e + 4));
        }
    }

    private static byte[] Data(PEReader reader, int rva, int size, byte[] res, int baseRva)
    {
        if (size <= 0) return [];
        // Usually inside the resource table itself; otherwise wherever its section holds it.
        if (rva >= baseRva && rva - baseRva + size <= res.Length) return res.AsSpan(rva - baseRva, size).ToArray();
        var block = reader.GetSectionData(rva);
        // Data that would be cut short is returned empty, so a truncated icon counts as missing.
        return block.Length >= size ? block.GetContent(0, size).ToArray() : [];
    }

    /// <summary>
    /// Reads past the end give 0, which Data takes as a size of nothing.
    /// </summary>
    private static int Int(byte[] b, int at) => at + 4 <= b.Length ? BitConverter.ToInt32(b, at) : 0;

    private static bool Contains(byte[] hay, byte[] needle) => hay.AsSpan().IndexOf(needle) >= 0;
}
