/*
 * Runs each cast as a coroutine that shares its state with frame updates, button taps and events.
 * OnPlay leads to StartCast, which sets speeds and target depth and starts CastSequence; that
 * rolls the buff, then loops on _curState in fixed steps until Landing puts the line back. Other
 * methods influence the running loop through fields: OnDrapChange, FinishFishing and GuideDL
 * change _curSpeed or the hook, and the loop picks this up on its next step. Landing returns the
 * state to Stay, but the play button comes back only when the settle event reaches AfterSettle.
 * Start must run first, since it records the origins that each cast returns to.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// The heart of a cast: the line hanging from the boat, the play button, and the timed sequence
/// from the tap to the landing (buff roll, cast sounds, descent, the pause at the bottom, the
/// steered reel-up). Also the boat's skins, its speech bubble and the float timer.
/// </summary>
public sealed partial class LineControl : MonoSingleton<LineControl>
{
    /// <summary>
    /// A cast goes from Stay to Down, then Stop for the pause at the bottom, Up, and back to Stay.
    /// In a state other than Down or Up the loop in CastSequence just waits a frame.
    /// </summary>
    public enum LineState { Stay = 0, Down = 1, Up = 2, Stop = 3, ReStart = 4, None = 5 }

    /// <summary>Line length from which the line top follows the hook down.</summary>
    public const float DeepLine = 1800f;

    // Scene objects.
    public Button _playBtn = null!;
    public SceneObject _drogBtn = null!;
    public SceneObject _hook = null!;
    public SceneObject? _testPoint;
    public SceneObject _camera = null!;
    public SceneObject _boatAnima = null!;
    public Text? _depthText;
    /// <summary>
    /// Indexed by fixed slot: 0 and 1 during the swing, 3 and 6 on landing with a catch, 4 when the
    /// reel-up begins. An empty slot plays nothing.
    /// </summary>
    public SoundClip?[] _clips = new SoundClip?[7];
    public SceneObject? _effectShuihua;
    public SceneObject? _basketGobj;
    public SceneObject? _specilGameGobj;
    public Button? _fupiaoBtn;
    public SceneObject? _fupiao;
    public SceneObject?[] _guide = new SceneObject?[2];
    public SceneObject? _conversitonObj;
    public Text? _conversitonTxt;
    public SceneObject? _buffParent;
    /// <summary>
    /// The index is the buff number from RandomBuff(false), 0 to 2. The fourth icon appears only
    /// while the roll cycles through them all.
    /// </summary>
    public SceneObject?[] _buffObj = new SceneObject?[4];
    public SceneObject? _dlOpen, _dlOff;
    public SceneObject _lineStart = null!;
    public SceneObject _lineStop = null!;
    public Line2D? _lineRender;

    // State.
    public LineState _curState = LineState.Stay;
    /// <summary>
    /// The line itself: its height is the current line length, kept equal to _sizeDeltaY on each
    /// step.
    /// </summary>
    public SceneObject _thisRect = null!;
    public Vector2 _sizeDelta;
    public float _sizeDeltaYOrigin;
    public float _sizeDeltaY;
    public Vector2 _linePostionOrigin;
    public Vector2 _lineStartOriginPos;
    /// <summary>
    /// A line length, not a depth: it includes the resting length _sizeDeltaYOrigin, so it compares
    /// directly with _sizeDeltaY.
    /// </summary>
    public float _targetPosition;
    public float _speedDownAndUp;
    public float _speedUp;
    /// <summary>
    /// Speed of the current phase, in line length per second. Zero holds the rising line in place
    /// while the loop keeps running, until a drag restores _speedUp.
    /// </summary>
    public float _curSpeed;
    public float _camerSpeedUp;
    public bool _isFishing;
    /// <summary>
    /// True while the line is in deep mode, where the line top follows the hook sideways. Set on
    /// the way down at DeepLine and cleared on the way up.
    /// </summary>
    public bool drapModel;
    public float intervalTime = 0.2f;
    public bool finishFishingNoti;
    public bool isGguideDL;
    public float fupiaoCutDownTime;
    public int conversitonFishingCount;
    /// <summary>
    /// Starts below zero so that the first bubble stays longer: UpdateConversition hides it at 5
    /// seconds, so counting from -3 gives it 8. Later bubbles count from 0.
    /// </summary>
    public float conversitonTime = -3f;
    public float conversitonCutDownTime;
    public int contentIndex;

    public SceneObject hookRec = null!;
    public CapsuleCollider? _hookCollider;
    public SceneObject _cameraRect = null!;
    public SkeletonAnimator? _spinGraphic;

    private Sequence? _cast;
    private StyleMove _lineStartMove;
    /// <summary>
    /// Set by a drag and consumed in the next UpdateLineTop, so several drag messages in one frame
    /// start a single move.
    /// </summary>
    private bool _followPending;
    private static string[]? s_depthTexts;
    /// <summary>
    /// The table starts at -1 because ShowDepth takes one metre off, so the first steps of a
    /// descent round to -1.
    /// </summary>
    private const int DepthTextMin = -1, DepthTextMax = 2100;

    /// <summary>A small eased move of the line top, run by hand so steering allocates nothing.</summary>
    private struct StyleMove
    {
        public bool Active, MoveX;
        public Vector2 From, To;
        public float Time, Duration;
    }

    private static int VS => GameData.Instance.ViewScale;

    /// <summary>
    /// Records the resting values before anything moves. The resting length, line position and
    /// line-top position taken here are what CastSequence and Landing restore.
    /// </summary>
    protected override void Start()
    {
        _thisRect = Object;
        _sizeDelta = _thisRect.SizeDelta;
        _sizeDeltaY = _sizeDelta.Y;
        _sizeDeltaYOrigin = _sizeDelta.Y;
        _curState = LineState.Stay;
        dlPdConf = ConfigMgr.Instance.GetAllConfig<DLProduceConfig>();
        ChangeYuganSkin();
        // Must be read before EnableLine(true) parks the line at 10000, 10000; otherwise
        // EnableLine(false) would bring it back to the parking place.
        _linePostionOrigin = _thisRect.AnchoredPosition;
        EnableLine(true);
        _lineRender?.SetPointCount(2);
        _lineStartOriginPos = _lineStart.AnchoredPosition;
        hookRec = _hook;
        _hookCollider = _hook.GetComponent<CapsuleCollider>();
        if (_hookCollider != null) _hookCollider.Enabled = false;
        _cameraRect = _camera;
        _guide[0]?.SetActive(ShowGuide == 0);
        _playBtn.AddListener(OnPlay);
        _fupiaoBtn?.AddListener(OnFupiao);
        SetConversitionContent();
        EvtCenter.On(Evt.drap_msg, this, OnDrapChange);
        EvtCenter.On(Evt.settle_finsh, this, SettleFinish);
        EvtCenter.On(Evt.Guide_DL, this, GuideDL);
        EvtCenter.On(Evt.baitcout_change, this, ShowBaitLook);
        // Called once by hand, since the event reports only later changes and the bait may already
        // be empty at start.
        ShowBaitLook(null);
        DlBuff(null);
        RomdonMaxDL();
        s_depthTexts ??= BuildDepthTexts();
    }

    private static string[] BuildDepthTexts()
    {
        var a = new string[DepthTextMax - DepthTextMin + 1];
        // Index 0 holds "-1 m" and index 1 holds "0 m", so a depth i is found at i - DepthTextMin.
        for (int i = DepthTextMin; i <= DepthTextMax; i++)
            a[i - DepthTextMin] = i.ToString("n0", CultureInfo.InvariantCulture) + " m";
        return a;
    }

    private static int ShowGuide => GameData.ReadInt(GameDataKeys.SHOW_GUIDE);

    // Every frame

    public override void Update()
    {
        UpdateLineTop(Scene.Time.DeltaTime);
        DrawLine();
        UpdateFupiao(Scene.Time.DeltaTime);
        UpdateConversition(Scene.Time.DeltaTime);
    }

    /// <summary>
    /// Draws again so that moves made after Update in the same frame still show at both ends of the
    /// line.
    /// </summary>
    public override void LateUpdate() => DrawLine();

    private void DrawLine()
    {
        if (_lineRender == null) return;
        _lineRender.SetPosition(0, _lineStart.Position);
        _lineRender.SetPosition(1, _lineStop.Position);
    }

    private void UpdateLineTop(float dt)
    {
        if (_followPending)
        {
            _followPending = false;
            // Deep mode may have ended since the drag, in which case the follow is dropped. Only X
            // is eased here, because DeepLineTop sets Y on the fixed steps.
            if (drapModel) BeginLineStartMove(new Vector2(hookRec.AnchoredPosition.X, 0), intervalTime, moveX: true);
        }
        if (!_lineStartMove.Active) return;
        _lineStartMove.Time += dt;
        // A duration of zero or less counts as finished, which avoids the division and puts the
        // top on its target at once.
        float k = _lineStartMove.Duration <= 0 ? 1f : MathF.Min(1f, _lineStartMove.Time / _lineStartMove.Duration);
        float e = Easing.Evaluate(Ease.OutQuad, k);
        var cur = _lineStart.AnchoredPosition;
        var p = Vector2.Lerp(_lineStartMove.From, _lineStartMove.To, e);
        // With MoveX the current Y is kept, so this move does not undo the height written by
        // DeepLineTop.
        _lineStart.AnchoredPosition = _lineStartMove.MoveX ? new Vector2(p.X, cur.Y) : p;
        if (k >= 1f) _lineStartMove.Active = false;
    }

    private void BeginLineStartMove(Vector2 to, float duration, bool moveX)
    {
        _lineStartMove = new StyleMove
        {
            Active = true, MoveX = moveX, From = _lineStart.AnchoredPosition, To = to, Time = 0, Duration = duration,
        };
    }

    private void StopLineStartMove() => _lineStartMove.Active = false;

    // The cast

    public LineState CurState => _curState;
    public bool IsCasting => _cast is { Running: true };

    /// <summary>
    /// The look last applied. Bait changes that do not cross zero return early, so the button is
    /// regrayed only when it runs out or is refilled.
    /// </summary>
    private bool _baitLookEmpty;

    /// <summary>The play button looks out of play while there is no bait; a tap still offers bait.</summary>
    private void ShowBaitLook(object?[]? payload)
    {
        bool empty = GameData.Instance.GetFishBait() <= 0;
        if (empty == _baitLookEmpty) return;
        _baitLookEmpty = empty;
        Utils.AllToGray(_playBtn.Object, empty);
    }

    /// <summary>
    /// Casts only from Stay and with bait left. A tap in another state still hides the first guide
    /// and reports guide_1.
    /// </summary>
    private void OnPlay()
    {
        var data = GameData.Instance;
        if (_curState == LineState.Stay)
        {
            UIManager.ClosePanel<GuidePanel>();
            Utils.AnalyticsEvent("tap_click");
            if (data.GetFishBait() <= 0)
            {
                TapFeedback.Deny(null);
                UIManager.Show<BaitTips>(5);
                Utils.AnalyticsEvent("RUN_OUT");
            }
            else
            {
                StartCast();
            }
        }
        _guide[0]?.SetActive(false);
        Utils.AnalyticsEvent("guide_1");
    }

    private void StartCast()
    {
        var data = GameData.Instance;
        if (_fupiaoBtn != null) _fupiaoBtn.Interactable = false;
        var row = ConfigMgr.Instance.GetConfig<FishSchoolConfig>(data.GetLengthLevel());
        // Checked before bait, counters and state are touched, so a missing row costs the player
        // nothing. The float button, disabled just above, is enabled again.
        if (row == null)
        {
            Log.Error("no FishSchoolConfig row for length level " + data.GetLengthLevel());
            if (_fupiaoBtn != null) _fupiaoBtn.Interactable = true;
            return;
        }
        _speedDownAndUp = row.speedDownAndUp;
        _camerSpeedUp = row.speedDownAndUp;
        _speedUp = row.speedUP;
        _curSpeed = _speedDownAndUp;
        _curState = LineState.Down;
        data.SetFishBaitByTake(-1);
        // One ViewScale of line stands for ten metres. A row length of 130 gives 13 units, which
        // ShowDepth displays as about 129 m.
        _targetPosition = _sizeDeltaYOrigin + VS * (row.length / 10);
        // Applies to a length buff already set before the cast, and CastSequence adds one more
        // unit. A buff drawn during the sequence gets only that later unit.
        if (data.LenthBuff) _targetPosition += 2 * VS;
        // Counts towards dlFishingMax and the day rules in RandomBuff. CastSequence takes it back
        // for a golden-hook cast.
        dlFishingTime++;
        conversitonFishingCount++;
        data.SetTaskByID(2, 1);
        data.SetTaskByID(10, 1);
        _cast = StartSequence(CastSequence());
        // The line may go a band deeper with the length buff, and a good-hook cast goes to band 12.
        MapManager.Instance?.HoldFishPages(Math.Max(row.length / 10 + 2, 14));
        MapManager.Instance?.CreatToy();
    }

    private bool _skipCastShow;
    private int _castFrame;
    private Action? _skipCastAction;
    /// <summary>
    /// The delegate is created once and reused, so the repeated waits of the roll do not each
    /// allocate one.
    /// </summary>
    private Action _skipCast => _skipCastAction ??= () => _skipCastShow = true;

    private IEnumerator CastSequence()
    {
        var data = GameData.Instance;
        finishFishingNoti = false;
        _playBtn.Object.SetActive(false);
        HomePanel.Instance?.EnableHomePanel(true, null);
        EvtCenter.Emit(Evt.levelup_basket);

        // A tap ends the roll and the swing at once; the buff drawn below is the same either way.
        _skipCastShow = false;
        _castFrame = Scene.Time.FrameCount;
        if (data.GameModel == GameData.GameModelType.normal)
        {
            _buffParent?.SetActive(true);
            // Twenty steps of 0.1 seconds, about two seconds in all, cycling through the four
            // icons. The result is drawn only after the loop.
            for (int i = 0; i < 20 && !_skipCastShow; i++)
            {
                RandBuff(i % 4, false);
                yield return TapToSkip.Seconds(Scene, 0.1f, _skipCast, _castFrame);
            }
            int buff = RandomBuff(false);
            var map = MapManager.Instance;
            switch (buff)
            {
                case 0: data.DoubleBuff = true; break;
                case 1: data.LenthBuff = true; map?.LeveUp(null); break;
                default: data.PowerBuff = true; break;
            }
            // RandomBuff(true) must run before CreatProp, because it also sets the prop field that
            // is passed on. Only a result of 3 places dollar fish; 0 to 2 all lead to the prop.
            if (RandomBuff(true) == 3) map?.CreatDollerFish();
            else map?.CreatProp(prop);
            RandBuff(buff, false);
        }

        if (data.LenthBuff) _targetPosition += VS;
        _spinGraphic?.SetAnimation(0, "animation2", false);
        // Unskipped, the swing takes 0.35 and then 0.517 seconds. After a skip both waits fall
        // away and the two clips start together.
        if (!_skipCastShow) yield return TapToSkip.Seconds(Scene, 0.35f, _skipCast, _castFrame);
        PlayClip(0);
        if (!_skipCastShow) yield return TapToSkip.Seconds(Scene, 0.517f, _skipCast, _castFrame);
        PlayClip(1);
        if (data.PowerBuff) EvtCenter.Emit(Evt.levelup_basket);
        if (data.GameModel == GameData.GameModelType.goodHook)
        {
            EvtCenter.Emit(Evt.levelup_basket);
            // Replaces the target built from the row and the buffs: a golden hook goes to 12
            // units, about 119 m on the display, whatever the line level.
            _targetPosition = _sizeDeltaYOrigin + 12 * VS;
            MapManager.Instance?.GoodHookGame(true);
            // Cleared only once the golden cast is really under way. While it is 1, GoldenHookOwed
            // keeps the float from offering another.
            GameData.WriteInt(GameDataKeys.GOOD_HOOK_WAITING, 0);
            dlFishingTime--;
        }
        // The view follows the line down: at the bottom (which the last step may pass) its lower edge is this far under the water.
        MapManager.Instance?.PlaceFloorFor(MainGame.ScreenHeight - FishingTemplates.WaterFromTop + (_targetPosition - _sizeDeltaYOrigin) + _speedDownAndUp * GameTime.FixedDeltaTime);

        _basketGobj?.SetActive(true);
        _specilGameGobj?.SetActive(data.GameModel != GameData.GameModelType.goodHook);
        _drogBtn.SetActive(true);
        // During the first guide the drag handle stays hidden on the way down; Bottom shows it
        // again together with the drag hint.
        if (ShowGuide == 0) _drogBtn.SetActive(false);
        EnableLine(false);
        _isFishing = true;
        _lineStart.AnchoredPosition = _lineStartOriginPos;

        while (_isFishing)
        {
            if (_curState == LineState.Down)
            {
                yield return Wait.NextFixedStep;
                const float dt = GameTime.FixedDeltaTime;
                _sizeDeltaY += dt * _curSpeed;
                if (_testPoint != null) _testPoint.AnchoredPosition = new Vector2(0, -_sizeDeltaY);
                _thisRect.SizeDelta = new Vector2(_sizeDelta.X, _sizeDeltaY);
                ShowDepth();
                if (_sizeDeltaY >= DeepLine) drapModel = true;
                // Delays the pause until the camera and line top have also made this step, so they
                // stop level with the line.
                bool bottom = false;
                if (_sizeDeltaY >= _targetPosition)
                {
                    _buffParent?.SetActive(false);
                    _curState = LineState.Stop;
                    if (_depthText != null) _depthText.Value = "";
                    bottom = true;
                }
                var cam = _cameraRect.AnchoredPosition;
                _cameraRect.AnchoredPosition = new Vector2(0, cam.Y + dt * _camerSpeedUp);
                DeepLineTop();
                if (bottom)
                {
                    yield return Wait.Seconds(0.5f);
                    Bottom();
                }
            }
            else if (_curState == LineState.Up)
            {
                yield return Wait.NextFixedStep;
                // The state can change during the wait; the loop then goes round again instead of
                // shortening the line once more.
                if (_curState != LineState.Up) continue;
                DeepLineTop();
                const float dt = GameTime.FixedDeltaTime;
                float length = _sizeDeltaY - dt * _curSpeed;
                var cam = _cameraRect.AnchoredPosition;
                // Uses the same speed as the line, so the camera stays level with the hook when
                // the speed changes or drops to zero.
                _cameraRect.AnchoredPosition = new Vector2(cam.X, cam.Y - dt * _curSpeed);
                _sizeDeltaY = length;
                _thisRect.SizeDelta = new Vector2(_sizeDelta.X, _sizeDeltaY);
                if (_sizeDeltaY <= DeepLine && drapModel)
                {
                    // Leaving deep mode eases the line top back to its resting place. Both axes
                    // can be eased, since DeepLineTop no longer writes Y at this length.
                    drapModel = false;
                    _followPending = false;
                    BeginLineStartMove(_lineStartOriginPos, 0.3f, moveX: false);
                }
                if (_sizeDeltaY <= _sizeDeltaYOrigin)
                {
                    yield return Landing();
                    yield break;
                }
            }
            else
            {
                yield return null;
            }
        }
    }

    /// <summary>In deep-line mode the line top hangs two thirds of a screen above the hook.</summary>
    private void DeepLineTop()
    {
        if (finishFishingNoti)
        {
            StopLineStartMove();
            _lineStart.AnchoredPosition = Vector2.Zero;
            return;
        }
        // Y falls by as much as the line grows, which keeps the gap to the hook constant. If the
        // screen height were 1800, a length of 2000 would give 1200 - 2000 = -800.
        if (_sizeDeltaY > DeepLine)
            _lineStart.AnchoredPosition = new Vector2(_lineStart.AnchoredPosition.X, MainGame.ScreenHeight * 2f / 3f - _sizeDeltaY);
    }

    private void ShowDepth()
    {
        if (_depthText == null) return;
        // Ten metres per unit of line beyond the resting length, less one: 5 units give 49 m.
        // Depths outside the prepared table are formatted on the spot.
        float v = (_sizeDeltaY - _sizeDeltaYOrigin) / VS * 10f - 1f;
        int i = (int)MathF.Round(v, MidpointRounding.AwayFromZero);
        var texts = s_depthTexts ??= BuildDepthTexts();
        _depthText.Value = i >= DepthTextMin && i <= DepthTextMax
            ? texts[i - DepthTextMin]
            : v.ToString("n0", CultureInfo.InvariantCulture) + " m";
    }

    /// <summary>At the bottom: the hook starts catching and the line rises (held while the drag guide waits).</summary>
    private void Bottom()
    {
        _curState = LineState.Up;
        _curSpeed = _speedUp;
        _spinGraphic?.SetAnimation(0, FishermanRig.Reel, true);
        _drogBtn.SetActive(true);
        // The collider is off during the descent and goes on only here, so the hook catches on the
        // way up.
        if (_hookCollider != null) _hookCollider.Enabled = true;
        if (ShowGuide == 0)
        {
            _guide[1]?.SetActive(true);
            // Holds the line at the bottom until OnDrapChange sees the first drag, stores guide
            // step 1 and restores _speedUp.
            _curSpeed = 0;
        }
        if (_clips[4] != null) AudioManager.Instance?.PlayEffect(_clips[4], true);
    }

    /// <summary>
    /// Resets line, hook and camera in one step, then plays the landing. The state returns to Stay
    /// after 2.1 seconds, and the sequence runs 1.3 seconds more to hide the splash.
    /// </summary>
    private IEnumerator Landing()
    {
        _thisRect.LocalRotation = 0;
        _thisRect.SizeDelta = new Vector2(_sizeDelta.X, _sizeDeltaYOrigin);
        _sizeDeltaY = _sizeDeltaYOrigin;
        hookRec.AnchoredPosition = Vector2.Zero;
        StopLineStartMove();
        _lineStart.AnchoredPosition = _lineStartOriginPos;
        _cameraRect.AnchoredPosition = Vector2.Zero;
        _drogBtn.SetActive(false);
        if (_hookCollider != null) _hookCollider.Enabled = false;
        _guide[1]?.SetActive(false);

        // Read before the settlement event and kept, so the cheer, splash and sounds agree even if
        // the hook's children change meanwhile.
        bool caught = HasCatch();
        _spinGraphic?.SetAnimation(0, "animation3", false);
        if (caught) _spinGraphic?.QueueAnimation(0, FishermanRig.Cheer, false);
        EvtCenter.Emit(Evt.settlement);
        EnableLine(true);
        AudioManager.Instance?.StopEffect();

        yield return Wait.Seconds(0.4f);
        if (caught)
        {
            PlayClip(3);
            _effectShuihua?.SetActive(true);
        }
        yield return Wait.Seconds(1.7f);
        if (caught) PlayClip(6);
        _spinGraphic?.SetAnimation(0, "animation", true);
        _isFishing = false;
        _curState = LineState.Stay;
        _basketGobj?.SetActive(false);
        _specilGameGobj?.SetActive(false);
        yield return Wait.Seconds(1.3f);
        _effectShuihua?.SetActive(false);
    }

    /// <summary>Something hangs from the hook (the hook's own picture and the line end do not count).</summary>
    private bool HasCatch()
    {
        for (int i = 0; i < _hook.ChildCount; i++)
            if (_hook.GetChild(i).GetComponent<FishItem>() != null) return true;
        return false;
    }

    private void PlayClip(int index)
    {
        var clip = _clips[index];
        if (clip != null) AudioManager.Instance?.PlayEffect(clip);
    }

    /// <summary>Basket full: the rest of the way up at the descent speed, the hook no longer catches.</summary>
    public void FinishFishing()
    {
        _curSpeed = _speedDownAndUp;
        _drogBtn.SetActive(false);
        if (_hookCollider != null) _hookCollider.Enabled = false;
        _thisRect.LocalRotation = 0;
        hookRec.AnchoredPosition = Vector2.Zero;
        finishFishingNoti = true;
        MapManager.Instance?.DollerFishBuff(false);
        BeginLineStartMove(_lineStartOriginPos, 0.3f, moveX: false);
    }

    /// <summary>
    /// True shows the play button and false hides it. AtRest reads the same visibility.
    /// </summary>
    public void LockPlayBtn(bool bol) => _playBtn.Object.SetActive(bol);

    /// <summary>
    /// Stops the line for the dollar-fish guide. The flag makes the next drag restore _speedUp and
    /// report guide_5.
    /// </summary>
    public void GuideDL(object?[] payload)
    {
        _curSpeed = 0;
        isGguideDL = true;
    }

    // Steering

    public void OnDrapChange(object?[] payload)
    {
        // Expects a screen point as the first item and ignores anything else. X is clamped to the
        // screen, and the hook moves sideways only, keeping its height.
        if (payload.Length == 0 || payload[0] is not Vector2 screen) return;
        float x = Math.Clamp(screen.X, 0f, MainGame.ScreenWidth);
        var world = DrogHander.ScreenToWorld(Scene, new Vector2(x, screen.Y));
        var p = hookRec.Position;
        hookRec.Position = new Vector2(world.X, p.Y);
        if (ShowGuide == 0)
        {
            // The stored 1 is also what RandomBuff(true) looks for on a later cast to force its
            // dollar-fish flag and move the guide on to 2.
            GameData.WriteInt(GameDataKeys.SHOW_GUIDE, 1);
            _guide[1]?.SetActive(false);
            _curSpeed = _speedUp;
        }
        if (isGguideDL)
        {
            isGguideDL = false;
            _curSpeed = _speedUp;
            Utils.AnalyticsEvent("guide_5");
        }
        if (drapModel) _followPending = true;
    }

    // After the settlement

    public void SettleFinish(object?[] payload)
    {
        var home = HomePanel.Instance;
        // AfterSettle runs as the home panel's callback, or directly when there is no panel, so
        // the play button returns in both cases.
        if (home != null) home.EnableHomePanel(false, AfterSettle);
        else AfterSettle();
    }

    private void AfterSettle()
    {
        var data = GameData.Instance;
        MapManager.Instance?.HoldFishPages(-1);
        _playBtn.Object.SetActive(true);
        if (_fupiaoBtn != null) _fupiaoBtn.Interactable = true;
        // The buffs are cleared here rather than in Landing, so they still hold while the catch is
        // being settled.
        data.LenthBuff = false;
        data.PowerBuff = false;
        data.DoubleBuff = false;
        // A golden hook bought while the line was out is the cast that comes next.
        if (GameData.ReadInt(GameDataKeys.GOOD_HOOK_WAITING) == 1 && data.GameModel == GameData.GameModelType.normal)
            data.GameModel = GameData.GameModelType.goodHook;
        // StartCast adds one per cast, so the boat speaks after the fourth. A bubble shown by the
        // timer sets the count to 4, so four more casts, up to 8, pass before the next.
        if (conversitonFishingCount % 4 == 0)
        {
            SetConversitionContent();
            conversitonFishingCount = 0;
        }
    }

    /// <summary>The line rests at the boat, the play button up: no cast is under way.</summary>
    public bool AtRest => _playBtn.Object.ActiveSelf && _curState == LineState.Stay;

    /// <summary>true parks the line out of sight; false puts it back under the rod.</summary>
    public void EnableLine(bool bol) => _thisRect.AnchoredPosition = bol ? new Vector2(10000, 10000) : _linePostionOrigin;

    /// <summary>Shows buff icon <paramref name="index"/> only; with <paramref name="finish"/> hides all four.</summary>
    public void RandBuff(int index, bool finish)
    {
        for (int i = 0; i < _buffObj.Length; i++) _buffObj[i]?.SetActive(!finish && i == index);
    }

    public void DlBuff(object?[]? payload)
    {
        _dlOff?.SetActive(true);
        _dlOpen?.SetActive(false);
    }
}
