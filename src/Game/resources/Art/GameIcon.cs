/*
 * Draws the icon on a 128-unit grid: sky and sea in a rounded tile, then the line and hook, then
 * fish 1 at rest, with the white rim last so that it lies over the tile's edge.
 */
using TidalCatch.Engine;
using TidalCatch.Engine.Raster;

namespace TidalCatch.Game.Art;

/// <summary>The program's icon (window, desktop entry): a fish on the line in the first map's sea.</summary>
public static class GameIcon
{
    public static PixelImage Draw(int size = 256)
    {
        var img = new PixelImage(size, size);
        var c = new RasterCanvas(img);
        // At the default size of 256 the factor is 2, so the tile from 4 to 124 covers pixels 8 to
        // 248.
        c.Scale(size / 128f);
        var mood = ArtStyle.Maps[0];
        var tile = new VectorPath().AddRoundRect(4, 4, 120, 120, 26);
        c.Fill(tile, Paint.Vertical(4, 124, mood.SkyTop, mood.Sea3));
        c.FillRoundRect(4, 44, 120, 80, 26, Paint.Vertical(44, 124, mood.Sea0, mood.Sea3));
        c.FillRect(4, 44, 120, 30, Paint.Vertical(44, 74, mood.Sea0, mood.Sea1));
        c.StrokeLine(4, 45, 124, 45, 2, Color.White.WithAlpha(0.45f));
        c.StrokeLine(92, 7, 92, 84, 2f, Color.White.WithAlpha(0.9f));
        c.Stroke(new VectorPath().MoveTo(92, 82).QuadTo(92, 92, 84, 90), 3, Color.Hex("#d8dde6"));
        c.Save();
        c.Translate(62, 86);
        FishArt.DrawAtRest(c, 1, 40);
        c.Restore();
        c.Stroke(tile, 5, Color.White);
        return img;
    }
}
