/*
 * Builds the out-of-bait pop-up and the float bonus pop-up as object trees, each with its panel
 * component wired to the parts it drives. Register ties both builders to their UI paths. Each one
 * makes a root and a frame, fills the frame, and adds the panel component last, when the parts it
 * refers to exist. Both get their video button, its grey cover and its hint from VideoButton, and
 * differ in how they wire the cover.
 */
using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Game.Art;

namespace TidalCatch.Game.UI;

/// <summary>Templates of the boat screen's two pop-ups: out of bait, and the float bonus.</summary>
public static class BoatPopupTemplates
{
    public static void Register(TemplateLibrary t)
    {
        t.Register("UI/BaitTips", BuildBaitTips);
        t.Register("UI/GoldHookPanel", BuildGoldHook);
    }

    /// <summary>A video button with its "no video yet" cover and a pulsing hint.</summary>
    private static (Button Button, SceneObject NoAds, SceneObject Hint) VideoButton(SceneObject parent, string label, Vector2 pos)
    {
        // The button's own label is left empty because the icon and a narrower text beside it are
        // added as children.
        var btn = UiKit.Button(parent, "freeBtn", "yellow", "", new Vector2(560, 150), pos);
        UiKit.Image(btn.Object, "video", ArtPaths.Icon("video"), new Vector2(90, 90), new Vector2(-190, 4));
        UiKit.Label(btn.Object, "txt", label, new Vector2(380, 110), new Vector2(40, 4), 52, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonYellow.LabelOutline);
        var hint = UiKit.Image(btn.Object, "hint", ArtPaths.Sparkle, new Vector2(80, 80), new Vector2(240, 50));
        hint.Object.TweenScale(1.3f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);
        // Same place and size as the button and added after it, so when shown it hides the button
        // and takes the taps itself. It is a sibling, not a child, so it can be switched
        // independently.
        var cover = UiKit.Image(parent, "noAds", ArtPaths.Ui("button_grey"), new Vector2(560, 150), pos, sliced: true);
        // Without the picture the cover would have no grey of its own, so the button style's
        // colour is used.
        if (cover.Sprite == null) cover.Color = ArtStyle.ButtonGrey.Bottom;
        cover.RaycastTarget = true;
        UiKit.Label(cover.Object, "txt", "Video loading…", new Vector2(500, 110), new Vector2(0, 4), 46, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonGrey.LabelOutline);
        cover.Object.SetActive(false);
        return (btn, cover.Object, hint.Object);
    }

    private static SceneObject BuildBaitTips(SceneObject parent)
    {
        var root = UiKit.PanelRoot(parent, "BaitTips");
        var frame = UiKit.PopupFrame(root, new Vector2(880, 940), "Out of bait!", out var close);
        // Everything but the dollar row, moved together when that row is not offered.
        var body = UiKit.Node(frame, "body", new Vector2(880, 940));
        UiKit.Image(body, "bait", ArtPaths.BaitIcon, new Vector2(220, 220), new Vector2(0, 220));
        UiKit.Label(body, "ask", "Your bait box is empty. Get more bait to keep fishing!", new Vector2(740, 140), new Vector2(0, 40), 42, ArtStyle.TextDark);
        // Parented to the body, so the button and its cover shift along with the text; the dollar
        // button below hangs on the frame and stays where it is.
        var (free, noAds, hint) = VideoButton(body, "+10 bait", new Vector2(0, -130));
        var doller = UiKit.Button(frame, "dollerBtn", "green", "", new Vector2(560, 140), new Vector2(0, -310));
        UiKit.Image(doller.Object, "icon", ArtPaths.Icon("dollar"), new Vector2(80, 80), new Vector2(-200, 4));
        var price = UiKit.Label(doller.Object, "price", "", new Vector2(420, 100), new Vector2(40, 4), 46, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonGreen.LabelOutline);
        // The price is filled in later and its length is not known here, so the text is fitted to
        // the 420 x 100 box.
        price.BestFit = true;
        var panel = root.AddComponent<BaitTips>();
        panel._frame = frame;
        panel._body = body;
        panel._closeBtn = close;
        panel._freeBtn = free;
        panel._noAds = noAds;
        panel._btnAnimator = hint;
        panel._dollerBtn = doller;
        panel._dollerTxt = price;
        return root;
    }

    private static SceneObject BuildGoldHook(SceneObject parent)
    {
        var root = UiKit.PanelRoot(parent, "GoldHookPanel");
        var frame = UiKit.PopupFrame(root, new Vector2(880, 960), "Lucky float!", out var close);
        var goodHook = UiKit.Node(frame, "goodHook", new Vector2(800, 500), new Vector2(0, 130));
        UiKit.Image(goodHook, "icon", ArtPaths.GoodHook, new Vector2(260, 260), new Vector2(0, 90));
        UiKit.Label(goodHook, "txt", "Golden hook: your next cast sinks to 120 m, deep into rare waters!", new Vector2(740, 160), new Vector2(0, -140), 40, ArtStyle.TextDark);
        var goldOffer = UiKit.Node(frame, "gold", new Vector2(800, 500), new Vector2(0, 130));
        UiKit.Image(goldOffer, "icon", ArtPaths.GoldPile, new Vector2(260, 260), new Vector2(0, 90));
        var contents = UiKit.Label(goldOffer, "contents", "", new Vector2(600, 120), new Vector2(0, -120), 80, ArtStyle.GoldDark, bold: true, outline: ArtStyle.TextLight);
        UiKit.Label(goldOffer, "txt", "Watch a short video to haul it in!", new Vector2(740, 80), new Vector2(0, -215), 40, ArtStyle.InkSoft);
        // Both offers sit in the same place, so only one may be active at a time; the golden hook
        // is the one showing at first.
        goldOffer.SetActive(false);
        // Belongs to the frame and not to either offer, so the same button serves whichever one is
        // showing.
        var (ad, noAd, hint) = VideoButton(frame, "Claim", new Vector2(0, -300));
        SharedPanelTemplates.OddsButton(frame, new Vector2(-340, -425), OddsSheets.Float);
        var panel = root.AddComponent<GoldHookPanel>();
        panel._frame = frame;
        panel._closeBtn = close;
        panel._adBtn = ad;
        // Here the cover becomes a button as well, so the panel can react to a press on it;
        // BaitTips gets the plain object.
        panel._noadBtn = noAd.AddComponent<Button>();
        panel._btnAnimator = hint;
        // The order matters to anything that picks by index: 0 is the golden hook and 1 is the
        // gold, whose amount goes in _contents.
        panel._models = [goodHook, goldOffer];
        panel._contents = contents;
        return root;
    }
}
