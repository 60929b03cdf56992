using System.Buffers.Binary;
using System.Text;

namespace Homestand.IconMaker;

/// <summary>The icon containers, each a list of PNG pictures behind a small directory.</summary>
public static class IconFiles
{
    /// <summary>
    /// A Windows .ico: a six-byte header, one sixteen-byte entry a picture (a side of 256 is written as 0),
    /// then the pictures, here PNG files, which Windows reads in icons since Vista.
    /// </summary>
    public static byte[] Ico(IEnumerable<(int Size, byte[] Png)> pictures)
    {
        var list = pictures.ToList();
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)list.Count);
        int offset = 6 + 16 * list.Count;
        foreach (var (size, png) in list)
        {
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in list) w.Write(png);
        return stream.ToArray();
    }

    /// <summary>
    /// A macOS .icns: "icns" and the file's length, then per picture its four-letter type and its length
    /// (both lengths big-endian and counting their own eight bytes), then the PNG.
    /// </summary>
    public static byte[] Icns(IEnumerable<(string Type, byte[] Png)> pictures)
    {
        var list = pictures.ToList();
        using var stream = new MemoryStream();
        void Head(string type, int length)
        {
            stream.Write(Encoding.ASCII.GetBytes(type));
            Span<byte> n = stackalloc byte[4];
            BinaryPrimitives.WriteInt32BigEndian(n, length);
            stream.Write(n);
        }
        Head("icns", 8 + list.Sum(p => 8 + p.Png.Length));
        foreach (var (type, png) in list)
        {
            Head(type, 8 + png.Length);
            stream.Write(png);
        }
        return stream.ToArray();
    }
}
