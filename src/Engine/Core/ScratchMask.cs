using System.Numerics;

namespace TidalCatch.Engine;

/// <summary>
/// The coverage of a scratch-off card: a grid of cells, each 0 (scratched off) to 255 (covered).
/// Progress is the scratched share of the cells; every change that moves it sends a notice.
/// Positions are in the mask's own units, (0,0) bottom-left to (Width, Height) top-right.
/// </summary>
public sealed class ScratchMask
{
    private readonly byte[] _cover;
    private int _clearedCells;

    public ScratchMask(float width, float height, int cellsX, int cellsY)
    {
        Width = width;
        Height = height;
        CellsX = cellsX;
        CellsY = cellsY;
        _cover = new byte[cellsX * cellsY];
        CoverAll();
    }

    public float Width { get; }
    public float Height { get; }
    public int CellsX { get; }
    public int CellsY { get; }
    /// <summary>Row 0 is the top row, as textures expect.</summary>
    public ReadOnlySpan<byte> Coverage => _cover;
    /// <summary>Bumped on every change so a back end knows to refresh its texture.</summary>
    public int Version { get; private set; }
    /// <summary>Scratched share, 0 to 1.</summary>
    public float Progress => _cover.Length == 0 ? 1f : (float)_clearedCells / _cover.Length;
    /// <summary>Picture shown where the card is still covered.</summary>
    public Sprite? CoverSprite { get; set; }
    public Color CoverColor { get; set; } = new(180, 186, 196);
    /// <summary>Called with the new progress whenever it changes.</summary>
    public event Action<float>? ProgressChanged;

    /// <summary>Scratches a round brush of <paramref name="radius"/> centred at <paramref name="at"/>.</summary>
    public void Erase(Vector2 at, float radius)
    {
        float cw = Width / CellsX, ch = Height / CellsY;
        int x0 = Math.Max(0, (int)((at.X - radius) / cw)), x1 = Math.Min(CellsX - 1, (int)((at.X + radius) / cw));
        int y0 = Math.Max(0, (int)((at.Y - radius) / ch)), y1 = Math.Min(CellsY - 1, (int)((at.Y + radius) / ch));
        bool changed = false;
        float r2 = radius * radius;
        for (int cy = y0; cy <= y1; cy++)
        for (int cx = x0; cx <= x1; cx++)
        {
            float dx = (cx + 0.5f) * cw - at.X, dy = (cy + 0.5f) * ch - at.Y;
            if (dx * dx + dy * dy > r2) continue;
            int i = (CellsY - 1 - cy) * CellsX + cx;
            if (_cover[i] == 0) continue;
            _cover[i] = 0;
            _clearedCells++;
            changed = true;
        }
        if (changed) Changed();
    }

    public void RevealAll() => Fill(0);
    public void CoverAll() => Fill(255);
    public void Reset() => CoverAll();

    private void Fill(byte value)
    {
        int before = _clearedCells;
        Array.Fill(_cover, value);
        _clearedCells = value == 0 ? _cover.Length : 0;
        if (before != _clearedCells || Version == 0) Changed();
    }

    private void Changed()
    {
        Version++;
        ProgressChanged?.Invoke(Progress);
    }
}
