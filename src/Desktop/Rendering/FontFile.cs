using System.Buffers.Binary;
using System.IO.MemoryMappedFiles;
using System.Runtime.InteropServices;

namespace TidalCatch.Desktop.Rendering;

/// <summary>
/// One font file for stb_truetype, mapped read-only: only the pages it reads for the glyphs asked
/// for become resident (a few of the fallback font's 4 MB), and the operating system can drop them
/// again. A file whose table directory reaches past its end (cut short) is read whole instead, so
/// the font code never reads past the mapping; an empty file gives no data, as raylib expects.
/// </summary>
internal sealed unsafe class FontFile : IDisposable
{
    private readonly MemoryMappedFile? _map;
    private readonly MemoryMappedViewAccessor? _view;
    private GCHandle _pinned;
    private bool _disposed;

    private FontFile(MemoryMappedFile map, MemoryMappedViewAccessor view, long length)
    {
        _map = map;
        _view = view;
        byte* start = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
        Data = start + view.PointerOffset;
        Length = (int)length;
    }

    private FontFile(byte[] bytes)
    {
        if (bytes.Length == 0) return;
        _pinned = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        Data = (byte*)_pinned.AddrOfPinnedObject();
        Length = bytes.Length;
    }

    /// <summary>The font's bytes; null for an empty file (and after <see cref="Dispose"/>).</summary>
    public byte* Data { get; private set; }
    public int Length { get; private set; }
    /// <summary>True when the file is mapped rather than read whole.</summary>
    public bool Mapped => _map != null;

    /// <summary>Opens a font file; throws FileNotFoundException naming it when it is not there.</summary>
    public static FontFile Open(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("font file missing: " + path, path);
        var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1);
        try
        {
            long length = file.Length;
            if (length == 0 || length > int.MaxValue || !TablesFit(file, length))
            {
                var bytes = new byte[length];
                file.Position = 0;
                file.ReadExactly(bytes);
                file.Dispose();
                return new FontFile(bytes);
            }
            var map = MemoryMappedFile.CreateFromFile(file, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: false);
            try { return new FontFile(map, map.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read), length); }
            catch
            {
                map.Dispose();
                throw;
            }
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>
    /// True when every table the directory lists lies inside the file. Bytes that are no font at all
    /// may pass: the font code refuses them after reading their first four.
    /// </summary>
    internal static bool TablesFit(Stream file, long length)
    {
        Span<byte> head = stackalloc byte[12];
        if (length < head.Length) return true;
        file.Position = 0;
        file.ReadExactly(head);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(head[4..]);
        if (12 + 16L * tables > length) return false;
        var directory = new byte[16 * tables];
        file.ReadExactly(directory);
        for (int i = 0; i < tables; i++)
        {
            var record = directory.AsSpan(16 * i, 16);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long size = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + size > length) return false;
        }
        return true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Data = null;
        Length = 0;
        if (_view != null)
        {
            _view.SafeMemoryMappedViewHandle.ReleasePointer();
            _view.Dispose();
        }
        _map?.Dispose();
        if (_pinned.IsAllocated) _pinned.Free();
    }
}
