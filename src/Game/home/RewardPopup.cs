using System.Globalization;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// What the small reward pop-ups (offline earnings, the online profit pot, a task's and a sign-in
/// day's reward) have in common: an amount on a plate, a plain collect, a video button that pays
/// <see cref="VideoMultiplier"/> times as much (a grey stand-in while no video is ready), a close
/// button, and one payout per offer whatever ends first: a button, the video's reward arriving
/// late, or the game quitting with the offer open.
/// </summary>
public abstract class RewardPopup<T> : MonoSingleton<T> where T : RewardPopup<T>, new()
{
    /// <summary>How many times the amount a watched video pays.</summary>
    public const int VideoMultiplier = 3;

    public Button? _closeBtn, _adCollectBtn;
    /// <summary>The animated video button, shown while a video is ready.</summary>
    public SceneObject? _btnAnimator;
    public SceneObject? _frame;

    /// <summary>True once this offer has been paid, or handed on to be paid: nothing pays it again.</summary>
    protected bool Collected { get; private set; }

    /// <summary>The plain collect button.</summary>
    protected abstract Button? CollectButton { get; }
    /// <summary>The grey stand-in shown in place of the video button while no video is ready.</summary>
    protected abstract SceneObject? NoVideoButton { get; }
    /// <summary>The text of the amount on the plate.</summary>
    protected abstract Text? AmountText { get; }
    /// <summary>The video placement whose readiness the video button follows.</summary>
    protected abstract AdPosition VideoReadyAt { get; }

    /// <summary>Pressing the plain collect button.</summary>
    protected abstract void OnCollect();
    /// <summary>Pressing the video button (usually through <see cref="PlayVideo"/>).</summary>
    protected abstract void OnAdCollect();

    /// <summary>Whether the game quitting with this offer still open pays it (see <see cref="PayOnQuit"/>).</summary>
    protected virtual bool PaysOnQuit => true;
    /// <summary>Credits the plain amount at once: the game is quitting with the offer open, its video perhaps playing.</summary>
    protected abstract void PayOnQuit();

    protected override void OnAwake()
    {
        _closeBtn?.AddListener(OnClose);
        _adCollectBtn?.AddListener(OnAdCollect);
        CollectButton?.AddListener(OnCollect);
        RefreshAdButton();
        GameServices.App.Quitting += QuitWithOfferOpen;
    }

    protected override void OnDestroy() => GameServices.App.Quitting -= QuitWithOfferOpen;

    protected override void Start()
    {
        if (_frame != null) Utils.DoPanelAnimi(_frame, 0.3f);
    }

    public override void Update() => RefreshAdButton();

    private void RefreshAdButton()
    {
        bool noAd = !HomeLinks.IsAdLoaded(VideoReadyAt);
        if (NoVideoButton is { } grey && grey.ActiveSelf != noAd) grey.SetActive(noAd);
        if (_btnAnimator != null && _btnAnimator.ActiveSelf == noAd) _btnAnimator.SetActive(!noAd);
    }

    private void QuitWithOfferOpen()
    {
        if (Collected || !PaysOnQuit) return;
        Collected = true;
        PayOnQuit();
    }

    /// <summary>Closing pays nothing: the reward stays where it came from.</summary>
    protected virtual void OnClose()
    {
        AudioManager.Click();
        DestorySelf();
    }

    /// <summary>A fresh offer in this pop-up: it can be paid again.</summary>
    protected void NewOffer() => Collected = false;

    /// <summary>Takes the offer's one payout: false when it was already taken.</summary>
    protected bool TakePayout()
    {
        if (Collected) return false;
        Collected = true;
        return true;
    }

    /// <summary>
    /// Plays the video of (<paramref name="at"/>, <paramref name="placement"/>); <paramref name="rewarded"/>
    /// runs when it rewards, and must take its payout through <see cref="TakePayout"/>, since the
    /// video may end after the offer was collected plainly.
    /// </summary>
    protected void PlayVideo(AdPosition at, int placement, bool countClick, Action rewarded)
    {
        AudioManager.Click();
        HomeLinks.ShowRewardedAd(at, placement, rewarded);
        if (countClick)
            Utils.AnalyticsEvent("ad_click", new Dictionary<string, string> { ["id"] = placement.ToString(CultureInfo.InvariantCulture) });
    }

    /// <summary><paramref name="amount"/> as a watched video pays it, held within an int.</summary>
    protected static int Boosted(int amount) => (int)Math.Min(int.MaxValue, (long)VideoMultiplier * amount);

    /// <summary>Writes the amount on the plate, its icon a coin or, for dollars, a dollar note.</summary>
    protected void ShowAmount(string text, bool dollars = false)
    {
        if (AmountText is not { } amount) return;
        amount.Value = text;
        if (amount.Object.Parent?.Find("coin")?.GetComponent<Image>() is { } icon
            && Scene.Assets.Sprites.Get(Art.ArtPaths.Icon(dollars ? "dollar" : "coin")) is { } sprite)
            icon.Sprite = sprite;
    }
}
