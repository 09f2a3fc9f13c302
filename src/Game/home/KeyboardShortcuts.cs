using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// Desktop conveniences on the home screen: Space casts while the play button is there and no
/// pop-up covers it; Esc presses the close button of the top-most pop-up.
/// </summary>
public sealed class KeyboardShortcuts : Component
{
    /// <summary>Pop-up layers, top-most first.</summary>
    private static readonly int[] PopupLayers = [10, 6, 5];

    public override void Update()
    {
        var input = Scene.Input;
        if (input.Focus != null) return;
        if (input.WasKeyPressed(Key.Escape))
        {
            if (CloseTopPopup()) input.ConsumeKey(Key.Escape);
        }
        if (input.WasKeyPressed(Key.Space))
        {
            if (TryCast()) input.ConsumeKey(Key.Space);
        }
    }

    /// <summary>Presses the close button of the top-most open pop-up; false when none has one.</summary>
    public static bool CloseTopPopup()
    {
        foreach (int n in PopupLayers)
        {
            var layer = UIManager.FindLayer(n);
            if (layer == null) continue;
            for (int i = layer.ChildCount - 1; i >= 0; i--)
            {
                var panel = layer.GetChild(i);
                if (!panel.ActiveInHierarchy || panel.IsDestroyed) continue;
                var close = panel.FindDeep("closeBtn");
                var btn = close?.GetComponent<Button>();
                if (btn == null || !close!.ActiveInHierarchy || !btn.Interactable) continue;
                btn.Click();
                return true;
            }
        }
        return false;
    }

    /// <summary>Casts through the play button when it is shown and nothing modal is open.</summary>
    public static bool TryCast()
    {
        var play = HomeLinks.PlayButton();
        if (play == null || !play.IsActiveAndEnabled || !play.Object.ActiveInHierarchy || !play.Interactable) return false;
        if (AnyOpen(5) || AnyOpen(6) || UIManager.FindUI("LoadingPanel") != null || UIManager.FindUI("WaitingPanel") != null) return false;
        play.Click();
        return true;
    }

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
