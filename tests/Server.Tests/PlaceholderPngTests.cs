using TidalCatch.Engine;

namespace TidalCatch.Server.Tests;

public class PlaceholderPngTests
{
    /// <summary>
    /// The server writes the winners' pictures itself; they must stay the files the game's own
    /// PNG code reads and writes (same pixels, same bytes), so nothing a player sees changes.
    /// </summary>
    [Fact]
    public void WinnersPicturesReadBackAsDrawnAndMatchTheGamesOwnWriter()
    {
        var board = new WinnersBoard();
        for (int n = 1; n <= WinnersBoard.PictureCount; n++)
        {
            byte[] png = board.PictureBytes(n)!;
            var read = PngCodec.Decode(png);
            Assert.Equal((240, 180), (read.Width, read.Height));
            Assert.Equal(WinnersBoard.Picture(n), read.Rgba);
            Assert.Equal(PngCodec.Encode(read), png);
        }
        Assert.NotEqual(WinnersBoard.Picture(1), WinnersBoard.Picture(2));
    }

    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(2, 2, 15)]
    public void PixelsThatDoNotFitTheSizeAreRefused(int width, int height, int bytes) =>
        Assert.Throws<ArgumentException>(() => PngWriter.Encode(width, height, new byte[bytes]));
}
