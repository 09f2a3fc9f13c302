using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Game.Art;

namespace TidalCatch.Game.UI;

/// <summary>The level-up banner: rays, three stars, "LEVEL UP!", the level and what it opened.</summary>
public static class LevelUpTemplates
{
    public static void Register(TemplateLibrary t) => t.Register("UI/LevelUpPanel", Build);

    private static SceneObject Build(SceneObject parent)
    {
        var root = UiKit.PanelRoot(parent, "LevelUpPanel");
        // High on the screen, clear of the pop-ups and the flying coins in the middle, and under
        // the bait counter and the level bar, which stay readable above its stars.
        var banner = UiKit.Node(root, "banner", new Vector2(900, 700), new Vector2(0, 340));
        // In a wide window it is drawn larger, still under the counters. What must clear them is
        // the stars, the ribbon and the plate (the light and the turning rays behind may reach
        // under the counters): an empty stand-in of that span is what the zoom measures.
        var span = UiKit.Node(root, "span", new Vector2(900, 590), banner.AnchoredPosition + new Vector2(0, 5));
        root.AddComponent<WideZoom>().Set(span, WideZoom.CountersHeight).MaxZoom = 1.35f;
        // A warm light behind the ribbon lifts it off the busy scene.
        var glow = UiKit.Image(banner, "glow", ArtPaths.SoftGlow, new Vector2(1000, 560), new Vector2(0, 30), ArtStyle.Glow.WithAlpha(0.75f));
        glow.PreserveAspect = false;
        if (glow.Sprite == null) glow.Color = Color.Clear;
        glow.Object.TweenScale(1.06f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);
        var rays = UiKit.Image(banner, "rays", ArtPaths.Rays, new Vector2(900, 900), Vector2.Zero, ArtStyle.Glow.WithAlpha(0.8f));
        if (rays.Sprite == null) rays.Color = Color.Clear;
        rays.Object.TweenRotate(360, 8f).SetEase(Ease.Linear).SetLoops(-1);
        // Sparkles twinkling round the stars.
        Vector2[] sparkAt = [new(-330, 120), new(330, 110), new(-250, 250), new(260, 240), new(-400, -20), new(400, -30)];
        for (int k = 0; k < sparkAt.Length; k++)
        {
            var spark = UiKit.Image(banner, "sparkle" + k, ArtPaths.Sparkle, new Vector2(k < 2 ? 90 : 64, k < 2 ? 90 : 64), sparkAt[k]);
            if (spark.Sprite == null) { spark.Object.Destroy(); continue; }
            spark.Object.LocalScale = new Vector2(0.7f, 0.7f);
            spark.Object.TweenScale(1.15f, 0.45f + k * 0.07f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true).SetDelay(k * 0.1f);
        }
        for (int k = 0; k < 3; k++)
        {
            float size = k == 1 ? 190 : 140;
            var star = UiKit.Image(banner, "star" + k, ArtPaths.Ui("star_on"), new Vector2(size, size), new Vector2((k - 1) * 170, k == 1 ? 190 : 150));
            if (star.Sprite == null) star.Color = ArtStyle.Star;
            star.Object.LocalRotation = (k - 1) * -14f;
            star.Object.TweenScale(1.12f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true).SetDelay(k * 0.12f);
        }
        var ribbon = UiKit.Image(banner, "ribbon", ArtPaths.Ui("ribbon"), new Vector2(760, 170), new Vector2(0, 0), sliced: true);
        if (ribbon.Sprite == null) ribbon.Color = ArtStyle.ButtonRed.Bottom;
        UiKit.Label(ribbon.Object, "title", "LEVEL UP!", new Vector2(640, 120), new Vector2(0, 14), 84, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonRed.LabelOutline);
        var plate = UiKit.Image(banner, "plate", ArtPaths.Ui("tips_bg"), new Vector2(700, 200), new Vector2(0, -180), sliced: true);
        plate.Color = new Color(10, 24, 50, 210);
        var level = UiKit.Label(banner, "level", "Level 2", new Vector2(700, 100), new Vector2(0, -140), 76, ArtStyle.Gold, bold: true, outline: ArtStyle.TextOutline);
        var unlock = UiKit.Label(banner, "unlock", "", new Vector2(860, 70), new Vector2(0, -230), 42, ArtStyle.TextLight, bold: true, outline: ArtStyle.Ink);
        var panel = root.AddComponent<LevelUpPanel>();
        panel._banner = banner;
        panel._level = level;
        panel._unlock = unlock;
        panel._clip = root.Scene.Assets.Sounds.Get(GameSounds.LevelUp);
        return root;
    }
}
