using System.Text;
using FontStashSharp;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using Homestand.Engine.Platform;

namespace Homestand.Desktop.Rendering;

/// <summary>
/// The game's two faces (regular and bold) from the bundled subset, each backed by a system CJK face
/// for any character the subset lacks. A character that no face has draws as <see cref="MissingCharacter"/>,
/// so a gap in the fonts shows on screen instead of vanishing.
/// </summary>
/// <remarks>
/// The system faces are two large files. Read while the window opens they slow the window itself (tens
/// of megabytes read and copied beside it, and a full collection for them), so when both bundled faces
/// are sound and the caller says when, they are read after that, on a worker, and join the bundled faces
/// at the next text. The bundled faces hold the same characters, so which one stands second changes no
/// character drawn; a text with a character neither holds waits for the system faces instead of drawing
/// it as missing.
/// </remarks>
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

    /// <summary>
    /// The system faces to be read after <c>fallbackAfter</c> (or sooner, by the first text that needs them), once
    /// whoever asks first; null when they were read at once.
    /// </summary>
    readonly Lazy<(byte[]? regular, byte[]? bold)>? systemFaces;
    bool joined;
    /// <summary>The bundled regular face as the rasteriser reads it, to tell which characters the bundled faces hold while the system faces are still to come.</summary>
    readonly IFontSource? bundled;

    /// <param name="fallbackFolders">Where the system CJK faces are looked for; <see cref="FallbackFolders"/> unless a test says otherwise.</param>
    /// <param name="fallbackAfter">
    /// When the system faces may be read, if both bundled faces are sound (the window passes its first frame
    /// shown); without it, or with a bundled face missing or damaged, they are read at once.
    /// </param>
    /// <exception cref="FontsUnavailableException">Neither the bundled faces nor a system CJK face can be used.</exception>
    public GameFonts(string fontFolder, ILog log, IReadOnlyList<string>? fallbackFolders = null, Task? fallbackAfter = null)
    {
        fallbackFolders ??= FallbackFolders;
        byte[]? ownRegular = LoadBundled(Path.Combine(fontFolder, RegularFile), log);
        byte[]? ownBold = LoadBundled(Path.Combine(fontFolder, BoldFile), log);
        if (fallbackAfter != null && ownRegular != null && ownBold != null)
        {
            Regular = Make(ownRegular, ownBold);
            Bold = Make(ownBold, ownRegular);
            bundled = faces.Load(ownRegular);
            systemFaces = new(() => LoadFallbacks(fallbackFolders, log));
            SystemFacesRead = fallbackAfter.ContinueWith(_ => systemFaces.Value, TaskScheduler.Default);
            return;
        }
        var (regular, bold) = LoadFallbacks(fallbackFolders, log);
        if (ownRegular == null && ownBold == null && regular == null)
            throw new FontsUnavailableException(
                $"fonts: the game's fonts in {Path.GetFullPath(fontFolder)} are missing or damaged and no system CJK font was found " +
                $"(looked in {string.Join(", ", fallbackFolders)}); the game cannot show any text. Reinstall the game, or install fonts-noto-cjk");
        // A face that could not be read gives way to the next that can, so text is always drawn by some face.
        Regular = Make(ownRegular, regular, ownBold);
        Bold = Make(ownBold, bold, ownRegular);
        HasFallback = regular != null;
    }

    public FontSystem Regular { get; }
    public FontSystem Bold { get; }
    /// <summary>Done once the worker has read the system faces that were to be read later; null when they were read at once.</summary>
    internal Task? SystemFacesRead { get; }

    /// <summary>Whether a system face backs the bundled ones (read later, it counts from when it joined).</summary>
    public bool HasFallback { get; private set; }

    /// <summary>
    /// Called before <paramref name="text"/> is measured or drawn: the system faces join as soon as they are
    /// read, and a character the bundled faces lack has them read now (or waits for the worker reading them),
    /// so it is never drawn as missing for want of them.
    /// </summary>
    public void Prepare(string text)
    {
        if (systemFaces == null || joined) return;
        if (!systemFaces.IsValueCreated)
        {
            // The text drawer breaks lines at '\n': no face is asked for it.
            bool lacking = false;
            foreach (var c in text.EnumerateRunes())
                lacking |= c.Value != '\n' && bundled!.GetGlyphId(c.Value) == null;
            if (!lacking) return;
        }
        var (regular, bold) = systemFaces.Value;
        joined = true;
        if (regular != null) Regular.AddFont(regular);
        if (bold != null) Bold.AddFont(bold);
        HasFallback = regular != null;
    }

    /// <summary>The system faces, regular and bold, each null where none can be used; a bold text keeps its weight where the subset lacks a character.</summary>
    (byte[]? regular, byte[]? bold) LoadFallbacks(IReadOnlyList<string> folders, ILog log)
    {
        // Two large files: read side by side, each also read by the rasteriser on its worker.
        var readingBold = Task.Run(() => faces.ReadAhead(LoadFallback(folders, "NotoSansCJK-Bold.ttc", log)));
        byte[]? regular = faces.ReadAhead(LoadFallback(folders, "NotoSansCJK-Regular.ttc", log));
        // The regular face is the bold text's last resort.
        return (regular, readingBold.GetAwaiter().GetResult() ?? regular);
    }

    /// <summary>
    /// Each face's glyph pages: a page is made when the first glyph needs it and another when that one
    /// is full. Making one costs its whole size on the device's thread before the first text shows, so
    /// a page holds what a few screens of text fill rather than every glyph the game might show.
    /// </summary>
    public const int GlyphPageSize = 1024;

    readonly FaceReader faces = new();

    FontSystem Make(params byte[]?[] files)
    {
        var fs = new FontSystem(new FontSystemSettings { TextureWidth = GlyphPageSize, TextureHeight = GlyphPageSize, FontLoader = faces })
        {
            DefaultCharacter = MissingCharacter,
        };
        foreach (var face in files)
            if (face != null) fs.AddFont(face);
        return fs;
    }

    /// <summary>
    /// The rasteriser's own reading of a face (it copies the whole file out of the managed heap, a large
    /// piece of work for a system face), except that a face already read on a worker is taken as it was read
    /// there, so a system face joins on the drawing thread without that work.
    /// </summary>
    sealed class FaceReader : IFontLoader, IDisposable
    {
        readonly StbTrueTypeSharpLoader rasteriser = new(new StbTrueTypeSharpSettings());
        readonly System.Collections.Concurrent.ConcurrentDictionary<byte[], IFontSource> readAhead = new(ReferenceEqualityComparer.Instance);

        /// <summary>Reads <paramref name="face"/> now, for the next <see cref="Load"/> of the same file; gives it back.</summary>
        public byte[]? ReadAhead(byte[]? face)
        {
            if (face != null) readAhead[face] = rasteriser.Load(face);
            return face;
        }

        public IFontSource Load(byte[] data) => readAhead.TryRemove(data, out var source) ? source : rasteriser.Load(data);

        /// <summary>Faces read ahead that never joined.</summary>
        public void Dispose()
        {
            foreach (var source in readAhead.Values) source.Dispose();
        }
    }

    /// <summary>
    /// The bundled face, or null when it is missing or damaged: the rasteriser trusts every offset in
    /// a font, so a damaged one would take the process down at the first text drawn.
    /// </summary>
    static byte[]? LoadBundled(string path, ILog log)
    {
        try
        {
            byte[] face = File.ReadAllBytes(path);
            string? problem = FontCheck.Problem(face);
            if (problem == null) return face;
            log.Error($"fonts: the game's font {path} is damaged ({problem}); a system font stands in for it");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"fonts: the game's font {path} cannot be read ({e.Message}); a system font stands in for it");
        }
        return null;
    }

    static byte[]? LoadFallback(IReadOnlyList<string> folders, string file, ILog log)
    {
        foreach (var folder in folders)
        {
            string path = Path.Combine(folder, file);
            if (!File.Exists(path)) continue;
            try
            {
                var face = FontCollection.ExtractFace(File.ReadAllBytes(path), "SC");
                if (face != null && FontCheck.Problem(face) is string problem)
                {
                    log.Info($"fonts: fallback {path} is damaged ({problem}); no fallback from it");
                    continue;
                }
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
        bundled?.Dispose();
        faces.Dispose();
    }
}

/// <summary>No face at all can draw the game's text.</summary>
public sealed class FontsUnavailableException : Exception
{
    public FontsUnavailableException(string message) : base(message) { }
}

/// <summary>
/// Checks a single font file's table directory: every table inside the file, each table's checksum
/// right, and the tables a face cannot be drawn without present. A file cut short or with bytes
/// changed fails here instead of inside the rasteriser.
/// </summary>
public static class FontCheck
{
    static readonly string[] required = { "cmap", "head", "hhea", "hmtx", "maxp" };

    /// <summary>What is wrong with the file, or null when it is sound.</summary>
    public static string? Problem(byte[] file)
    {
        if (file.Length < 12) return $"{file.Length} bytes is too short for a font";
        uint kind = FontBytes.U32(file, 0);
        if (kind != 0x00010000 && kind != FontBytes.Tag("OTTO") && kind != FontBytes.Tag("true"))
            return "it does not start as a font file";
        int tables = FontBytes.U16(file, 4);
        if (12 + tables * 16 > file.Length) return "its table directory runs past the end of the file";
        var seen = new HashSet<string>();
        for (int t = 0; t < tables; t++)
        {
            int r = 12 + t * 16;
            uint tag = FontBytes.U32(file, r);
            string name = FontBytes.Name(tag);
            long offset = FontBytes.U32(file, r + 8), length = FontBytes.U32(file, r + 12);
            if (offset + length > file.Length) return $"table {name} runs past the end of the file";
            if (Checksum(file, (int)offset, (int)length, tag == FontBytes.Tag("head")) != FontBytes.U32(file, r + 4))
                return $"table {name} does not match its checksum";
            seen.Add(name);
        }
        var missing = required.Where(n => !seen.Contains(n)).ToList();
        if (!seen.Contains("glyf") && !seen.Contains("CFF ")) missing.Add("glyf or CFF");
        return missing.Count == 0 ? null : $"it lacks the table(s) {string.Join(", ", missing)}";
    }

    /// <summary>The sum of the table's big-endian 32-bit words, the last one padded with zeros; the head table's own adjustment word counts as 0.</summary>
    static uint Checksum(byte[] file, int offset, int length, bool head)
    {
        uint sum = 0;
        for (int i = 0; i < length; i += 4)
        {
            if (head && i == 8) continue;
            uint word = 0;
            for (int k = 0; k < 4; k++)
                word = word << 8 | (uint)(i + k < length ? file[offset + i + k] : 0);
            sum += word;
        }
        return sum;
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
    public static byte[]? ExtractFace(byte[] file, string familyPart)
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
            string? family = FamilyName(file, (int)U32(file, 12 + i * 4));
            if (family != null && family.Contains(familyPart, StringComparison.Ordinal))
            {
                chosen = i;
                break;
            }
        }
        return Face(file, (int)U32(file, 12 + chosen * 4));
    }

    static byte[]? Face(byte[] file, int dir)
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
    static string? FamilyName(byte[] file, int dir)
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

    static uint Tag(string s) => FontBytes.Tag(s);
    static int U16(byte[] b, int i) => FontBytes.U16(b, i);
    static uint U32(byte[] b, int i) => FontBytes.U32(b, i);

    static void W32(byte[] b, int i, uint v)
    {
        b[i] = (byte)(v >> 24);
        b[i + 1] = (byte)(v >> 16);
        b[i + 2] = (byte)(v >> 8);
        b[i + 3] = (byte)v;
    }
}

/// <summary>Big-endian reads of a font file's words and tags.</summary>
static class FontBytes
{
    public static uint Tag(string s) => (uint)(s[0] << 24 | s[1] << 16 | s[2] << 8 | s[3]);
    public static string Name(uint tag) => new(new[] { (char)(tag >> 24), (char)(tag >> 16 & 0xFF), (char)(tag >> 8 & 0xFF), (char)(tag & 0xFF) });
    public static int U16(byte[] b, int i) => b[i] << 8 | b[i + 1];
    public static uint U32(byte[] b, int i) => (uint)(b[i] << 24 | b[i + 1] << 16 | b[i + 2] << 8 | b[i + 3]);
}
