/*
 * Checks both directions of an exchange: the method, path, fields and headers that reach the
 * server, and the callbacks, events, game data, overlay and log lines that follow from the reply.
 * ServerWorld holds the scene, the server and the recorded lines and events, and is built anew for
 * each case. Replies and settings must be in place before the request, and Settle must run before
 * the assertions. Tests that need to look at the game during a transfer hold the server's reply
 * with an event and release it later.
 */
using System.Text;
using TidalCatch.Engine;
using TidalCatch.Game;
using Xunit;

namespace TidalCatch.Game.Tests.Server;

/// <summary>Requests end to end: a headless scene, the real HTTP transport and a loopback server.</summary>
public sealed class HttpHanderExchangeTests : IDisposable
{
    private readonly ServerWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The "7" and the type "1" are read back from the game data and the event in the overlay test,
    /// so change them together.
    /// </summary>
    private const string PrizeOk = """{"code":200,"data":{"havePrize":[{"prizeType":3,"prizeNum":"7"}],"bubblesPosition":[],"type":"1"}}""";

    /// <summary>
    /// Compares the whole field list, so an extra, missing or moved field fails. An empty
    /// rewardToken is still sent as a field.
    /// </summary>
    [Theory]
    [InlineData("prize", "prize/loadOrBet", new[] { "account=acc-7", "type=2", "position=3", "rewardToken=" })]
    [InlineData("raffle", "treasure/code", new[] { "account=acc-7", "type=1" })]
    [InlineData("wall", "profit/info", new[] { "account=acc-7" })]
    [InlineData("login", "role/login", new[] { "account=acc-7", "machineType=1", "loginType=0" })]
    [InlineData("flag", "global/exchangeFlag", new[] { "machineType=1" })]
    public void Each_request_posts_its_form_fields_in_order(string which, string path, string[] fields)
    {
        // The prize, raffle and wall requests take the account from this setting, while login and
        // flag are given their fields by the caller.
        GameServices.Settings.SetString("USER_ACCOUNT", "acc-7");
        switch (which)
        {
            case "prize": HttpHander.RequestMyPrize(2, 3); break;
            case "raffle": HttpHander.RequestRaffle(1); break;
            case "wall": HttpHander.RequestPrizeWall(); break;
            case "login":
                HttpHander.RequestLogin("role/login", HttpHander.RequestType.POST, new Dictionary<string, object?>
                {
                    ["account"] = "acc-7", ["machineType"] = 1, ["loginType"] = 0,
                }, null);
                break;
            default:
                HttpHander.RequestExchangeFlag("global/exchangeFlag", HttpHander.RequestType.POST,
                    new Dictionary<string, object?> { ["machineType"] = 1 }, null);
                break;
        }
        _w.Settle();

        // No reply is scripted, because only what was sent matters here.
        var got = Assert.Single(_w.Server.Received);
        Assert.Equal("POST", got.Method);
        Assert.Equal("/" + path, got.RawUrl);
        // Compares just the start, so a charset after the media type would not matter.
        Assert.StartsWith("application/x-www-form-urlencoded", got.ContentType);
        Assert.Equal(fields, got.Form.Select(f => f.Key + "=" + f.Value));
    }

    [Fact]
    public void Every_form_post_says_which_device_asks_and_a_picture_fetch_carries_nothing()
    {
        HttpHander.RequestPrizeWall();
        _w.Settle();
        // Without a stored credential the header carries the word "new". The index ^1 takes the
        // latest request, so each request must settle before its header is read.
        Assert.Equal("Bearer new", _w.Server.Received[^1].Authorization);

        GameServices.Settings.SetString(ServerCredential.CredentialKey, "c2BxakN5UOVcNLVhrwBoDVfic1PmxKahly9hBHIfQ3C");
        // The credential is stored together with the address of the server it belongs to, here the
        // one in use.
        GameServices.Settings.SetString(ServerCredential.ServerKey, GameServices.Config.ServerBaseUrl);
        HttpHander.RequestRaffle(1);
        _w.Settle();
        Assert.Equal("Bearer c2BxakN5UOVcNLVhrwBoDVfic1PmxKahly9hBHIfQ3C", _w.Server.Received[^1].Authorization);

        // A background fetch takes a full address and must go out without the header, even with a
        // credential now stored.
        HttpHander.RequestInBackground(_w.Server.BaseUrl + "img/1.png", HttpHander.DownloadType.BYTE, null, false);
        _w.Settle();
        Assert.Null(_w.Server.Received[^1].Authorization);
    }

    /// <summary>
    /// The field is sent with an empty value and is not left out, so the server still receives one
    /// field.
    /// </summary>
    [Fact]
    public void Without_a_stored_account_the_account_field_is_empty()
    {
        HttpHander.RequestPrizeWall();
        _w.Settle();
        Assert.Equal([("account", "")], Assert.Single(_w.Server.Received).Form);
    }

    [Fact]
    public void A_text_reply_reaches_the_callback_once_and_is_logged()
    {
        _w.Server.Reply("role/login", """{"code":"200"}""");
        // A list, not a flag, so that a second call of the callback would show. The callback gets
        // the raw text of the body, not parsed data.
        var replies = new List<object?>();
        HttpHander.RequestLogin("role/login", HttpHander.RequestType.POST, null, replies.Add);
        _w.Settle();

        Assert.Equal(["""{"code":"200"}"""], replies);
        Assert.Contains(_w.LinesOf(LogType.Log), l => l.EndsWith("请求成功！！{\"code\":\"200\"}"));
        Assert.Empty(_w.Analytics.Events);
    }

    [Fact]
    public void Byte_replies_come_back_as_the_body_bytes()
    {
        // The byte 250 cannot occur in valid UTF-8, so a body that passed through text on its way
        // would come back changed.
        byte[] body = [0, 1, 2, 250];
        _w.Server.Reply("blob", body);
        object? got = null;
        HttpHander.Request("blob", HttpHander.RequestType.POST, null, HttpHander.DownloadType.BYTE, o => got = o, true);
        _w.Settle();
        Assert.Equal(body, Assert.IsType<byte[]>(got));
    }

    [Fact]
    public void A_get_request_carries_its_form_as_the_query()
    {
        _w.Server.Reply("list", "{}");
        // The address already has a query, so the fields are joined to it with "&". The space in
        // "x y" is sent as %20, not as a plus sign.
        HttpHander.Request("list?page=2", HttpHander.RequestType.GET,
            new Dictionary<string, object?> { ["a"] = 1, ["b"] = "x y" }, HttpHander.DownloadType.TEXT, null, true);
        _w.Settle();
        var got = Assert.Single(_w.Server.Received);
        Assert.Equal("GET", got.Method);
        Assert.Equal("/list?page=2&a=1&b=x%20y", got.RawUrl);
    }

    /// <summary>
    /// All rows go through the same general Request call, so the path alone decides whether the
    /// failure is reported as a failed login.
    /// </summary>
    [Theory]
    [InlineData("role/login", true)]
    [InlineData("profit/info", false)]
    [InlineData("prize/loadOrBet", false)]
    public void An_http_error_calls_nothing_back_and_only_a_failed_login_is_reported(string path, bool loginFailed)
    {
        // The body claims code 200 while the HTTP status is 500; the status must win, or the
        // callback would run.
        _w.Server.Reply(path, """{"code":"200"}""", status: 500);
        bool called = false;
        UIManager.Show<WaitingPanel>(10);
        HttpHander.Request(path, HttpHander.RequestType.POST, null, HttpHander.DownloadType.TEXT, _ => called = true, true);
        _w.Settle();

        Assert.False(called);
        Assert.False(_w.WaitingShown);
        Assert.Contains(_w.LinesOf(LogType.Error), l => l.Contains("请求错误：") && l.Contains("500"));
        Assert.Equal(loginFailed ? ["login_failed"] : Array.Empty<string>(), _w.Analytics.Names);
        if (loginFailed) Assert.Empty(_w.Analytics.Events[0].Parameters);
    }

    [Fact]
    public void A_closed_port_is_a_failed_transfer()
    {
        // Nothing is meant to listen on a port that was just found free, so the connection itself
        // fails and no HTTP status comes back.
        GameServices.Config.ServerBaseUrl = $"http://127.0.0.1:{LoopbackServer.FreePort()}/";
        bool called = false;
        HttpHander.RequestLogin("role/login", HttpHander.RequestType.POST, null, _ => called = true);
        _w.Settle();

        Assert.False(called);
        Assert.Contains(_w.LinesOf(LogType.Error), l => l.Contains("请求错误："));
        Assert.Equal(["login_failed"], _w.Analytics.Names);
    }

    [Fact]
    public void With_no_server_configured_every_request_fails_without_a_transfer()
    {
        GameServices.Config.ServerBaseUrl = "";
        // Puts in the transport that answers an empty server address with its own error text,
        // which the last assertion looks for at the end of the line.
        GameServices.Transport = new ConfiguredHttpTransport();
        bool called = false;
        HttpHander.RequestLogin("role/login", HttpHander.RequestType.POST, null, _ => called = true);
        _w.Host.Step(3);

        Assert.False(called);
        Assert.Empty(_w.Server.Received);
        Assert.Contains(_w.LinesOf(LogType.Error), l => l.EndsWith("请求错误：" + ConfiguredHttpTransport.NoServerError));
    }

    [Fact]
    public void The_waiting_overlay_shows_during_a_prize_request_and_closes_after_it()
    {
        var release = new ManualResetEventSlim();
        // The server holds its answer, so the overlay can be seen while the request is open. The
        // wait ends after 10 seconds by itself, so a failed assertion before Set does not block
        // the server for good.
        _w.Server.Reply("prize/loadOrBet", _ => { release.Wait(TimeSpan.FromSeconds(10)); return (200, Encoding.UTF8.GetBytes(PrizeOk)); });
        HttpHander.RequestMyPrize(1, 0);
        // These steps must come before Set; afterwards the reply could close the overlay before it
        // is looked at.
        _w.Host.Step(3);
        Assert.True(_w.WaitingShown);

        release.Set();
        _w.Settle();
        Assert.False(_w.WaitingShown);
        Assert.Equal("7", Assert.Single(_w.Data.MyPrizeData._prizeList!).Count);
        // Compares the whole argument list of the one event, so the order and the types count too:
        // "1" is text, while -1 and 1 are numbers.
        Assert.Equal(["1", -1, "1", 1, true], Assert.Single(_w.EventsOf(Evt.PrizePanelResponse)));
    }

    [Fact]
    public void Any_exchange_closes_an_overlay_it_did_not_open()
    {
        // The transfer succeeds but its code is "500". The overlay was opened by the test itself,
        // and it must close all the same.
        _w.Server.Reply("profit/info", """{"code":"500"}""");
        UIManager.Show<WaitingPanel>(10);
        HttpHander.RequestPrizeWall();
        _w.Settle();
        Assert.False(_w.WaitingShown);
    }

    [Fact]
    public void Replies_drive_the_raffle_and_the_winners_lists()
    {
        // Here data is a string that itself holds JSON, so it has to be parsed a second time,
        // while the winners' reply carries a plain object. The code comes as text in one and as a
        // number in the other, and both are accepted.
        _w.Server.Reply("treasure/code", """{"code":"200","data":"{\"historys\":[],\"type\":\"1\",\"restTime\":90,\"code\":\"5\"}"}""");
        _w.Server.Reply("profit/info", """{"code":200,"data":{"fhs":[],"txs":[],"prizeCenter":[],"freeRaffle":[],"money":"8.5"}}""");
        HttpHander.RequestRaffle(1);
        HttpHander.RequestPrizeWall();
        _w.Settle();

        Assert.Equal(90, _w.Data.RaffleDrawData.time);
        Assert.Equal(["1", "-1"], Assert.Single(_w.EventsOf(Evt.RaffleDraw)));
        Assert.Equal("8.5", _w.Data.BonusMoney);
        // Single returns the arguments of the one event, and Empty then checks that it has none.
        Assert.Empty(Assert.Single(_w.EventsOf(Evt.paypayBtn)));
    }

    [Fact]
    public void A_reply_that_is_not_json_is_ignored_with_a_warning()
    {
        _w.Server.Reply("prize/loadOrBet", "<html>oops</html>");
        // Kept to compare by reference: the old prize list must remain the same object, not be
        // replaced by an equal or empty one.
        var before = _w.Data.MyPrizeData._prizeList;
        HttpHander.RequestMyPrize(1, 0);
        _w.Settle();

        Assert.Empty(_w.EventsOf(Evt.PrizePanelResponse));
        Assert.Same(before, _w.Data.MyPrizeData._prizeList);
        // The transfer worked, so this is a warning and not an error, and it names the path whose
        // reply was dropped.
        Assert.Contains(_w.LinesOf(LogType.Warning), l => l.Contains("prize/loadOrBet"));
        Assert.False(_w.WaitingShown);
        Assert.Empty(_w.SceneErrors);
    }

    [Fact]
    public void An_unknown_request_type_sends_nothing_and_closes_the_overlay()
    {
        UIManager.Show<WaitingPanel>(10);
        // 7 is cast to a value the enum does not define. No transfer takes place, so the overlay
        // has to be closed without waiting for a reply.
        HttpHander.Request("role/login", (HttpHander.RequestType)7, null, HttpHander.DownloadType.TEXT, _ => { }, true);
        _w.Settle();
        Assert.Empty(_w.Server.Received);
        Assert.False(_w.WaitingShown);
        Assert.Contains(_w.LinesOf(LogType.Error), l => l.EndsWith("无请求类型O!!!"));
    }

    [Fact]
    public void An_unknown_download_type_calls_nothing_back()
    {
        // A good reply is ready, so the missing callback comes from the unknown type and not from
        // a failed transfer.
        _w.Server.Reply("role/login", "{}");
        bool called = false;
        HttpHander.Request("role/login", HttpHander.RequestType.POST, null, (HttpHander.DownloadType)9, _ => called = true, true);
        _w.Settle();
        Assert.False(called);
        Assert.Contains(_w.LinesOf(LogType.Error), l => l.EndsWith("无下载类型O!!!"));
    }

    [Fact]
    public void A_failing_handler_is_logged_and_still_closes_the_overlay()
    {
        _w.Server.Reply("role/login", "{}");
        UIManager.Show<WaitingPanel>(10);
        // The exception must end up in the log, and closing the overlay must not depend on the
        // callback returning normally.
        HttpHander.RequestLogin("role/login", HttpHander.RequestType.POST, null, _ => throw new InvalidOperationException("boom"));
        _w.Settle();
        Assert.False(_w.WaitingShown);
        Assert.Contains(_w.LinesOf(LogType.Error), l => l.Contains("boom"));
    }

    [Fact]
    public void Binary_fields_go_out_as_a_multipart_form()
    {
        _w.Server.Reply("upload", "{}");
        // One byte array among the fields turns the whole form into multipart, the text field
        // included.
        HttpHander.Request("upload", HttpHander.RequestType.POST,
            new Dictionary<string, object?> { ["account"] = "a1", ["file"] = new byte[] { 1, 2, 3 } }, HttpHander.DownloadType.TEXT, null, true);
        _w.Settle();
        var got = Assert.Single(_w.Server.Received);
        Assert.StartsWith("multipart/form-data", got.ContentType);
        // Latin-1 turns each byte into the character of the same number, so the bytes 1, 2, 3 can
        // be searched for as text. The field names are expected without quotes.
        string body = Encoding.Latin1.GetString(got.Body);
        Assert.Contains("name=account", body);
        Assert.Contains("a1", body);
        Assert.Contains("name=file", body);
        Assert.Contains("\u0001\u0002\u0003", body);
    }

    // Pictures

    private static byte[] Png(int width, int height)
    {
        var img = new PixelImage(width, height);
        // Marks a single pixel, which the picture test reads back at the same place.
        img.SetPixel(0, 0, new Color(255, 0, 0, 255));
        return PngCodec.Encode(img);
    }

    private Image NewWidget() => new SceneObject("pic").AddComponent<Image>();

    /// <summary>
    /// A picture is a GET with no fields, yet the separator is still added: "?" for a plain address
    /// and "&amp;" after an existing query. The reply is registered without a query and serves both
    /// rows.
    /// </summary>
    [Theory]
    [InlineData("pics/a.png", "/pics/a.png?")]
    [InlineData("pics/a.png?v=3", "/pics/a.png?v=3&")]
    public void A_picture_lands_in_its_widget(string path, string requested)
    {
        _w.Server.Reply("pics/a.png", Png(6, 4));
        var img = NewWidget();
        string url = _w.Server.BaseUrl + path;
        HttpHander.RequestImage(url, img);
        _w.Settle();

        Assert.Equal(requested, Assert.Single(_w.Server.Received).RawUrl);
        var sprite = Assert.IsType<Sprite>(img.Sprite);
        // The sprite is kept under the address as the caller gave it, with its query but without
        // the added separator.
        Assert.Same(sprite, _w.Scene.Assets.Sprites.Get(url));
        Assert.Equal((6, 4), (sprite.PixelWidth, sprite.PixelHeight));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(new Color(255, 0, 0, 255), sprite.Source.GetPixel(0, 0));
    }

    [Fact]
    public void A_picture_for_a_widget_destroyed_meanwhile_is_dropped()
    {
        var release = new ManualResetEventSlim();
        _w.Server.Reply("pics/b.png", _ => { release.Wait(TimeSpan.FromSeconds(10)); return (200, Png(2, 2)); });
        var img = NewWidget();
        HttpHander.RequestImage(_w.Server.BaseUrl + "pics/b.png", img);
        // The order matters: the request starts, the widget is destroyed, and only then may the
        // server answer, so the picture arrives for a widget that is gone.
        _w.Host.Step();
        img.Object.Destroy();
        release.Set();
        _w.Settle();

        Assert.Null(img.Sprite);
        Assert.Empty(_w.SceneErrors);
    }

    [Fact]
    public void A_picture_that_does_not_decode_is_a_failed_transfer()
    {
        // The server answers normally, so it is the decoding that fails, and it is logged with the
        // same prefix as a network error.
        _w.Server.Reply("pics/c.png", "not a picture");
        var img = NewWidget();
        HttpHander.RequestImage(_w.Server.BaseUrl + "pics/c.png", img);
        _w.Settle();
        Assert.Null(img.Sprite);
        Assert.Contains(_w.LinesOf(LogType.Error), l => l.Contains("请求错误："));
    }

    /// <summary>
    /// A relative path is refused too: unlike the form requests, a picture address is not joined to
    /// the server's base address. An empty address is turned down in the same way.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/a.png")]
    [InlineData("pics/a.png")]
    [InlineData("")]
    public void Picture_addresses_other_than_http_and_https_are_refused(string url)
    {
        var img = NewWidget();
        HttpHander.RequestImage(url, img);
        _w.Settle();
        // No address reached the transport, so the refusal came before a transfer was tried.
        Assert.Empty(_w.Transport.Urls);
        Assert.Null(img.Sprite);
        Assert.Contains(_w.LinesOf(LogType.Error), l => l.Contains("refused"));
    }
}
