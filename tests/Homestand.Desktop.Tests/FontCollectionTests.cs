/*
 * Checks FontCollection.ExtractFace by building collections in memory from the bundled fonts and
 * comparing what comes out with what went in. Collection cuts each font into header and tables and
 * writes them behind one shared header with new offsets. SameFont reads both fonts back through
 * Tables, so a table may move but not change. Loads asks StbTrueType whether a font opens and
 * holds a given character.
 */
using Homestand.Desktop.Rendering;
using StbTrueTypeSharp;

namespace Homestand.Desktop.Tests;

public class FontCollectionTests
{
    static byte[] Bundled(string file) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fonts", file));

    /// <summary>A collection of the given faces, laid out the way font tools write one: header, directories, tables.</summary>
    static byte[] Collection(params byte[][] faces)
    {
        var parts = new List<byte[]>();
        var dirs = new List<(byte[] header, List<(uint tag, uint sum, byte[] data)> tables)>();
        foreach (var f in faces)
        {
            int n = f[4] << 8 | f[5];
            var tables = new List<(uint, uint, byte[])>();
            for (int t = 0; t < n; t++)
            {
                // Table records of 16 bytes follow the 12-byte header, with the tag at 0, checksum
                // at 4, offset at 8 and length at 12; record 2 starts at 44.
                int r = 12 + t * 16;
                int off = Be(f, r + 8), len = Be(f, r + 12);
                tables.Add(((uint)Be(f, r), (uint)Be(f, r + 4), f[off..(off + len)]));
            }
            dirs.Add((f[..12], tables));
        }
        int headerSize = 12 + 4 * faces.Length;
        // Table offsets count from the start of the whole output, so the first body lies past the
        // header and all directories: two faces of 10 tables give 20 + 2 * 172 = 364.
        int at = headerSize + dirs.Sum(d => 12 + 16 * d.tables.Count);
        var output = new MemoryStream();
        var w = new BinaryWriter(output);
        void U32(int v) { w.Write((byte)(v >> 24)); w.Write((byte)(v >> 16)); w.Write((byte)(v >> 8)); w.Write((byte)v); }
        w.Write("ttcf"u8.ToArray());
        U32(0x00010000);
        U32(faces.Length);
        int dirAt = headerSize;
        foreach (var d in dirs)
        {
            U32(dirAt);
            dirAt += 12 + 16 * d.tables.Count;
        }
        var bodies = new List<byte[]>();
        foreach (var d in dirs)
        {
            w.Write(d.header);
            foreach (var (tag, sum, data) in d.tables)
            {
                U32((int)tag);
                U32((int)sum);
                U32(at);
                U32(data.Length);
                bodies.Add(data);
                // Rounds up to a multiple of four, so 5 bytes take 8. The padding loop below must
                // add the same amount and write the bodies in this order, or later offsets miss
                // their tables.
                at += (data.Length + 3) & ~3;
            }
        }
        foreach (var b in bodies)
        {
            w.Write(b);
            for (int p = b.Length; (p & 3) != 0; p++) w.Write((byte)0);
        }
        return output.ToArray();
    }

    static int Be(byte[] b, int i) => b[i] << 24 | b[i + 1] << 16 | b[i + 2] << 8 | b[i + 3];

    /// <summary>
    /// Glyph index 0 means the character is missing, so a font that opens without the probe also
    /// gives false.
    /// </summary>
    static bool Loads(byte[] font, char probe)
    {
        var info = StbTrueType.CreateFont(font, 0);
        return info != null && StbTrueType.stbtt_FindGlyphIndex(info, probe) != 0;
    }

    /// <summary>The font's tables by tag, wherever in the file they lie.</summary>
    static Dictionary<int, byte[]> Tables(byte[] f)
    {
        int n = f[4] << 8 | f[5];
        var tables = new Dictionary<int, byte[]>();
        for (int t = 0; t < n; t++)
        {
            int r = 12 + t * 16;
            int off = Be(f, r + 8), len = Be(f, r + 12);
            tables[Be(f, r)] = f[off..(off + len)];
        }
        return tables;
    }

    static void SameFont(byte[] expected, byte[] actual)
    {
        // Of the header and directory only the four-byte signature must match; offsets and table
        // order may differ.
        Assert.Equal(expected[..4], actual[..4]);
        var e = Tables(expected);
        var a = Tables(actual);
        Assert.Equal(e.Keys.Order(), a.Keys.Order());
        foreach (var (tag, data) in e) Assert.Equal(data, a[tag]);
    }

    [Fact]
    public void A_face_taken_out_of_a_collection_is_a_font_of_its_own()
    {
        var regular = Bundled(GameFonts.RegularFile);
        var bold = Bundled(GameFonts.BoldFile);
        var ttc = Collection(bold, regular);
        Assert.False(Loads(ttc, '守'));

        var face = FontCollection.ExtractFace(ttc, "Homestand");
        Assert.NotNull(face);
        Assert.True(Loads(face, '守'));
        // The first face whose family matches: here the bold one, table for table.
        SameFont(bold, face);
    }

    [Fact]
    public void Without_a_matching_family_the_first_face_is_taken()
    {
        var bold = Bundled(GameFonts.BoldFile);
        var face = FontCollection.ExtractFace(Collection(bold, Bundled(GameFonts.RegularFile)), "no such family");
        SameFont(bold, face!);
    }

    [Fact]
    public void A_single_font_is_used_as_it_is_and_anything_else_is_refused()
    {
        var regular = Bundled(GameFonts.RegularFile);
        Assert.Same(regular, FontCollection.ExtractFace(regular, "SC"));
        Assert.Null(FontCollection.ExtractFace("wOF2 not a font at all"u8.ToArray(), "SC"));
        Assert.Null(FontCollection.ExtractFace(new byte[4], "SC"));
    }

    [Fact]
    public void A_collection_whose_tables_lie_outside_it_is_refused()
    {
        var ttc = Collection(Bundled(GameFonts.RegularFile));
        // The half that is left still holds the header and directory, but table ranges now run
        // past the end; this case throws, where bytes that are no font give null.
        Array.Resize(ref ttc, ttc.Length / 2);
        Assert.Throws<InvalidDataException>(() => FontCollection.ExtractFace(ttc, "SC"));
    }
}
