using System.Buffers.Binary;
using SkiaSharp;

namespace Quillaby.Art;

/// <summary>The icon in the containers the other desktops read: a Windows .ico and a macOS .icns, each holding
/// the art kit's icon drawn afresh at every size (never one picture scaled), as PNG.</summary>
public sealed partial class ArtKit
{
    /// <summary>The sizes of the Windows icon: the shell's small and large icons and the large tiles.</summary>
    public static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };

    /// <summary>The macOS icon's entries: each type code and the pixels it holds (the @2x ones twice their points).</summary>
    public static readonly (string type, int size)[] IcnsEntries =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    };

    public static byte[] IconPng(int size)
    {
        using var bitmap = ToBitmap(Icon(size));
        using var image = SKImage.FromBitmap(bitmap);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    /// <summary>An .ico of PNG entries (read by Windows since Vista), the largest last as the resource compilers keep it.</summary>
    public static byte[] Ico()
    {
        var pngs = IcoSizes.Select(IconPng).ToArray();
        int offset = 6 + 16 * pngs.Length;
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        w.Write((ushort)0);
        w.Write((ushort)1); // an icon, not a cursor
        w.Write((ushort)pngs.Length);
        for (int k = 0; k < pngs.Length; k++)
        {
            int size = IcoSizes[k];
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 stands for 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // planes
            w.Write((ushort)32); // bits a pixel
            w.Write(pngs[k].Length);
            w.Write(offset);
            offset += pngs[k].Length;
        }
        foreach (var p in pngs) w.Write(p);
        w.Flush();
        return m.ToArray();
    }

    /// <summary>An .icns: big-endian lengths, each entry a type code and a PNG.</summary>
    public static byte[] Icns()
    {
        var drawn = new Dictionary<int, byte[]>();
        var entries = IcnsEntries.Select(e => (e.type, png: drawn.TryGetValue(e.size, out var p) ? p : drawn[e.size] = IconPng(e.size))).ToList();
        int total = 8 + entries.Sum(e => 8 + e.png.Length);
        var bytes = new byte[total];
        "icns"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), total);
        int at = 8;
        foreach (var (type, png) in entries)
        {
            for (int k = 0; k < 4; k++) bytes[at + k] = (byte)type[k];
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(bytes, at + 8);
            at += 8 + png.Length;
        }
        return bytes;
    }
}
