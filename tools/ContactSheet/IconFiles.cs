using System.Buffers.Binary;
using TidalCatch.Engine;
using TidalCatch.Game.Art;

namespace TidalCatch.Tools.ContactSheet;

/// <summary>
/// The game's icon in the forms the packages need, drawn by the game's own icon code at each size:
/// PNGs for the Linux icon theme, a Windows .ico and a macOS .icns (both holding PNG images, which
/// Windows Vista and later and macOS 10.7 and later read).
/// </summary>
public static class IconFiles
{
    /// <summary>The sizes of the Linux icon theme's folders (hicolor/NxN/apps).</summary>
    public static readonly int[] ThemeSizes = [16, 32, 48, 64, 128, 256, 512];

    private static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>macOS icon types by size: the PNG-holding ones.</summary>
    private static readonly (string Type, int Size)[] IcnsTypes =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    /// <summary>Writes tidalcatch.png (256), tidalcatch-N.png for each theme size, tidalcatch.ico and tidalcatch.icns into <paramref name="folder"/>.</summary>
    public static void WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var pngs = new Dictionary<int, byte[]>();
        byte[] Png(int size) => pngs.TryGetValue(size, out var b) ? b : pngs[size] = PngCodec.Encode(GameIcon.Draw(size));
        File.WriteAllBytes(Path.Combine(folder, "tidalcatch.png"), Png(256));
        foreach (int size in ThemeSizes) File.WriteAllBytes(Path.Combine(folder, $"tidalcatch-{size}.png"), Png(size));
        File.WriteAllBytes(Path.Combine(folder, "tidalcatch.ico"), Ico(IcoSizes.Select(s => (s, Png(s))).ToArray()));
        File.WriteAllBytes(Path.Combine(folder, "tidalcatch.icns"), Icns(IcnsTypes.Select(t => (t.Type, Png(t.Size))).ToArray()));
    }

    /// <summary>An .ico file: a directory of images, each stored as PNG; a side of 256 is written as 0.</summary>
    public static byte[] Ico((int Size, byte[] Png)[] images)
    {
        using var ms = new MemoryStream();
        Span<byte> head = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(head, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(head[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(head[4..], (ushort)images.Length);
        ms.Write(head);
        int offset = 6 + 16 * images.Length;
        Span<byte> entry = stackalloc byte[16];
        foreach (var (size, png) in images)
        {
            entry.Clear();
            entry[0] = (byte)(size >= 256 ? 0 : size);
            entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);  // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            ms.Write(entry);
            offset += png.Length;
        }
        foreach (var (_, png) in images) ms.Write(png);
        return ms.ToArray();
    }

    /// <summary>An .icns file: "icns", the whole length, then each image as its type, its length (with the 8-byte head) and its PNG.</summary>
    public static byte[] Icns((string Type, byte[] Png)[] images)
    {
        int length = 8 + images.Sum(i => 8 + i.Png.Length);
        var bytes = new byte[length];
        "icns"u8.CopyTo(bytes);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(4), (uint)length);
        int at = 8;
        foreach (var (type, png) in images)
        {
            System.Text.Encoding.ASCII.GetBytes(type, bytes.AsSpan(at));
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(at + 4), (uint)(8 + png.Length));
            png.CopyTo(bytes, at + 8);
            at += 8 + png.Length;
        }
        return bytes;
    }
}
