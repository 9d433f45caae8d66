using System.Buffers.Binary;
using System.Text;
using Vexaldin.Game.Content;

namespace Vexaldin.Desktop.Cli;

/// <summary>
/// --write-icons: the game's icon as the files the installers want: PNGs for the Linux icon themes, a Windows
/// .ico and a macOS .icns. Both containers hold PNG images (Windows Vista and macOS 10.7 on read them).
/// </summary>
public static class IconFiles
{
    /// <summary>The sizes written as vexaldin-N.png.</summary>
    public static readonly int[] PngSizes = { 16, 24, 32, 48, 64, 128, 256, 512 };

    /// <summary>The sizes inside vexaldin.ico.</summary>
    public static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };

    /// <summary>The entries of vexaldin.icns: the PNG types and the pixels each holds (the @2x types twice the point size).</summary>
    public static readonly (string Type, int Pixels)[] IcnsEntries =
    {
        ("icp4", 16), ("ic11", 32), ("icp5", 32), ("ic12", 64), ("icp6", 64),
        ("ic07", 128), ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024),
    };

    /// <summary>Writes every file into <paramref name="dir"/> (made when missing) and returns their paths.</summary>
    public static IReadOnlyList<string> Write(string dir)
    {
        Directory.CreateDirectory(dir);
        var pngs = new Dictionary<int, byte[]>();
        byte[] PngOf(int size)
        {
            if (!pngs.TryGetValue(size, out var png))
            {
                pngs[size] = png = GameIcon.Png(size);
            }
            return png;
        }
        var written = new List<string>();
        void Put(string name, byte[] bytes)
        {
            var path = Path.Combine(dir, name);
            File.WriteAllBytes(path, bytes);
            written.Add(path);
        }
        foreach (var size in PngSizes)
        {
            Put($"vexaldin-{size}.png", PngOf(size));
        }
        Put("vexaldin.ico", Ico(IcoSizes.Select(s => (s, PngOf(s))).ToList()));
        Put("vexaldin.icns", Icns(IcnsEntries.Select(e => (e.Type, PngOf(e.Pixels))).ToList()));
        return written;
    }

    /// <summary>The command: the paths written, one a line, and status 0; a folder that cannot be written is one line and status 2.</summary>
    public static int WriteCommand(string dir)
    {
        try
        {
            foreach (var path in Write(dir))
            {
                Console.Out.WriteLine(path);
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"vexaldin: cannot write the icons into {dir}: {e.Message}");
            return 2;
        }
    }

    /// <summary>An .ico of PNG images: the directory (6 bytes, then 16 a picture), the pictures after it.</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0); // reserved
        w.Write((ushort)1); // an icon, not a cursor
        w.Write((ushort)images.Count);
        var offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            // 256 is written as 0: the byte holds 1 to 255
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // planes
            w.Write((ushort)32); // bits a pixel
            w.Write((uint)png.Length);
            w.Write((uint)offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images)
        {
            w.Write(png);
        }
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>An .icns: 'icns' and the whole length, then each entry's type, length (with its 8 header bytes) and PNG; big-endian.</summary>
    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> entries)
    {
        var length = 8 + entries.Sum(e => 8 + e.Png.Length);
        var bytes = new byte[length];
        var at = 0;
        void Header(string type, int n)
        {
            Encoding.ASCII.GetBytes(type, bytes.AsSpan(at, 4));
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(at + 4, 4), (uint)n);
            at += 8;
        }
        Header("icns", length);
        foreach (var (type, png) in entries)
        {
            if (type.Length != 4)
            {
                throw new ArgumentException($"an icns type has four letters, not '{type}'");
            }
            Header(type, 8 + png.Length);
            png.CopyTo(bytes, at);
            at += png.Length;
        }
        return bytes;
    }
}
