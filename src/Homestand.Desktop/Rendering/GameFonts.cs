using System.Text;
using FontStashSharp;
using Homestand.Engine;

namespace Homestand.Desktop.Rendering;

/// <summary>
/// The game's two faces (regular and bold) from the bundled subset, each backed by a system CJK face
/// for any character the subset lacks. A character that no face has draws as <see cref="MissingCharacter"/>,
/// so a gap in the fonts shows on screen instead of vanishing.
/// </summary>
public sealed class GameFonts : IDisposable
{
    public const char MissingCharacter = '?';
    public const string RegularFile = "HomestandSans.otf";
    public const string BoldFile = "HomestandSans-Bold.otf";

    /// <summary>Debian's fonts-noto-cjk: collections, so one face is taken out of each before use.</summary>
    public static readonly string[] FallbackFolders =
    {
        "/usr/share/fonts/opentype/noto",
        "/usr/share/fonts/opentype/noto-cjk",
        "/usr/share/fonts/noto-cjk",
    };

    public GameFonts(string fontFolder, ILog log)
    {
        // Two large files: read side by side.
        var readingBold = Task.Run(() => LoadFallback("NotoSansCJK-Bold.ttc", log));
        byte[] regular = LoadFallback("NotoSansCJK-Regular.ttc", log);
        // A bold text keeps its weight where the subset lacks a character; the regular face is the last resort.
        byte[] bold = readingBold.GetAwaiter().GetResult() ?? regular;
        Regular = Make(Path.Combine(fontFolder, RegularFile), regular);
        Bold = Make(Path.Combine(fontFolder, BoldFile), bold);
        HasFallback = regular != null;
    }

    public FontSystem Regular { get; }
    public FontSystem Bold { get; }
    public bool HasFallback { get; }

    static FontSystem Make(string bundled, byte[] fallback)
    {
        var fs = new FontSystem(new FontSystemSettings { TextureWidth = 2048, TextureHeight = 2048 })
        {
            DefaultCharacter = MissingCharacter,
        };
        fs.AddFont(File.ReadAllBytes(bundled));
        if (fallback != null) fs.AddFont(fallback);
        return fs;
    }

    static byte[] LoadFallback(string file, ILog log)
    {
        foreach (var folder in FallbackFolders)
        {
            string path = Path.Combine(folder, file);
            if (!File.Exists(path)) continue;
            try
            {
                var face = FontCollection.ExtractFace(File.ReadAllBytes(path), "SC");
                if (face != null) return face;
                log.Info($"fonts: {path} holds no usable face; no fallback from it");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or IndexOutOfRangeException)
            {
                log.Info($"fonts: fallback {path} unreadable ({e.Message})");
            }
        }
        return null;
    }

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }
}

/// <summary>
/// Takes one face out of a TrueType/OpenType collection (.ttc) as a standalone font file, because the
/// rasteriser only reads single fonts. The tables are copied, the directory rebuilt with new offsets.
/// </summary>
public static class FontCollection
{
    /// <summary>
    /// The face whose family name contains <paramref name="familyPart"/> (the first face if none does),
    /// as a font file; a plain font is returned as it is; anything else gives null.
    /// </summary>
    public static byte[] ExtractFace(byte[] file, string familyPart)
    {
        if (file.Length < 12) return null;
        uint tag = U32(file, 0);
        if (tag == 0x00010000 || tag == Tag("OTTO") || tag == Tag("true")) return file;
        if (tag != Tag("ttcf")) return null;
        int count = (int)U32(file, 8);
        if (count <= 0 || 12 + count * 4 > file.Length) return null;
        int chosen = 0;
        for (int i = 0; i < count; i++)
        {
            string family = FamilyName(file, (int)U32(file, 12 + i * 4));
            if (family != null && family.Contains(familyPart, StringComparison.Ordinal))
            {
                chosen = i;
                break;
            }
        }
        return Face(file, (int)U32(file, 12 + chosen * 4));
    }

    static byte[] Face(byte[] file, int dir)
    {
        if (dir < 0 || dir + 12 > file.Length) throw new InvalidDataException("a face's directory lies outside the collection");
        int tables = U16(file, dir + 4);
        if (dir + 12 + tables * 16 > file.Length) throw new InvalidDataException("a face's directory lies outside the collection");
        var records = new List<(uint tag, uint sum, int offset, int length)>(tables);
        for (int t = 0; t < tables; t++)
        {
            int r = dir + 12 + t * 16;
            int offset = (int)U32(file, r + 8), length = (int)U32(file, r + 12);
            if (offset < 0 || length < 0 || (long)offset + length > file.Length)
                throw new InvalidDataException("a table lies outside the collection");
            records.Add((U32(file, r), U32(file, r + 4), offset, length));
        }
        int headerSize = 12 + tables * 16;
        long total = headerSize;
        foreach (var rec in records) total += (rec.length + 3) & ~3;
        var output = new byte[total];
        Array.Copy(file, dir, output, 0, 12);
        int at = headerSize;
        for (int t = 0; t < records.Count; t++)
        {
            var rec = records[t];
            int r = 12 + t * 16;
            W32(output, r, rec.tag);
            W32(output, r + 4, rec.sum);
            W32(output, r + 8, (uint)at);
            W32(output, r + 12, (uint)rec.length);
            Array.Copy(file, rec.offset, output, at, rec.length);
            at += (rec.length + 3) & ~3;
        }
        return output;
    }

    /// <summary>The face's family name (name id 1) from a Windows Unicode record, or null (also when the table is cut short).</summary>
    static string FamilyName(byte[] file, int dir)
    {
        if (dir < 0 || dir + 12 > file.Length) return null;
        int tables = U16(file, dir + 4);
        for (int t = 0; t < tables; t++)
        {
            int r = dir + 12 + t * 16;
            if (r + 16 > file.Length) return null;
            if (U32(file, r) != Tag("name")) continue;
            int name = (int)U32(file, r + 8);
            if (name < 0 || name + 6 > file.Length) return null;
            int count = U16(file, name + 2), strings = name + U16(file, name + 4);
            for (int i = 0; i < count; i++)
            {
                int rec = name + 6 + i * 12;
                if (rec + 12 > file.Length) return null;
                int platform = U16(file, rec), id = U16(file, rec + 6);
                if (platform != 3 || id != 1) continue;
                int length = U16(file, rec + 8), offset = U16(file, rec + 10);
                if (strings + offset + length > file.Length) return null;
                return Encoding.BigEndianUnicode.GetString(file, strings + offset, length);
            }
        }
        return null;
    }

    static uint Tag(string s) => (uint)(s[0] << 24 | s[1] << 16 | s[2] << 8 | s[3]);
    static int U16(byte[] b, int i) => b[i] << 8 | b[i + 1];
    static uint U32(byte[] b, int i) => (uint)(b[i] << 24 | b[i + 1] << 16 | b[i + 2] << 8 | b[i + 3]);

    static void W32(byte[] b, int i, uint v)
    {
        b[i] = (byte)(v >> 24);
        b[i + 1] = (byte)(v >> 16);
        b[i + 2] = (byte)(v >> 8);
        b[i + 3] = (byte)v;
    }
}
