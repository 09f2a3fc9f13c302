using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// Plays the game without a pointer: the d-pad, the stick, Tab and the arrows move a focus ring
/// over the buttons of the top-most pop-up (or of the home screen while the line rests), A and
/// Enter press the focused button or cast when nothing is focused, B acts as Esc, Start pauses. During a cast
/// nothing is focused, so the same stick and arrows steer the hook.
/// </summary>
public sealed class PadFocus : Component
{
    /// <summary>Pop-up layers, top-most first.</summary>
    private static readonly int[] PopupLayers = [10, 6, 5];
    private static readonly UiAction[] Moves = [UiAction.Up, UiAction.Down, UiAction.Left, UiAction.Right, UiAction.Next, UiAction.Previous];
    private readonly List<Button> _probe = new();

    public FocusNavigator Navigator { get; } = new();

    protected override void Awake()
    {
        var ring = Object.AddComponent<FocusRing>();
        ring.Navigator = Navigator;
    }

    public override void Update()
    {
        var input = Scene.Input;
        if (input.Focus != null) return;
        if (SettingPanel.IsCapturingKey)
        {
            // The keyboard answers a key button's wait; any button of a pad gives it up.
            for (var a = UiAction.Up; a <= UiAction.Menu; a++)
                if (input.WasDeviceActionPressed(a)) { SettingPanel.Instance?.CancelCapture(); input.ConsumeAction(a); }
            return;
        }
        DropHiddenFocus();
        FollowGuide();

        if (input.WasActionPressed(UiAction.Back))
        {
            input.ConsumeAction(UiAction.Back);
            Navigator.Clear();
            // The same as Esc: the top-most pop-up's own close button.
            KeyboardShortcuts.CloseTopPopup();
        }
        bool confirm = input.WasActionPressed(UiAction.Confirm);
        if (input.WasActionPressed(UiAction.Menu))
        {
            input.ConsumeAction(UiAction.Menu);
            // Start: the pause menu with nothing open, back out of it over it, a confirm over any other pop-up.
            if (PauseMenu.Showing && KeyboardShortcuts.TopPopupIsPause()) { Navigator.Clear(); KeyboardShortcuts.CloseTopPopup(); }
            else if (!PauseMenu.TryOpen()) confirm = true;
            else Navigator.Clear();
        }
        if (confirm)
        {
            var scope = Scope();
            Navigator.Validate(scope);
            if (Navigator.Focused != null) Navigator.Confirm();
            else if (!KeyboardShortcuts.TryCast() && scope != null) Navigator.Move(scope, UiAction.Next);
            input.ConsumeAction(UiAction.Confirm);
        }
        for (int i = 0; i < Moves.Length; i++)
        {
            var a = Moves[i];
            if (!input.WasActionPressed(a)) continue;
            var scope = Scope();
            if (scope == null) continue; // mid-cast the arrows steer
            // Up and down with no button that way scroll the pop-up's list (the odds, the album).
            if (!Navigator.Move(scope, a) && a is UiAction.Up or UiAction.Down) ScrollList(scope, a == UiAction.Down ? 1 : -1);
            input.ConsumeAction(a);
        }
    }

    private SceneObject? _guided;

    /// <summary>A guide's hand that shows up pointing at a button brings the focus to that button.</summary>
    private void FollowGuide()
    {
        var guide = GuidePanel.Exists ? GuidePanel.Instance : null;
        var target = guide is { IsAlive: true } g && g.Object.ActiveInHierarchy && g.Showing ? g.Target : null;
        if (target == _guided) return;
        if (target?.GetComponent<Button>() is not { } b) { _guided = target; return; }
        // A button still growing in or under another pop-up is tried again on the next frames.
        if (!b.IsActiveAndEnabled || !FocusNavigator.Reachable(b)) return;
        var scope = Scope();
        if (scope == null || !FocusNavigator.IsUnder(b.Object, scope)) return;
        _guided = target;
        Navigator.Focus(b);
    }

    private readonly List<ScrollView> _lists = new();

    /// <summary>Scrolls the first shown list of the scope that can still move that way.</summary>
    private void ScrollList(SceneObject scope, int steps)
    {
        _lists.Clear();
        scope.GetComponentsInChildren(_lists, includeInactive: false);
        foreach (var list in _lists)
            if (list.Object.ActiveInHierarchy && list.ScrollSteps(steps * 2)) return;
    }

    /// <summary>A focus that a new pop-up covered, or that went away, is dropped.</summary>
    private void DropHiddenFocus()
    {
        var f = Navigator.Focused;
        if (f == null) return;
        if (!f.IsAlive || !f.Object.ActiveInHierarchy || !FocusNavigator.Reachable(f)) Navigator.Clear();
    }

    /// <summary>
    /// What the focus moves over: the video layer, else the top-most pop-up with a button, else the
    /// whole screen while the line rests at the boat; none during a cast.
    /// </summary>
    public SceneObject? Scope()
    {
        if (AdVideoLayer.Showing is { IsAlive: true } ad) return ad.Object;
        foreach (int n in PopupLayers)
        {
            var layer = UIManager.FindLayer(n);
            if (layer == null) continue;
            for (int i = layer.ChildCount - 1; i >= 0; i--)
            {
                var panel = layer.GetChild(i);
                if (panel.IsDestroyed || !panel.ActiveInHierarchy) continue;
                _probe.Clear();
                panel.GetComponentsInChildren(_probe, includeInactive: false);
                if (_probe.Count > 0) return panel;
                // A veil without buttons (the waiting overlay, the loading screen) holds the focus back.
                if (panel.GetComponentInChildren<Image>() is { RaycastTarget: true }) return null;
            }
        }
        var line = LineControl.Exists ? LineControl.Instance : null;
        if (line != null && line._curState != LineControl.LineState.Stay) return null;
        return Scene.Find("Canvas");
    }
}
