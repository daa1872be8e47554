/*
 * Checks how FontLookup reads character ranges and takes one face out of a font file, using only
 * text and bytes made in memory, so no installed font is needed. ParseCharset results are tried
 * through FontFace.Has, or expected to be null when unreadable. Collection builds the two-face
 * file that the FaceBytes tests cut up, and its parameter lets a test misplace the second face's
 * table.
 */
using Quillaby.Engine.Raylib;

namespace Quillaby.Tests.Texts;

/// <summary>Reading what fontconfig says a face covers, and taking one face out of a collection.</summary>
public class FontLookupTests
{
    [Theory]
    [InlineData("20-7e a0-17f 2026", 0x41, true)]
    [InlineData("20-7e a0-17f 2026", 0x2026, true)]
    [InlineData("20-7e a0-17f 2026", 0x3042, false)]
    [InlineData("3000-303f 4e00-9fff", 0x65E5, true)]
    [InlineData("3000-303f 4e00-9fff", 0x41, false)]
    public void A_charset_says_which_characters_a_face_has(string charset, int cp, bool has) =>
        Assert.Equal(has, new FontFace("f.ttf", 0, FontLookup.ParseCharset(charset)).Has(cp));

    [Theory]
    [InlineData("")]
    [InlineData("zz-7e")]
    [InlineData("20-7e-80")]
    public void A_charset_that_cannot_be_read_is_none(string charset) => Assert.Null(FontLookup.ParseCharset(charset));

    /// <summary>A collection of two faces of one table each, the table data at 100 and 140.</summary>
    private static byte[] Collection(uint secondTableAt = 140)
    {
        var d = new byte[200];
        void U32(int at, uint v) { d[at] = (byte)(v >> 24); d[at + 1] = (byte)(v >> 16); d[at + 2] = (byte)(v >> 8); d[at + 3] = (byte)v; }
        "ttcf"u8.CopyTo(d);
        U32(4, 0x00010000);
        U32(8, 2);
        U32(12, 20);
        U32(16, 48);
        // Each face takes 28 bytes, a 12-byte header and one 16-byte table record, so the first
        // fills 20 to 47 and the second starts at 48.
        foreach (var (face, table) in new[] { (20, 100u), (48, secondTableAt) })
        {
            U32(face, 0x00010000);
            d[face + 5] = 1; // one table
            "cmap"u8.CopyTo(d.AsSpan(face + 12));
            U32(face + 12 + 8, table);
            U32(face + 12 + 12, 40);
        }
        return d;
    }

    [Fact]
    public void A_collection_s_face_gets_its_directory_at_the_front_with_its_tables_where_they_were()
    {
        var face = FontLookup.FaceBytes(Collection(), 1)!;
        Assert.Equal(new byte[] { 0, 1, 0, 0, 0, 1 }, face[..6]);
        Assert.Equal("cmap"u8.ToArray(), face[12..16]);
        // Last byte of the record's big-endian offset: still 140, as table offsets count from the
        // file's start.
        Assert.Equal(140, face[12 + 8 + 3]);
    }

    /// <summary>
    /// Index 2 is one past the last face; offset 10 lies inside the 28 bytes the moved directory
    /// needs.
    /// </summary>
    [Theory]
    [InlineData(2, 140u)]
    [InlineData(-1, 140u)]
    [InlineData(1, 10u)]
    public void A_face_that_is_not_there_or_whose_tables_sit_under_its_directory_is_refused(int index, uint tableAt) =>
        Assert.Null(FontLookup.FaceBytes(Collection(tableAt), index));

    [Fact]
    public void A_single_face_file_is_itself()
    {
        var ttf = new byte[] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 };
        Assert.Same(ttf, FontLookup.FaceBytes(ttf, 0));
    }
}
