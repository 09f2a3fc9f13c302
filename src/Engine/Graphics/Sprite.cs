using System.Numerics;

namespace TidalCatch.Engine;

/// <summary>Pixel rectangle inside an atlas page.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>Nine-slice borders in source pixels (left, bottom, right, top); zero means a plain sprite.</summary>
public readonly record struct SpriteBorder(float Left, float Bottom, float Right, float Top)
{
    public bool IsZero => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
}

/// <summary>
/// A registered picture. Until the library is packed, <see cref="Page"/> is -1 and the pixels
/// live in <see cref="Source"/>; after packing, <see cref="Rect"/> locates it in an atlas page.
/// </summary>
public sealed class Sprite
{
    private PixelImage? _source;
    private DeflatedPicture? _deflated;
    private readonly SpriteLibrary _library;

    internal Sprite(SpriteLibrary library, string path, PixelImage source, Vector2 pivot, SpriteBorder border, float pixelsPerUnit)
        : this(library, path, source.Width, source.Height, pivot, border, pixelsPerUnit) => _source = source;

    /// <summary>A drawn picture kept deflated until it is packed.</summary>
    internal Sprite(SpriteLibrary library, string path, DeflatedPicture source, Vector2 pivot, SpriteBorder border, float pixelsPerUnit)
        : this(library, path, source.Width, source.Height, pivot, border, pixelsPerUnit) => _deflated = source;

    /// <summary>A picture whose pixels lie only in its packed page (read from a cache), read back when asked for.</summary>
    internal Sprite(SpriteLibrary library, string path, int width, int height, Vector2 pivot, SpriteBorder border, float pixelsPerUnit)
    {
        _library = library;
        Path = path;
        PixelWidth = width;
        PixelHeight = height;
        Pivot = pivot;
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Path { get; }
    /// <summary>The picture's own pixels; after the library let them go (they live on as a texture), read back on demand.</summary>
    public PixelImage Source => _source ??= _deflated?.Inflate() ?? _library.ReadBack(this);

    internal bool HoldsPixels => _source != null;
    internal void DropPixels() => _source = null;
    internal void ShareOnce(PixelImage pixels) => _source ??= pixels;

    /// <summary>What pictures registered under several paths share: their deflated copy, else their pixels.</summary>
    internal object PixelsKey => (object?)_deflated ?? Source;

    /// <summary>Writes the picture's deflated copy straight to its place in a page (<paramref name="pageWidth"/> pixels wide).</summary>
    internal void InflateInto(Span<byte> page, int pageWidth)
    {
        if (_deflated == null) throw new InvalidOperationException($"{Path} holds no deflated copy");
        _deflated.InflateInto(page, pageWidth, Rect.X, Rect.Y);
    }

    /// <summary>After packing: keeps <paramref name="pixels"/> (null: none, read back from the page when asked for) and lets the deflated copy go.</summary>
    internal void Packed(PixelImage? pixels)
    {
        _source = pixels;
        _deflated = null;
    }
    /// <summary>Normalised pivot, (0,0) bottom-left, (0.5,0.5) centre.</summary>
    public Vector2 Pivot { get; }
    public SpriteBorder Border { get; }
    /// <summary>Source pixels per canvas unit; 1 by default, so native size equals pixel size.</summary>
    public float PixelsPerUnit { get; }
    /// <summary>The group whose own pages hold this picture (see <see cref="SpriteLibrary.Hold"/>); null for the shared pages.</summary>
    public string? Group { get; internal init; }
    public int Page { get; internal set; } = -1;
    public PixelRect Rect { get; internal set; }
    /// <summary>Texture coordinates in the page, u0/v0 top-left, u1/v1 bottom-right.</summary>
    public Vector4 Uv { get; internal set; }

    public int PixelWidth { get; }
    public int PixelHeight { get; }
    public Vector2 NativeSize => new(PixelWidth / PixelsPerUnit, PixelHeight / PixelsPerUnit);

    public override string ToString() => Path;
}
