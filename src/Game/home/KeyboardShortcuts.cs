using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// Desktop conveniences on the home screen: the cast key (Space unless the player chose another)
/// casts while the play button is there and no pop-up covers it; the back key (Esc) acts on the
/// top-most pop-up as its close button would (<see cref="CloseTopPopup"/>), and with no pop-up open
/// brings up the pause menu.
/// </summary>
public sealed class KeyboardShortcuts : Component
{
    /// <summary>Pop-up layers, top-most first.</summary>
    private static readonly int[] PopupLayers = [10, 6, 5];

    public override void Update()
    {
        var input = Scene.Input;
        if (input.Focus != null || SettingPanel.IsCapturingKey) return;
        var keys = input.Bindings;
        var back = keys[BoundAction.Back];
        if (input.WasKeyPressed(back))
        {
            if (CloseTopPopup() || PauseMenu.TryOpen()) input.ConsumeKey(back);
        }
        var cast = keys[BoundAction.Cast];
        if (input.WasKeyPressed(cast))
        {
            if (TryCast()) input.ConsumeKey(cast);
        }
    }

    /// <summary>
    /// The back action (Esc, and any other back key): acts on the top-most pop-up only, exactly as
    /// its own close button would. A pop-up nested in a panel (the prize wheel over the sea chart, a
    /// rules sheet) is the top-most when it is open. When that pop-up's close button is hidden or
    /// shut (the wheel while it turns) or it has none (a prize card that closes by collecting),
    /// nothing closes: a shut button says why as a tap on it would, a missing one is answered with
    /// a knock and a word; the pop-ups beneath are never reached. False when no pop-up is open.
    /// </summary>
    public static bool CloseTopPopup()
    {
        if (AdVideoLayer.Showing is { IsAlive: true } ad)
        {
            // The video's close button comes with the end of its countdown; till then Esc waits.
            if (ad.CloseButton is { } b && b.Object.ActiveInHierarchy && b.IsUsable && b.IsActiveAndEnabled) b.Click();
            return true;
        }
        var panel = TopPopupPanel();
        if (panel == null) return false;
        // The waiting overlay has no buttons: it goes by itself when the server answers.
        if (panel.GetComponent<WaitingPanel>() != null)
        {
            TapFeedback.Deny(WaitingHint);
            return true;
        }
        PressIfOpen(CloseButtonOf(TopPopupIn(panel)));
        return true;
    }

    public const string NoWayBackHint = "Choose one of the buttons to go on";
    public const string WaitingHint = "Please wait for the game server's answer";

    private static void PressIfOpen(Button? btn)
    {
        if (btn == null || !btn.Object.ActiveInHierarchy || !btn.IsActiveAndEnabled) TapFeedback.Deny(NoWayBackHint);
        else if (btn.Interactable) btn.Click();
        else btn.Press(); // out of play: it says why
    }

    /// <summary>The top-most open panel of the pop-up layers that is a pop-up (toasts, coins and guide hands are not).</summary>
    private static SceneObject? TopPopupPanel()
    {
        foreach (int n in PopupLayers)
        {
            var layer = UIManager.FindLayer(n);
            if (layer == null) continue;
            for (int i = layer.ChildCount - 1; i >= 0; i--)
            {
                var panel = layer.GetChild(i);
                if (!panel.ActiveInHierarchy || panel.IsDestroyed) continue;
                if (IsPopup(panel) || CloseButtonOf(panel) != null) return panel;
            }
        }
        return null;
    }

    /// <summary>A pop-up veils what is beneath it.</summary>
    private static bool IsPopup(SceneObject o) => o.Find("dim") is { ActiveSelf: true };

    /// <summary>The last-drawn open pop-up inside <paramref name="panel"/>, or the panel itself.</summary>
    private static SceneObject TopPopupIn(SceneObject panel)
    {
        var top = panel;
        Walk(panel, ref top);
        return top;

        static void Walk(SceneObject o, ref SceneObject top)
        {
            for (int i = 0; i < o.ChildCount; i++)
            {
                var c = o.GetChild(i);
                if (!c.ActiveSelf) continue;
                if (IsPopup(c)) top = c;
                Walk(c, ref top);
            }
        }
    }

    /// <summary>The pop-up's own close button: the last open one named like a close button outside the pop-ups nested in it.</summary>
    private static Button? CloseButtonOf(SceneObject popup)
    {
        Button? found = null;
        Walk(popup, ref found);
        return found;

        static void Walk(SceneObject o, ref Button? found)
        {
            for (int i = 0; i < o.ChildCount; i++)
            {
                var c = o.GetChild(i);
                if (!c.ActiveSelf || IsPopup(c)) continue;
                if (c.Name.Contains("close", StringComparison.OrdinalIgnoreCase) && c.GetComponent<Button>() is { } b) found = b;
                Walk(c, ref found);
            }
        }
    }

    /// <summary>Casts through the play button when it is shown and no video or pop-up is on screen.</summary>
    public static bool TryCast()
    {
        var play = HomeLinks.PlayButton();
        if (play == null || !play.IsActiveAndEnabled || !play.Object.ActiveInHierarchy || !play.Interactable) return false;
        if (AdVideoLayer.Showing is { IsAlive: true } || AnyPopupOpen()) return false;
        if (UIManager.FindUI("LoadingPanel") != null || UIManager.FindUI("WaitingPanel") != null) return false;
        play.Click();
        return true;
    }

    /// <summary>Whether the pause menu is the top-most pop-up.</summary>
    public static bool TopPopupIsPause() => TopPopupPanel() is { } p && p.GetComponent<PauseMenu>() != null;

    /// <summary>Whether any pop-up is open, on any layer (toasts, coins and guide hands are not pop-ups).</summary>
    public static bool AnyPopupOpen() => TopPopupPanel() != null || AnyOpen(5) || AnyOpen(6);

    private static bool AnyOpen(int n)
    {
        var layer = UIManager.FindLayer(n);
        if (layer == null) return false;
        for (int i = 0; i < layer.ChildCount; i++)
        {
            var c = layer.GetChild(i);
            if (c.ActiveInHierarchy && !c.IsDestroyed) return true;
        }
        return false;
    }
}
