/*
 * Shows one of four winners' lists, chosen by curPage, in two shared scroll areas: text rows for
 * pages 0 and 1, picture posts for pages 2 and 3. Init and the page toggles both end in InitPanel,
 * which passes the matching GameData list to a refresh method. Rows are reused through Row, and
 * the template is copied only when a list needs more. Posts also queue their pictures in
 * imgRequestList, which the RequestImg sequence works through in batches.
 */
using System.Collections;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// The four winners' lists of the run, one per page: lucky-bonus and cash-out lines, prize-center
/// and free-raffle posts with their pictures, and a jump to the feature each page is about.
/// </summary>
public sealed class PrizeWallPanel : MonoSingleton<PrizeWallPanel>
{
    public const int Pages = 4;
    public const int PicturesPerPost = 3;
    public const float BatchSeconds = 2f;
    public const int BatchSize = 9;
    /// <summary>Largest size of the full-size picture view, in canvas units.</summary>
    public static readonly System.Numerics.Vector2 MaxPicture = new(1000, 1500);

    public Button? _closeBtn, _jumpToBtn;
    public Button?[] _togglesBtn = new Button?[Pages];
    public SceneObject?[] _togglesOn = new SceneObject?[Pages];
    public Text? _jumpText;
    public string[] jumpToText = new string[Pages];
    public SceneObject? _cashScroll, _cashTrans, _cashItem;
    public SceneObject? _prizeScroll, _prizwTrans, _prizeItem;
    public SceneObject? _imgShow;
    public Image? _showImg;
    public Button? _imgShowBtn;

    /// <summary>
    /// -1 means no page chosen yet; InitPanel turns this and other out-of-range values into 0
    /// before indexing with it.
    /// </summary>
    public int curPage = -1;
    public bool isClick = true;
    /// <summary>
    /// RequestImg reads this by index while it runs, so change it only after that sequence is
    /// stopped.
    /// </summary>
    public List<ImgRequest> imgRequestList = new();
    public Sequence? requestCorutine;

    protected override void OnAwake()
    {
        _closeBtn?.AddListener(() => { AudioManager.Click(); DestorySelf(); });
        _jumpToBtn?.AddListener(JumpClick);
        for (int i = 0; i < _togglesBtn.Length; i++)
        {
            // A for loop has one variable shared by its lambdas; without this copy each toggle
            // would pass the final value, 4.
            int id = i;
            _togglesBtn[i]?.AddListener(() => ToggleClick(id));
        }
        _imgShowBtn?.AddListener(() => _imgShow?.SetActive(false));
    }

    public override void Init(object?[] args)
    {
        if (args.Length > 0 && args[0] is int page) curPage = page;
        InitPanel();
    }

    public void InitPanel()
    {
        // A page outside the four shows the first rather than nothing.
        if (curPage < 0 || curPage >= Pages) curPage = 0;
        if (_jumpText != null && curPage < jumpToText.Length) _jumpText.Value = jumpToText[curPage];
        for (int i = 0; i < _togglesOn.Length; i++) _togglesOn[i]?.SetActive(i == curPage);
        _cashScroll?.SetActive(curPage < 2);
        _prizeScroll?.SetActive(curPage > 1);
        var data = GameData.Instance;
        switch (curPage)
        {
            case 0: RefreshCashScroll(data.LuckBonusWall); break;
            case 1: RefreshCashScroll(data.CashWall); break;
            case 2: RefreshPrizeScroll(data.PrizeCenterWall); break;
            default: RefreshPrizeScroll(data.FreeRaffleWall); break;
        }
    }

    public void ToggleClick(int id)
    {
        if (!isClick || id == curPage) return;
        isClick = false;
        AudioManager.Click();
        curPage = id;
        InitPanel();
        isClick = true;
    }

    public void RefreshCashScroll(List<CashRank> data)
    {
        if (_cashTrans == null) return;
        // Hides leftovers first: going from 8 lines to 5 reuses rows 0 to 4 and leaves 5 to 7
        // hidden.
        for (int i = 0; i < _cashTrans.ChildCount; i++) _cashTrans.GetChild(i).SetActive(false);
        for (int i = 0; i < data.Count; i++)
        {
            var row = Row(_cashTrans, _cashItem, i);
            if (row == null) return;
            var line = data[i];
            PrizePanel.SetText(row, "userid", line.userId);
            PrizePanel.SetText(row, "amount", line.amount);
            PrizePanel.SetText(row, "date", line.data);
            PrizePanel.SetText(row, "date (1)", line.share);
        }
    }

    public void RefreshPrizeScroll(List<PrizwCenter> data)
    {
        // The old sequence stops before the list is cleared; otherwise it would resume at its old
        // index in the new page's queue.
        StopSequence(requestCorutine);
        requestCorutine = null;
        imgRequestList.Clear();
        if (_prizwTrans == null) return;
        var layout = _prizwTrans.GetComponent<VerticalLayout>();
        if (layout != null) layout.Enabled = false;
        for (int i = 0; i < _prizwTrans.ChildCount; i++) _prizwTrans.GetChild(i).SetActive(false);
        for (int i = 0; i < data.Count; i++)
        {
            // Read before Row is called, because Row may add a child and change the count. Only
            // new rows are bound; binding a reused one again would give its pictures a second
            // listener.
            bool fresh = i >= _prizwTrans.ChildCount;
            var row = Row(_prizwTrans, _prizeItem, i);
            // Breaks rather than returns, so the layout is switched back on and the pictures
            // queued so far are still requested.
            if (row == null) break;
            if (fresh) BindPictures(row);
            var post = data[i];
            PrizePanel.SetText(row, "titel/id", post.UserID);
            PrizePanel.SetText(row, "titel/time", post.Time);
            PrizePanel.SetText(row, "content", post.Content);
            for (int k = 0; k < PicturesPerPost; k++)
            {
                var img = row.FindPath("imgs/Image" + (k + 1))?.GetComponent<Image>();
                if (img == null) continue;
                // With two sources, Image1 and Image2 are shown and Image3 is hidden; sources past
                // the third are not used.
                bool has = post.imgSrc.Count > k;
                img.Object.SetActive(has);
                if (has) imgRequestList.Add(new ImgRequest { imgSrc = post.imgSrc[k], img = img });
            }
            row.SetActive(true);
        }
        if (layout != null) layout.Enabled = true;
        requestCorutine = StartSequence(RequestImg());
    }

    /// <summary>Each picture of a new post row opens full size with whatever it shows when tapped.</summary>
    private void BindPictures(SceneObject row)
    {
        for (int k = 0; k < PicturesPerPost; k++)
        {
            var img = row.FindPath("imgs/Image" + (k + 1))?.GetComponent<Image>();
            if (img == null) continue;
            var btn = img.GetComponent<Button>() ?? img.AddComponent<Button>();
            btn.AddListener(() => ShowImgClick(img.Sprite));
        }
    }

    /// <summary>The first picture at once, then nine more every two seconds.</summary>
    public IEnumerator RequestImg()
    {
        if (imgRequestList.Count == 0) yield break;
        for (int i = 0; i < imgRequestList.Count; i++)
        {
            var entry = imgRequestList[i];
            HttpHander.RequestImage(entry.imgSrc, entry.img);
            // With 20 pictures the order is 0, pause, 1 to 9, pause, 10 to 18, pause, 19.
            if (i == 0 || i % BatchSize == 0) yield return Wait.Seconds(BatchSeconds);
        }
    }

    public void ShowImgClick(Sprite? sp)
    {
        if (_showImg != null)
        {
            _showImg.Sprite = sp;
            // Takes the new sprite's own size before it is measured; otherwise the scaled size of
            // the previous picture would be the basis.
            _showImg.SetNativeSize();
            // A large upload is shown whole: scaled down to the viewer, never up.
            var size = _showImg.Object.SizeDelta;
            // The tighter side decides: 2000 x 1800 gives 0.5 and 0.83, so 0.5 is used and the
            // view is 1000 x 900. A 500 x 600 picture gives 2 and 2.5, capped to 1. The inner Max
            // prevents a division by zero.
            float fit = MathF.Min(1f, MathF.Min(MaxPicture.X / MathF.Max(1f, size.X), MaxPicture.Y / MathF.Max(1f, size.Y)));
            if (fit < 1f) _showImg.Object.SizeDelta = size * fit;
        }
        _imgShow?.SetActive(true);
    }

    private void JumpClick()
    {
        AudioManager.Click();
        switch (curPage)
        {
            case 0:
                UIManager.ClosePanel<PrizePanel>();
                break;
            case 1:
                if (UIManager.HasPanel("Redeem6Panel")) UIManager.Show("Redeem6Panel", 5);
                break;
            case 2:
                UIManager.Show<PrizePanel>(5);
                break;
            case 3:
                if (UIManager.HasPanel("RaffleDrawPanel")) UIManager.Show("RaffleDrawPanel", 5);
                break;
        }
        // Reached from each case, so the wall closes even when the target panel is not available.
        DestorySelf();
    }

    protected override void OnDestroy() => StopSequence(requestCorutine);

    /// <summary>
    /// Gives row i from an existing child or a copy of the template; null when a copy is needed and
    /// there is no template. Callers count up from 0, so a copy is only needed for the next free
    /// position.
    /// </summary>
    private static SceneObject? Row(SceneObject parent, SceneObject? template, int i)
    {
        if (i < parent.ChildCount)
        {
            var row = parent.GetChild(i);
            row.SetActive(true);
            return row;
        }
        return template == null ? null : PrizePanel.Copy(template, parent);
    }

}
