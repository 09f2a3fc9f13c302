using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// A press that does nothing still answers: a greyed or locked button says why in a floating
/// message (its <see cref="Button.BlockedHint"/>) with a soft knock.
/// </summary>
public sealed class TapFeedback : Component
{
    protected override void Awake() => Scene.Input.BlockedPress += OnBlocked;

    protected override void OnDestroy() => Scene.Input.BlockedPress -= OnBlocked;

    private void OnBlocked(Button b) => Deny(b.BlockedHint);

    /// <summary>The knock, and the reason when there is one.</summary>
    public static void Deny(string? why)
    {
        var audio = AudioManager.Instance;
        audio?.PlayEffect(audio.Clip("denied"));
        if (!string.IsNullOrEmpty(why)) Utils.ShowTips(why);
    }
}
