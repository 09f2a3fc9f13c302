/*
 * Builds the object trees for everything that lives in or floats over the sea. Each builder takes
 * a parent, hangs a new object under it, adds the behaviour components, fills in their fields and
 * returns the top object; Register ties each one to a template path and supplies the id, rod or
 * prop number. Sprites are looked up through the parent's scene, and fixed sizes and colours take
 * over where a picture is missing, so a template still builds without its art. Fish, toys, the
 * dollar fish and props all carry FishItem and are told apart by the flags set here.
 */
using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Game.Art;
using TidalCatch.Game.UI;

namespace TidalCatch.Game;

// Bands, fish, toys, decorations, the boat, the dollar fish, the props and the catch effects.
public static partial class FishingTemplates
{
    /// <summary>
    /// TopNode's default pivot is the top centre, so a zero position lines the band's top edge up
    /// with its parent's top edge.
    /// </summary>
    private static SceneObject BuildBand(SceneObject parent)
    {
        var band = TopNode(parent, "Map", new Vector2(1080, 800), Vector2.Zero);
        var label = UiKit.Label(band, "depth", "", new Vector2(260, 60), Vector2.Zero, 34, new Color(255, 255, 255, 150), TextAnchor.MiddleLeft, bold: true);
        // Both anchors go to the band's top left corner, so the position set next is counted from
        // there: 340 to the right and 24 down.
        label.Object.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        // Clear of the home screen's left column.
        label.Object.AnchoredPosition = new Vector2(340, -24);
        label.BestFit = false;
        var item = band.AddComponent<MapItem>();
        item._depth = label;
        return band;
    }

    private static SceneObject BuildFish(SceneObject parent, int id)
    {
        var row = ConfigMgr.Instance.GetConfig<FishConfig>(id);
        // The middle swim frame is preferred and the single picture is the second choice.
        // Whichever is found supplies both the body sprite and the size; with neither, the fish is
        // a coloured 170 x 100 box.
        var mid = Sprite(parent, ArtPaths.FishFrame(id, 1)) ?? Sprite(parent, ArtPaths.Fish(id));
        var size = mid?.NativeSize ?? new Vector2(170, 100);
        // Both axes shrink by the same factor, so a 400 x 200 picture becomes 320 x 160 and keeps
        // its shape.
        if (size.X > 320) size *= 320 / size.X;
        var fish = new SceneObject("fish" + id, parent) { SizeDelta = size };
        // Without a config row the comparison is false, so an unknown id still gives a plain fish,
        // with zero gold and exp below.
        bool special = row?.isSpecial == 1;
        if (special)
        {
            // Added before the body so that it is drawn behind it, and a quarter larger so that it
            // shows around the edges.
            var glow = UiKit.Image(fish, "glow", ArtPaths.FishGlow(id), size * 1.25f, Vector2.Zero, ArtStyle.Glow.WithAlpha(0.5f));
            glow.PreserveAspect = false;
            glow.Object.AddComponent<FishGlow>();
        }
        // The fallback hue is the fraction left of id * 0.137, so neighbouring ids differ: fish 10
        // gives 1.37 and hue 0.37. With a sprite, null is passed and no tint is asked for.
        var body = UiKit.Image(fish, "body", mid?.Path, size, Vector2.Zero, mid == null ? ArtStyle.Hsv(id * 0.137f % 1f, 0.55f, 0.95f) : null);
        body.PreserveAspect = false;
        body.Object.Stretch();
        var col = fish.AddComponent<CapsuleCollider>();
        col.Direction = CapsuleDirection.Horizontal;
        // The collider is smaller than the picture, 256 x 112 for a 320 x 160 fish, so the outer
        // edges do not count as a touch.
        col.Size = size * new Vector2(0.8f, 0.7f);
        var item = fish.AddComponent<FishItem>();
        item._image = body;
        item._collider = col;
        // A frame that is not found leaves a null in its place, so the array keeps three entries
        // and its order.
        item._frames = [Sprite(parent, ArtPaths.FishFrame(id, 0)), Sprite(parent, ArtPaths.FishFrame(id, 1)), Sprite(parent, ArtPaths.FishFrame(id, 2))];
        item.id = id;
        item._gold = row?.gold ?? 0;
        item.exp = row?.exp ?? 0;
        item.isSpecil = row?.isSpecial ?? 0;
        item.horOrver = row?.horOrver ?? 0;
        // Bigger fish cruise slower; each kind keeps its own pace.
        item._speed = 70f + (id * 37 % 60) - MathF.Min(30f, size.X / 12f);
        return fish;
    }

    private static SceneObject BuildToy(SceneObject parent, int id)
    {
        var toy = new SceneObject("toy" + id, parent) { SizeDelta = new Vector2(150, 150) };
        var halo = UiKit.Image(toy, "halo", ArtPaths.SoftGlow, new Vector2(220, 220), Vector2.Zero, ArtStyle.Glow.WithAlpha(0.4f));
        halo.PreserveAspect = false;
        // One turn takes six seconds; linear easing keeps the speed even where one loop meets the
        // next.
        halo.Object.TweenRotate(360f, 6f).SetEase(Ease.Linear).SetLoops(-1);
        var body = UiKit.Image(toy, "body", ArtPaths.Toy(id), new Vector2(150, 150), Vector2.Zero, ArtStyle.Hsv(id * 0.21f % 1f, 0.5f, 1f));
        var col = toy.AddComponent<CapsuleCollider>();
        col.Size = new Vector2(130, 130);
        var item = toy.AddComponent<FishItem>();
        item._image = body;
        item._collider = col;
        // This flag separates a toy from a fish, since ids alone do not say which kind of item it
        // is. A toy stands still and is worth one exp.
        item.isToy = true;
        item.id = id;
        item.exp = 1;
        item._speed = 0;
        return toy;
    }

    private static SceneObject BuildDeco(SceneObject parent, int n)
    {
        var sprite = Sprite(parent, ArtPaths.Deco(n));
        var size = sprite?.NativeSize ?? new Vector2(260, 320);
        // Even numbers go left and odd ones right. The node is anchored to the parent's top edge
        // but has its pivot at its own bottom, so the decoration stands on that edge and rises
        // above it.
        var deco = TopNode(parent, "Zhuangshi_" + n, size, new Vector2(n % 2 == 0 ? -380 : 380, 0), new Vector2(0.5f, 0f));
        var img = deco.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = sprite != null ? Color.White : new Color(40, 90, 80, 140);
        img.RaycastTarget = false;
        deco.AddComponent<GravityController>();
        return deco;
    }

    private static SceneObject BuildBubbleColumn(SceneObject parent)
    {
        var column = TopNode(parent, "qipao", new Vector2(200, 900), Vector2.Zero, new Vector2(0.5f, 0f));
        column.AnchoredPosition = new Vector2(420, 0);
        // The fixed seed gives the same bubbles on every build. Each bubble draws its size first
        // and then its sideways offset, so adding or reordering draws changes all the bubbles
        // after it.
        var rnd = new SeededRandom(7);
        for (int i = 0; i < 12; i++)
        {
            float s = 14 + rnd.RandFloat(0, 26);
            var b = UiKit.Image(column, "b" + i, ArtPaths.Bubble, new Vector2(s, s), new Vector2(rnd.RandFloat(-70, 70), 0), new Color(220, 245, 255, 130));
            b.PreserveAspect = false;
        }
        column.AddComponent<BubbleRise>();
        return column;
    }

    private static SceneObject BuildBoat(SceneObject parent, string rod)
    {
        var lib = parent.Scene.Assets.Sprites;
        var boat = new SceneObject("boat" + rod, parent) { SizeDelta = new Vector2(420, 420) };
        var rig = UiKit.Node(boat, "rig", new Vector2(420, 420));
        var wake = UiKit.Image(rig, "wake", ArtPaths.Wake, new Vector2(460, 60), new Vector2(0, -6), new Color(255, 255, 255, 110));
        wake.PreserveAspect = false;
        // Back to front: the wheelhouse or mast, the fisherman with the rod in his hands, the hull.
        // The boat's layers are rows of the whole boat picture, whose centre sits at (0, 60).
        float boatTop = 60 + BoatArt.HullH / 2f;
        // The fallback colour is fully transparent, so a missing cabin picture shows nothing
        // instead of a box.
        var cabin = Picture(rig, "cabin", ArtPaths.BoatCabin(1), new Vector2(BoatArt.HullW, BoatArt.CabinLayerH), new Vector2(0, boatTop - BoatArt.CabinLayerH / 2f), new Color(0, 0, 0, 0));
        var man = FishermanRig.Build(rig);
        var rodImg = Picture(rig, "rod", ArtPaths.Rod(rod), new Vector2(240, 170), new Vector2(96, 235), ArtStyle.TextDark);
        // The rod turns about its handle, which sits at (-106, -65) from the picture's centre.
        rodImg.Object.Pivot = new Vector2(14f / 240f, 20f / 170f);
        rodImg.Object.AnchoredPosition = FishermanRig.RodHandle;
        // Has to run after the rod is added and before the hull is: the front part then covers the
        // rod, and the hull covers both.
        man.Front.Object.SetAsLastSibling();
        float hullH = BoatArt.HullH - BoatArt.HullLayerTop;
        var hull = Picture(rig, "body", ArtPaths.BoatHull(1), new Vector2(BoatArt.HullW, hullH), new Vector2(0, boatTop - BoatArt.HullLayerTop - hullH / 2f), Color.Hex("#b07a48"));
        // The line is 150 long, so a centre 75 below RodTip puts its upper end on the tip.
        var idleLine = UiKit.Image(rig, "idleLine", null, new Vector2(3, 150), new Vector2(RodTip.X, RodTip.Y - 75), new Color(250, 250, 250, 200));
        Picture(idleLine.Object, "hook", ArtPaths.Hook, new Vector2(30, 50), new Vector2(0, -90), ArtStyle.InkSoft, 30);

        var button = new SceneObject("Button", boat) { SizeDelta = new Vector2(360, 320), AnchoredPosition = new Vector2(0, 120) };
        // An invisible image gives the button an area to press; with no target graphic there is
        // nothing for it to tint.
        var hit = button.AddComponent<Image>();
        hit.Color = new Color(0, 0, 0, 0);
        button.AddComponent<Button>().TargetGraphic = null;

        var anim = boat.AddComponent<SkeletonAnimator>();
        // These slot names are the keys of the skin parts below, so the two must stay the same.
        anim.AddSlot("body", hull);
        anim.AddSlot("cabin", cabin);
        anim.AddSlot("rod", rodImg);
        for (int b = 1; b <= ArtPaths.BoatSkins; b++)
        {
            // Missing art is handled per part: the hull falls back to the first boat's sprite, the
            // cabin entry becomes null, and the rod is left out of the skin. Rod "2" on boat 3
            // makes the skin "2-3".
            var parts = new Dictionary<string, Sprite?>
            {
                ["body"] = lib.Get(ArtPaths.BoatHull(b)) ?? hull.Sprite,
                ["cabin"] = lib.Get(ArtPaths.BoatCabin(b)),
            };
            if (lib.Get(ArtPaths.Rod(rod)) is { } r) parts["rod"] = r;
            anim.AddSkin(rod + "-" + b, parts);
        }
        FishermanRig.AddAnimations(anim, man, rig, rodImg.Object, idleLine.Object);
        return boat;
    }

    private static SceneObject BuildDollerFish(SceneObject parent)
    {
        // Unlike BuildFish, the native width is not capped, and speed and direction are fixed
        // numbers, not taken from FishConfig.
        var size = Sprite(parent, ArtPaths.DollarFishFrame(1))?.NativeSize ?? new Vector2(180, 110);
        var fish = new SceneObject("dollerFish", parent) { SizeDelta = size };
        var bg = new SceneObject("bg", fish) { SizeDelta = new Vector2(520, 520) };
        bg.Tag = "guide";
        var bgImg = bg.AddComponent<Image>();
        bgImg.Sprite = Sprite(parent, ArtPaths.DollarFishBg);
        bgImg.Color = bgImg.Sprite != null ? Color.White : new Color(255, 240, 120, 60);
        bgImg.RaycastTarget = false;
        var bgCol = bg.AddComponent<CapsuleCollider>();
        bgCol.Size = new Vector2(480, 480);
        var mask = UiKit.Image(bg, "mask", ArtPaths.DollarFishMask, new Vector2(520, 520), Vector2.Zero, new Color(0, 0, 0, 90));
        mask.Object.SetActive(false);
        // The backdrop starts switched off together with its own larger collider. The mask inside
        // is off separately, so turning the backdrop on does not bring the mask with it.
        bg.SetActive(false);
        var body = UiKit.Image(fish, "body", ArtPaths.DollarFishFrame(1), size, Vector2.Zero, ArtStyle.Dollar);
        body.PreserveAspect = false;
        var col = fish.AddComponent<CapsuleCollider>();
        col.Direction = CapsuleDirection.Horizontal;
        col.Size = size * new Vector2(0.8f, 0.7f);
        var item = fish.AddComponent<FishItem>();
        item._image = body;
        item._collider = col;
        item._frames = [Sprite(parent, ArtPaths.DollarFishFrame(0)), Sprite(parent, ArtPaths.DollarFishFrame(1)), Sprite(parent, ArtPaths.DollarFishFrame(2))];
        item.isDollerFish = true;
        item.horOrver = 1;
        item._speed = 60;
        return fish;
    }

    /// <summary>
    /// Prop 1 is the scratch card and 2 the lucky prize, the two numbers Register passes. Any other
    /// number would get the prize picture with neither flag set.
    /// </summary>
    private static SceneObject BuildProp(SceneObject parent, int prop)
    {
        var obj = new SceneObject("prop" + prop, parent) { SizeDelta = new Vector2(150, 150) };
        var body = UiKit.Image(obj, "body", prop == 1 ? ArtPaths.PropScratch : ArtPaths.PropPrize, new Vector2(150, 150), Vector2.Zero, prop == 1 ? ArtStyle.GiftCard : ArtStyle.Diamond);
        var col = obj.AddComponent<CapsuleCollider>();
        col.Size = new Vector2(130, 130);
        var item = obj.AddComponent<FishItem>();
        item._image = body;
        item._collider = col;
        item.isScratchCard = prop == 1;
        item.isLuckPrize = prop == 2;
        item.isToy = false;
        item.horOrver = 1;
        item._speed = 40;
        return obj;
    }

    private static SceneObject BuildGoldPop(SceneObject parent)
    {
        var pop = new SceneObject("getItem", parent) { SizeDelta = new Vector2(280, 90) };
        pop.AddComponent<CanvasGroup>();
        var icon = Picture(pop, "icon_1", ArtPaths.Icon("coin"), new Vector2(70, 70), new Vector2(-95, 0), ArtStyle.Gold, 70);
        // Starts hidden, so the pop shows only its text until the object handed over as _icon is
        // switched on.
        icon.Object.SetActive(false);
        var txt = UiKit.Label(pop, "Text", "", new Vector2(200, 80), new Vector2(40, 0), 54, ArtStyle.GoldLight, TextAnchor.MiddleLeft, bold: true, outline: ArtStyle.TextOutline);
        txt.BestFit = false;
        var rise = pop.AddComponent<GoldPop>();
        rise._text = txt;
        rise._icon = icon.Object;
        return pop;
    }

    private static SceneObject BuildHookBubbles(SceneObject parent)
    {
        var fx = new SceneObject("yaogouQipao", parent) { SizeDelta = new Vector2(200, 200) };
        // Uses the game's shared random source, so each burst differs, unlike the seeded bubble
        // column.
        var rnd = GameServices.Random;
        const int n = 6;
        var bubbles = new Image[n];
        var from = new Vector2[n];
        var rise = new float[n];
        for (int i = 0; i < n; i++)
        {
            float s = 16 + rnd.RandFloat(0, 20);
            var b = UiKit.Image(fx, "b" + i, ArtPaths.Bubble, new Vector2(s, s), new Vector2(rnd.RandFloat(-60, 60), rnd.RandFloat(-40, 20)), new Color(220, 245, 255, 160));
            b.PreserveAspect = false;
            bubbles[i] = b;
            // Entry i of the three arrays describes the same bubble: its image, its starting place
            // and its rise of 160 to 240. They must stay equal in length and order.
            from[i] = b.Object.AnchoredPosition;
            rise[i] = 160 + rnd.RandFloat(0, 80);
        }
        var play = fx.AddComponent<HookBubbles>();
        play._bubbles = bubbles;
        play._from = from;
        play._rise = rise;
        play.Lifetime = 1.1f;
        return fx;
    }
}
