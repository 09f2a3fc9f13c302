using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Game.Art;

namespace TidalCatch.Game.UI;

/// <summary>
/// The ribbon the cash, redemption and prize screens carry when the game runs its own server:
/// nothing won there is real money, and the player must not think otherwise.
/// </summary>
public static class LocalServerNotice
{
    public const string Text = "This is a local game server:\nno money is paid out.";
    public const string Name = "localServerNotice";
    public static readonly Vector2 Size = new(820, 124);

    /// <summary>The width of the ribbon beside a button in a frame's lower left corner (the odds button).</summary>
    public const float BesideCornerButtonWidth = 720;

    /// <summary>
    /// The ribbon over the bottom edge of a frame of the given size; nothing unless the server is
    /// local. <paramref name="width"/> and <paramref name="x"/> move it aside for a corner button.
    /// </summary>
    public static SceneObject? OnBottomEdge(SceneObject frame, Vector2 frameSize, float x = 0, float? width = null) =>
        Add(frame, new Vector2(x, -frameSize.Y / 2 - 8), width);

    public static SceneObject? Add(SceneObject parent, Vector2 at, float? width = null)
    {
        if (!GameServices.Config.LocalServer) return null;
        var size = new Vector2(width ?? Size.X, Size.Y);
        var ribbon = UiKit.Image(parent, Name, ArtPaths.Ui("ribbon"), size, at, sliced: true);
        if (ribbon.Sprite == null) ribbon.Color = ArtStyle.ButtonRed.Bottom;
        UiKit.Label(ribbon.Object, "Text", Text, new Vector2(size.X - 150, 96), new Vector2(0, 5), 36,
            ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonRed.Rim);
        return ribbon.Object;
    }
}
