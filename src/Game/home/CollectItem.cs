using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// One card of the album (a fish or a toy). The template wires the children once; the album fills
/// them from the item's row and the player's collection.
/// </summary>
public sealed class CollectItem : Component
{
    /// <summary>The picture ("fish"), inside <see cref="PictureBox"/>, which scales it to fit the card.</summary>
    public Image? Picture;
    public SceneObject? PictureBox;
    public Text? NameText;
    public Text? DepthText;
    public SceneObject? D1, D2;
    public Button? RedDotBtn;
    public int Id;

    /// <summary>Loads the picture at its own size and scale, then shrinks the box so it fits the card.</summary>
    public void SetPicture(Sprite? sprite, float[] localScale)
    {
        if (Picture == null) return;
        Picture.Sprite = sprite;
        Picture.SetNativeSize();
        var scale = localScale.Length >= 2 ? new Vector2(localScale[0], localScale[1]) : Vector2.One;
        Picture.Object.LocalScale = scale;
        if (PictureBox != null) FitBox(PictureBox, Picture.Object.SizeDelta * Vector2.Abs(scale));
    }

    /// <summary>Scales a box so content of the given size fits inside it, growing it at most <paramref name="maxScale"/>×.</summary>
    public static void FitBox(SceneObject box, Vector2 content, float maxScale = 1.2f)
    {
        if (content.X <= 0 || content.Y <= 0) { box.LocalScale = Vector2.One; return; }
        float k = MathF.Min(maxScale, MathF.Min(box.SizeDelta.X / content.X, box.SizeDelta.Y / content.Y));
        box.LocalScale = new Vector2(k, k);
    }
}
