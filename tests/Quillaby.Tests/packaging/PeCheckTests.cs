/*
 * Makes tiny managed executables in memory and checks what PeCheck.Read reports about them and
 * whether PeCheck.Passes accepts the report. The theory turns its row into a table of resource
 * type, id and bytes, with GroupIcon encoding the icon list. Program wraps that table in a PE
 * image, calling on the nested Resources builder to lay out the resource section byte by byte.
 * Nothing touches the disk, and the tests share no state.
 */
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text;
using Quillaby.Cli;

namespace Quillaby.Tests.Packaging;

/// <summary>The Windows build's read-back, on small programs made here with the subsystem and the resources
/// each case names: a GUI program with every icon it lists and its version passes, anything short of it fails.</summary>
public class PeCheckTests
{
    /// <summary>
    /// The first row passes. The later ones have a console subsystem, no icons, a listed icon 2
    /// that is absent, sizes without 16 and 256, and a version other than the 1.0.0 asked for.
    /// </summary>
    [Theory]
    // subsystem, icon sizes in the group, icon ids missing from the file, version in the version resource, passes
    [InlineData(Subsystem.WindowsGui, new[] { 16, 24, 32, 48, 64, 128, 256 }, new int[0], "1.0.0", true)]
    [InlineData(Subsystem.WindowsCui, new[] { 16, 24, 32, 48, 64, 128, 256 }, new int[0], "1.0.0", false)]
    [InlineData(Subsystem.WindowsGui, new int[0], new int[0], "1.0.0", false)]
    [InlineData(Subsystem.WindowsGui, new[] { 16, 32, 256 }, new[] { 2 }, "1.0.0", false)]
    [InlineData(Subsystem.WindowsGui, new[] { 32, 48 }, new int[0], "1.0.0", false)]
    [InlineData(Subsystem.WindowsGui, new[] { 16, 256 }, new int[0], "0.9.0", false)]
    public void A_windows_program_passes_only_as_a_gui_program_with_its_icons_and_version(
        Subsystem subsystem, int[] sizes, int[] missing, string version, bool passes)
    {
        var types = new Dictionary<int, Dictionary<int, byte[]>>();
        // With no sizes, both icon types are left out of the table, so the file has no icon group
        // rather than an empty one.
        if (sizes.Length > 0)
        {
            var icons = new Dictionary<int, byte[]>();
            // Ids are positions counted from 1. For sizes 16, 32, 256 with 2 missing, the 32 px
            // picture is dropped while the group still lists it.
            for (int k = 0; k < sizes.Length; k++)
                if (!missing.Contains(k + 1)) icons[k + 1] = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', (byte)k };
            types[PeCheck.TypeIcon] = icons;
            types[PeCheck.TypeGroupIcon] = new Dictionary<int, byte[]> { [1] = GroupIcon(sizes) };
        }
        // Just UTF-16 strings parted by NULs, without the block headers of a full version
        // resource.
        types[PeCheck.TypeVersion] = new Dictionary<int, byte[]> { [1] = Encoding.Unicode.GetBytes("VS_VERSION_INFO\0ProductVersion\0" + version + "\0") };

        using var pe = new MemoryStream(Program(subsystem, types));
        var report = PeCheck.Read(pe, "1.0.0");

        Assert.Equal(subsystem, report.Subsystem);
        Assert.Equal(sizes, report.IconSizes);
        Assert.Equal(passes, PeCheck.Passes(report));
        // The 32 and 48 row has its icons present and still must fail, so presence alone is not
        // enough.
        Assert.Equal(sizes.Length > 0 && missing.Length == 0, report.IconsPresent);
    }

    [Fact]
    public void A_program_without_resources_fails_saying_so()
    {
        using var pe = new MemoryStream(Program(Subsystem.WindowsGui, null));
        var report = PeCheck.Read(pe, "1.0.0");

        Assert.False(PeCheck.Passes(report));
        Assert.Equal("no resources", report.Problem);
    }

    /// <summary>
    /// A 6-byte header with the count, then 14 bytes per icon ending in its id. A side is one byte,
    /// so 256 is written as 0.
    /// </summary>
    private static byte[] GroupIcon(int[] sizes)
    {
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)sizes.Length);
        for (int k = 0; k < sizes.Length; k++)
        {
            w.Write((byte)(sizes[k] >= 256 ? 0 : sizes[k])); w.Write((byte)(sizes[k] >= 256 ? 0 : sizes[k]));
            w.Write((byte)0); w.Write((byte)0);
            w.Write((ushort)1); w.Write((ushort)32);
            // The int 5 takes four bytes and is the length of each fixture picture; the id must
            // match the key used in the icon table.
            w.Write(5); w.Write((ushort)(k + 1));
        }
        w.Flush();
        return m.ToArray();
    }

    private static byte[] Program(Subsystem subsystem, Dictionary<int, Dictionary<int, byte[]>>? types)
    {
        var md = new MetadataBuilder();
        md.AddModule(0, md.GetOrAddString("Fixture.exe"), md.GetOrAddGuid(Guid.NewGuid()), default, default);
        md.AddAssembly(md.GetOrAddString("Fixture"), new Version(1, 0, 0, 0), default, default, 0, AssemblyHashAlgorithm.None);
        // Both lists start at row 1 of empty tables, so the type owns no fields or methods.
        md.AddTypeDefinition(default, default, md.GetOrAddString("<Module>"), default,
            MetadataTokens.FieldDefinitionHandle(1), MetadataTokens.MethodDefinitionHandle(1));
        // Null resources give a PE without a resource section, which is the "no resources" case.
        var builder = new ManagedPEBuilder(new PEHeaderBuilder(machine: Machine.Amd64, subsystem: subsystem), new MetadataRootBuilder(md),
            new BlobBuilder(), nativeResources: types == null ? null : new Resources(types));
        var blob = new BlobBuilder();
        builder.Serialize(blob);
        return blob.ToArray();
    }

    /// <summary>A resource table as Windows lays it out: type, then id, then one language, then the data.</summary>
    private sealed class Resources(Dictionary<int, Dictionary<int, byte[]>> types) : ResourceSectionBuilder
    {
        protected override void Serialize(BlobBuilder builder, SectionLocation location)
        {
            var list = types.OrderBy(t => t.Key).Select(t => (t.Key, items: t.Value.OrderBy(i => i.Key).ToList())).ToList();
            var items = list.SelectMany(t => t.items).ToList();
            int root = 16 + 8 * list.Count;
            int typeDirs = list.Sum(t => 16 + 8 * t.items.Count);
            // Every block's start is worked out first because directories point forward. One type
            // with one item gives root 24, langDirs 48, entries 72, data 88.
            int langDirs = root + typeDirs, entries = langDirs + 24 * items.Count, data = entries + 16 * items.Count;
            var dataAt = new List<int>();
            int end = data;
            foreach (var (_, bytes) in items)
            {
                dataAt.Add(end);
                // Rounds up to a multiple of four: 5 bytes take 8.
                end += (bytes.Length + 3) & ~3;
            }
            var buf = new byte[end];
            void Int(int at, int v) => BitConverter.GetBytes(v).CopyTo(buf, at);
            void Dir(int at, int count) => BitConverter.GetBytes((ushort)count).CopyTo(buf, at + 14);

            Dir(0, list.Count);
            int typeAt = root, item = 0;
            for (int t = 0; t < list.Count; t++)
            {
                Int(16 + 8 * t, list[t].Key);
                // The high bit says the offset leads to another directory, not to a data entry;
                // offsets count from the section's start.
                Int(16 + 8 * t + 4, unchecked((int)0x80000000) | typeAt);
                Dir(typeAt, list[t].items.Count);
                // i restarts for each type, while item runs on through the flattened list, which
                // has the same order.
                for (int i = 0; i < list[t].items.Count; i++, item++)
                {
                    Int(typeAt + 16 + 8 * i, list[t].items[i].Key);
                    Int(typeAt + 16 + 8 * i + 4, unchecked((int)0x80000000) | (langDirs + 24 * item));
                    int lang = langDirs + 24 * item;
                    Dir(lang, 1);
                    Int(lang + 16, 0x409);
                    Int(lang + 20, entries + 16 * item);
                    // Data is addressed by its address in the loaded image, unlike the directory
                    // offsets, so the section's own address is added.
                    Int(entries + 16 * item, location.RelativeVirtualAddress + dataAt[item]);
                    Int(entries + 16 * item + 4, items[item].Value.Length);
                    items[item].Value.CopyTo(buf, dataAt[item]);
                }
                typeAt += 16 + 8 * list[t].items.Count;
            }
            builder.WriteBytes(buf);
        }
    }
}
