using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Game.Art;
using TidalCatch.Game.UI;

namespace TidalCatch.Game;

/// <summary>
/// Object templates of the fishing scene: the scene root with the boat, the line, the sea column
/// and the cast HUD; the bands, fish, toys, decorations, dollar fish, props and effects.
/// </summary>
public static partial class FishingTemplates
{
    public const string RootPath = "Prefab/Root";
    public const string MapItemPath = "Prefab/maps/MapItem";
    public const string BubbleColumnPath = "Prefab/maps/qipao";
    public const string DecoPrefix = "Prefab/maps/Zhuangshi_";
    public const string FishPrefix = "Prefab/fishes/";
    public const string CollectPrefix = "Prefab/collect/";
    public const string BoatPrefix = "Prefab/boat/";
    public const string DollerFishPath = "Prefab/dollerGame/dollerFish";
    public const string PropPrefix = "Prefab/prop/";
    public const string GoldPopPath = "Prefab/effect/getItem";
    public const string HookBubblesPath = "Prefab/effect/yaogouQipao";

    /// <summary>Height of the first background picture above its water line.</summary>
    public const float SkyAboveWater = 786f;
    /// <summary>Water line of the sea view below the top of the screen: the sky picture then reaches the top edge.</summary>
    public const float WaterFromTop = SkyAboveWater;
    /// <summary>Bands this far outside the view still draw (fish poke out of their band).</summary>
    public const float CullMargin = 240f;
    /// <summary>The boat's place left of centre, and the rod tip relative to the boat on the water line.</summary>
    public const float BoatX = -150f;
    public static readonly Vector2 RodTip = new(202f, 308f);
    /// <summary>Line length at rest: the hook hangs just under the water.</summary>
    public const float LineRest = 370f;

    public static void Register(TemplateLibrary t)
    {
        t.Register(RootPath, BuildRoot);
        t.Register(MapItemPath, BuildBand);
        t.Register(BubbleColumnPath, BuildBubbleColumn);
        for (int i = 0; i < 5; i++)
        {
            int n = i;
            t.Register(DecoPrefix + n, p => BuildDeco(p, n));
        }
        for (int id = 1; id <= ArtPaths.FishCount; id++)
        {
            int fish = id;
            t.Register(FishPrefix + fish, p => BuildFish(p, fish));
        }
        for (int id = ArtPaths.FirstToy; id <= ArtPaths.LastToy; id++)
        {
            int toy = id;
            t.Register(CollectPrefix + toy, p => BuildToy(p, toy));
        }
        foreach (var r in ArtPaths.RodSkins)
        {
            string rod = r;
            t.Register(BoatPrefix + rod, p => BuildBoat(p, rod));
        }
        t.Register(DollerFishPath, BuildDollerFish);
        t.Register(PropPrefix + 1, p => BuildProp(p, 1));
        t.Register(PropPrefix + 2, p => BuildProp(p, 2));
        t.Register(GoldPopPath, BuildGoldPop);
        t.Register(HookBubblesPath, BuildHookBubbles);
    }

    private static Sprite? Sprite(SceneObject o, string path) => o.Scene.Assets.Sprites.Get(path);

    private static SceneObject TopNode(SceneObject parent, string name, Vector2 size, Vector2 pos, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent);
        o.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        o.Pivot = pivot ?? new Vector2(0.5f, 1f);
        o.SizeDelta = size;
        o.AnchoredPosition = pos;
        return o;
    }

    private static Image Picture(SceneObject parent, string name, string path, Vector2 fallbackSize, Vector2 pos, Color fallback, float maxWidth = 0)
    {
        var sprite = Sprite(parent, path);
        var size = sprite?.NativeSize ?? fallbackSize;
        if (maxWidth > 0 && size.X > maxWidth) size *= maxWidth / size.X;
        var img = UiKit.Image(parent, name, path, size, pos, sprite == null ? fallback : null);
        img.PreserveAspect = false;
        return img;
    }
}
