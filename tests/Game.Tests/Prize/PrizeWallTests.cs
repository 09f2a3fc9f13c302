/*
 * Drives the prize wall panel in a started game scene and checks the rows it shows, the pictures
 * it downloads and when, and where its buttons lead. The tests share one pattern: fill the wall
 * lists in GameData.Instance, call UIManager.Show with layer 6 and a page index, then read the
 * scene objects and the requests that reached the loopback server. Pages 0 and 1 list cash lines,
 * pages 2 and 3 list posts with pictures. Stepping the host moves the download clock, and Settle
 * waits for the transfers already started.
 */
using TidalCatch.Engine;
using Xunit;

namespace TidalCatch.Game.Tests.PrizeCenter;

public sealed class PrizeWallTests : IDisposable
{
    private readonly PrizeWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static CashRank Cash(string user, string date, string won) => new() { userId = user, data = date, share = won };

    /// <summary>
    /// Rows are pooled, so a hidden row remains a child of the list; counting the active children
    /// gives what the player sees.
    /// </summary>
    private List<SceneObject> Shown(SceneObject? list) => list!.Children.Where(c => c.ActiveSelf).ToList();

    /// <summary>Posts whose pictures are served by the loopback server, <paramref name="counts"/> pictures each.</summary>
    private List<PrizwCenter> Posts(params int[] counts)
    {
        _w.Server.Reply("pic.png", PrizeWorld.Png(16, 16));
        // Runs on across the posts, so each picture has its own address although one reply serves
        // them all: Posts(2, 0, 3) numbers them 0 and 1, none, then 2, 3 and 4.
        int n = 0;
        return counts.Select((c, i) => new PrizwCenter
        {
            UserID = "u" + i, Time = "t" + i, Content = "post " + i,
            imgSrc = Enumerable.Range(0, c).Select(_ => _w.Server.BaseUrl + "pic.png?n=" + n++).ToList(),
        }).ToList();
    }

    /// <summary>
    /// Counts requests that have arrived at the server, so it is read after Settle; before that
    /// some may still be on their way.
    /// </summary>
    private int PicturesAsked => _w.Server.Received.Count(r => r.RawUrl.StartsWith("/pic.png"));

    [Fact]
    public void Cash_pages_fill_their_lines_and_reuse_rows()
    {
        var data = GameData.Instance;
        data.LuckBonusWall = [Cash("a1", "05-01", "12.5"), Cash("b2", "05-02", "3"), Cash("c3", "05-03", "7")];
        data.CashWall = [Cash("z9", "04-30", "50")];
        var wall = UIManager.Show<PrizeWallPanel>(6, 0)!;

        Assert.True(wall._cashScroll!.ActiveSelf);
        Assert.False(wall._prizeScroll!.ActiveSelf);
        Assert.Equal([true, false, false, false], wall._togglesOn.Select(o => o!.ActiveSelf));
        Assert.Equal("Back to Lucky Bonus", wall._jumpText!.Value);
        var rows = Shown(wall._cashTrans);
        Assert.Equal(3, rows.Count);
        // The object named "amount" holds the line's place, 1 for the first, and the sum won is in
        // "date (1)".
        Assert.Equal(["a1", "1", "05-01", "12.5"], new[] { "userid", "amount", "date", "date (1)" }.Select(k => PrizeWorld.Text(rows[0], k)));

        wall._togglesBtn[1]!.Click();
        Assert.Equal(1, wall.curPage);
        // Page 1 has one line but three children remain: the two spare rows are hidden, not
        // destroyed.
        Assert.Equal(3, wall._cashTrans!.ChildCount);
        rows = Shown(wall._cashTrans);
        Assert.Equal("z9", PrizeWorld.Text(Assert.Single(rows), "userid"));
        Assert.Equal("50", PrizeWorld.Text(rows[0], "date (1)"));
        Assert.Equal("Cash out now", wall._jumpText.Value);
    }

    [Fact]
    public void Post_pages_show_as_many_pictures_as_a_post_has_and_download_them()
    {
        GameData.Instance.PrizeCenterWall = Posts(2, 0, 3);
        var wall = UIManager.Show<PrizeWallPanel>(6, 2)!;
        Assert.False(wall._cashScroll!.ActiveSelf);
        Assert.True(wall._prizeScroll!.ActiveSelf);
        var rows = Shown(wall._prizwTrans);
        Assert.Equal(3, rows.Count);
        Assert.Equal("u0", PrizeWorld.Text(rows[0], "titel/id"));
        Assert.Equal("t0", PrizeWorld.Text(rows[0], "titel/time"));
        Assert.Equal("post 0", PrizeWorld.Text(rows[0], "content"));
        bool[] Pics(SceneObject row) => [.. Enumerable.Range(1, 3).Select(k => row.FindPath("imgs/Image" + k)!.ActiveSelf)];
        Assert.Equal([true, true, false], Pics(rows[0]));
        Assert.Equal([false, false, false], Pics(rows[1]));
        Assert.Equal([true, true, true], Pics(rows[2]));
        Assert.True(wall._prizwTrans!.GetComponent<VerticalLayout>()!.Enabled);

        // One picture goes out at once and up to nine more at the 2-second mark, so 2.1 s is
        // enough for all 2 + 0 + 3 = 5.
        _w.Host.StepSeconds(2.1f);
        _w.Settle();
        Assert.Equal(5, PicturesAsked);
        var img = rows[2].FindPath("imgs/Image3")!.GetComponent<Image>()!;
        // The served picture is 16 by 16, so this size shows that the sprite came from the
        // download.
        Assert.Equal(new System.Numerics.Vector2(16, 16), img.Sprite!.NativeSize);

        // A picture opens full size and a tap closes it again.
        img.GetComponent<Button>()!.Click();
        Assert.True(wall._imgShow!.ActiveSelf);
        Assert.Same(img.Sprite, wall._showImg!.Sprite);
        wall._imgShowBtn!.Click();
        Assert.False(wall._imgShow.ActiveSelf);
    }

    [Fact]
    public void Pictures_are_asked_for_one_at_once_then_nine_every_two_seconds()
    {
        // Six posts of three and one of two make 20 pictures, which leaves a last batch of one: 1
        // + 9 + 9 + 1.
        GameData.Instance.FreeRaffleWall = Posts(3, 3, 3, 3, 3, 3, 2);
        UIManager.Show<PrizeWallPanel>(6, 3);
        // Counted as they are sent, so waiting for replies cannot move the clock in between.
        int Sent() => _w.Transport.Urls.Count(u => u.Contains("/pic.png"));
        // The first sample is taken before any frame is stepped, so the 1 in it was sent while the
        // panel opened.
        var asked = new List<int> { Sent() };
        // Looked at 0.1 s before and after each 2-second mark.
        _w.Host.StepSeconds(1.9f);
        // Samples fall at 1.9, 2.1, 3.9, 4.1, 5.9, 6.1, 7.9 and 8.1 s, so each step in the count
        // must lie between two neighbours. The last pair shows that nothing follows once the 20
        // are out.
        for (int s = 0; s < 4; s++)
        {
            asked.Add(Sent());
            _w.Host.StepSeconds(0.2f);
            asked.Add(Sent());
            _w.Host.StepSeconds(1.8f);
        }
        _w.Settle();
        Assert.Equal([1, 1, 10, 10, 19, 19, 20, 20, 20], asked);
        Assert.Equal(20, PicturesAsked);
    }

    [Fact]
    public void Switching_pages_stops_the_downloads_of_the_page_left()
    {
        GameData.Instance.PrizeCenterWall = Posts(3, 3, 3, 3);
        // An empty page to switch to, so any later request could only come from the page left.
        GameData.Instance.FreeRaffleWall = [];
        var wall = UIManager.Show<PrizeWallPanel>(6, 2)!;
        // Kept before the click, because the panel's field changes with the page and the old
        // sequence could not be checked afterwards.
        var first = wall.requestCorutine;
        _w.Host.Step();
        wall._togglesBtn[3]!.Click();
        Assert.False(first!.Running);
        Assert.Empty(wall.imgRequestList);
        _w.Host.StepSeconds(5);
        _w.Settle();
        // Only the picture sent at once got out; 5 s would have been time for the other 11.
        Assert.Equal(1, PicturesAsked);

        wall._togglesBtn[2]!.Click();
        // Coming back queues all 4 x 3 pictures again, including the one already asked for.
        Assert.Equal(12, wall.imgRequestList.Count);
        _w.Host.StepSeconds(2.1f);
        _w.Settle();
        Assert.Equal(1 + 10, PicturesAsked);
    }

    [Fact]
    public void The_tab_of_the_page_shown_does_nothing()
    {
        GameData.Instance.PrizeCenterWall = Posts(1);
        var wall = UIManager.Show<PrizeWallPanel>(6, 2)!;
        // A reload of the page would start a new sequence, so finding the same one still running
        // proves that the click was ignored.
        var running = wall.requestCorutine;
        wall._togglesBtn[2]!.Click();
        Assert.Same(running, wall.requestCorutine);
        Assert.True(running!.Running);
        Assert.True(wall.isClick);
    }

    [Fact]
    public void Jumps_go_to_the_feature_of_the_page_and_close_the_wall()
    {
        // The jump from page 2 opens the prize center, which sends its load request at once, so
        // the reply has to be scripted first.
        _w.ReplyPrize("1", [], []);
        var wall = UIManager.Show<PrizeWallPanel>(6, 2)!;
        wall._jumpToBtn!.Click();
        _w.Settle();
        Assert.False(wall.IsAlive);
        var center = UIManager.FindUI<PrizePanel>();
        Assert.NotNull(center);

        wall = UIManager.Show<PrizeWallPanel>(6, 0)!;
        wall._jumpToBtn!.Click();
        _w.Host.Step();
        Assert.False(wall.IsAlive);
        // The jump from page 0 also closes the prize center that the first jump left open.
        Assert.False(center!.IsAlive);
    }

    [Fact]
    public void A_page_outside_the_four_shows_the_first()
    {
        var wall = UIManager.Show<PrizeWallPanel>(6, 9)!;
        Assert.Equal(0, wall.curPage);
        Assert.True(wall._togglesOn[0]!.ActiveSelf);
    }
}
