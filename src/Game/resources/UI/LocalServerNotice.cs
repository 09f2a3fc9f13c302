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

    /// <summary>The ribbon over the bottom edge of a frame of the given size; nothing unless the server is local.</summary>
    public static SceneObject? OnBottomEdge(SceneObject frame, Vector2 frameSize) =>
        Add(frame, new Vector2(0, -frameSize.Y / 2 - 8));

    public static SceneObject? Add(SceneObject parent, Vector2 at)
    {
        if (!GameServices.Config.LocalServer) return null;
        var ribbon = UiKit.Image(parent, Name, ArtPaths.Ui("ribbon"), Size, at, sliced: true);
        if (ribbon.Sprite == null) ribbon.Color = ArtStyle.ButtonRed.Bottom;
        UiKit.Label(ribbon.Object, "Text", Text, new Vector2(Size.X - 180, 84), new Vector2(0, 5), 30,
            ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonRed.Rim);
        return ribbon.Object;
    }
}
