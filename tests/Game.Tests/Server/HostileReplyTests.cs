/*
 * Drives the game's HTTP code with scripted replies and checks what then stands in the settings,
 * the sprites, the log and the analytics. xUnit builds a new instance for every case, so each
 * starts with the old account stored and both servers fresh. A test scripts the reply, sends the
 * request, lets the world settle and only then asserts, because the reply is handled after the
 * request call returns. The second server acts as a witness: its list of received requests must
 * stay empty when a redirect to another host is refused.
 */
using System.Text;
using TidalCatch.Desktop;
using TidalCatch.Engine;
using TidalCatch.Game;
using Xunit;

namespace TidalCatch.Game.Tests.Server;

/// <summary>
/// Replies a careless or hostile server may send, from a real HTTP server on loopback; another
/// host is played by a second server on 127.0.0.2. The login reply is the target: its handler
/// stores the account id that every later request carries.
/// </summary>
public sealed class HostileReplyTests : IDisposable
{
    /// <summary>
    /// Stored before each test, so a refused login shows as this value still being in the settings.
    /// </summary>
    private const string OldAccount = "acc-old";
    private readonly ServerWorld _w = new();
    /// <summary>
    /// Also a loopback address, so a redirect here is refused for changing host and not for leaving
    /// loopback.
    /// </summary>
    private readonly LoopbackServer _other = new("127.0.0.2");

    public HostileReplyTests()
    {
        GameServices.Settings.SetString("USER_ACCOUNT", OldAccount);
        // Valid answers wait on the other host, so a redirect followed by mistake would show: the
        // account would become "stolen", or the picture would load.
        _other.Reply("role/login", Login("stolen"));
        _other.Reply("pics/a.png", PrizeWorldPng(4, 4));
    }

    public void Dispose()
    {
        _other.Dispose();
        _w.Dispose();
    }

    /// <summary>
    /// The account goes in unescaped, so it must be plain text that is valid inside a JSON string.
    /// The pad only adds length, one byte for each ASCII character.
    /// </summary>
    private static string Login(string account, string pad = "") =>
        "{\"code\":\"200\",\"data\":{\"account\":\"" + account + "\",\"pad\":\"" + pad + "\"}}";

    private string StoredAccount => GameServices.Settings.GetString("USER_ACCOUNT", "");

    private void LogIn()
    {
        // Passes the game's own login handler as the callback, so the tests cover its account
        // check too. The order of these three fields is the order in the form body that the
        // redirect test expects.
        HttpHander.RequestLogin("role/login", HttpHander.RequestType.POST,
            new Dictionary<string, object?> { ["account"] = OldAccount, ["machineType"] = 1, ["loginType"] = 0 }, MainGame.OnLoginReply);
        _w.Settle();
    }

    /// <summary>Every case: how the server answers "role/login", and the error line the transfer must fail with.</summary>
    public static TheoryData<string, string> FailedTransfers => new()
    {
        { "a body one byte over the limit, with its length declared", "reply larger than " + HttpLimits.TextReplyBytes },
        { "100 MB sent in pieces with no declared length", "reply larger than " + HttpLimits.TextReplyBytes },
        { "307 to another host", "redirect to another host (127.0.0.2) not followed" },
        { "308 to another host", "redirect to another host (127.0.0.2) not followed" },
        { "302 to another host", "redirect to another host (127.0.0.2) not followed" },
        { "301 to a host outside loopback", "redirect to another host (10.20.30.40) not followed" },
        { "a redirect to itself, for ever", "more than " + HttpClientTransport.MaxRedirects + " redirects" },
        { "a same-host redirect down to an address that is not http", "not an http(s) address" },
    };

    /// <summary>
    /// The case text is both the test's label and the key of this switch, so it must match the rows
    /// of FailedTransfers letter for letter.
    /// </summary>
    private void Script(string how)
    {
        var s = _w.Server;
        switch (how)
        {
            case "a body one byte over the limit, with its length declared":
                // With no pad the body is 48 characters, so the pad is the limit minus 47 and the
                // whole body is the limit plus 1. It is all ASCII, so characters and bytes count
                // the same.
                string pad = new('x', HttpLimits.TextReplyBytes - Login("big").Length + 1);
                s.Reply("role/login", Login("big", pad));
                break;
            // 100L << 20 is 104,857,600 bytes. With no length declared, the limit can only be kept
            // by counting the bytes as they arrive.
            case "100 MB sent in pieces with no declared length": s.ReplyStreamed("role/login", 100L << 20); break;
            // 307 and 308 keep the method and body, so following one would hand the account id to
            // the other host.
            case "307 to another host": s.Redirect("role/login", 307, _other.BaseUrl + "role/login"); break;
            case "308 to another host": s.Redirect("role/login", 308, _other.BaseUrl + "role/login"); break;
            case "302 to another host": s.Redirect("role/login", 302, _other.BaseUrl + "role/login"); break;
            // An https address passes the address policy by itself, so the refusal here rests on
            // the change of host.
            case "301 to a host outside loopback": s.Redirect("role/login", 301, "https://10.20.30.40/role/login"); break;
            // Each hop stays on the same host and passes that check, so only the limit on the
            // number of redirects ends the loop.
            case "a redirect to itself, for ever": s.Redirect("role/login", 307, s.BaseUrl + "role/login"); break;
            case "a same-host redirect down to an address that is not http": s.Redirect("role/login", 302, "ftp://127.0.0.1/x"); break;
            // A row without a matching case fails here at once and does not run against an
            // unscripted path.
            default: throw new ArgumentException(how);
        }
    }

    [Theory]
    [MemberData(nameof(FailedTransfers))]
    public void A_bad_transfer_fails_like_a_network_error_and_changes_nothing(string how, string error)
    {
        Script(how);
        // Read after Script, so building the large pad is not counted. The counter covers this
        // thread only; bytes allocated by other threads do not show in it.
        var before = GC.GetAllocatedBytesForCurrentThread();

        LogIn();

        Assert.Equal(OldAccount, StoredAccount);
        Assert.Empty(_other.Received);
        // Both texts must stand in the same error line. If none matches, the failure message
        // prints the whole log.
        Assert.True(_w.LinesOf(LogType.Error).Exists(l => l.Contains("请求错误：") && l.Contains(error)), string.Join("\n", _w.Lines.Select(l => l.Line)));
        Assert.Equal(["login_failed"], _w.Analytics.Names);
        Assert.Empty(_w.SceneErrors);
        // No log line carries more than a bounded start of what the server sent.
        Assert.All(_w.Lines, l => Assert.True(l.Line.Length < 1000, "a log line of " + l.Line.Length + " characters"));
        // 64L << 20 is 67,108,864 bytes, less than the 104,857,600 of the streamed case, so
        // holding that whole body on this thread would fail the test.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64L << 20, "the main thread allocated without bound");
    }

    /// <summary>
    /// These transfers succeed, and it is the login handler that turns the value down. The signs
    /// are therefore a warning and no analytics event, where a failed transfer gives an error and
    /// "login_failed".
    /// </summary>
    [Theory]
    [InlineData("a b")]
    [InlineData("acc\u0000old")]
    [InlineData("acc\n[00:00:00] [Info] forged line")]
    [InlineData("../../settings")]
    [InlineData("<b>x</b>")]
    [InlineData("账号")]
    [InlineData("")]
    [InlineData("65-characters-aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa")]
    public void A_malformed_account_id_is_not_stored(string account)
    {
        // The serializer escapes the line break and the zero character, so the reply stays valid
        // JSON and the bad value gets as far as the account check.
        _w.Server.Reply("role/login", "{\"code\":\"200\",\"data\":{\"account\":" + System.Text.Json.JsonSerializer.Serialize(account) + "}}");
        LogIn();
        Assert.Equal(OldAccount, StoredAccount);
        Assert.Empty(_w.Analytics.Names);
        Assert.Contains(_w.LinesOf(LogType.Warning), l => l.Contains("account"));
        // What the server sent is quoted, never written raw: no line of its own, no hidden bytes.
        Assert.All(_w.Lines, l => Assert.DoesNotContain(l.Line, c => char.IsControl(c)));
    }

    /// <summary>
    /// Shows what the check must let through: letters of both cases, digits, underscore, dot and
    /// hyphen, and a long id just under the refused length.
    /// </summary>
    [Theory]
    [InlineData("a1")]
    [InlineData("Player_9.x-Z")]
    [InlineData("64-characters-aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa")]
    public void A_well_formed_account_id_is_stored(string account)
    {
        _w.Server.Reply("role/login", Login(account));
        LogIn();
        Assert.Equal(account, StoredAccount);
    }

    [Fact]
    public void A_long_reply_within_the_limit_is_applied_and_logged_only_in_part()
    {
        string pad = new('p', 900_000);
        _w.Server.Reply("role/login", Login("acc-new", pad));
        LogIn();

        Assert.Equal("acc-new", StoredAccount);
        string line = Assert.Single(_w.LinesOf(LogType.Log), l => l.Contains("请求成功！！"));
        // The body is 900,052 characters, yet the line may hold only the logged part plus at most
        // 80 more for the prefix and the note on what was left out.
        Assert.InRange(line.Length, HttpHander.LoggedBodyChars, HttpHander.LoggedBodyChars + 80);
        Assert.Contains("more characters", line);
    }

    [Fact]
    public void A_winners_list_near_the_limit_is_read_beside_the_game_and_applied_whole()
    {
        var entries = new StringBuilder();
        int n = 0;
        // Stops within 300 characters of the limit. The text around the list takes 84 and one
        // entry about 50, so the last entry and the wrapping still fit. The first entry gets no
        // comma, and n is raised before it is written, so the accounts run from a1 to a followed
        // by n.
        while (entries.Length < HttpLimits.TextReplyBytes - 300)
            entries.Append(n++ == 0 ? "" : ",").Append("{\"amount\":\"1.5\",\"cdate\":\"05-01\",\"account\":\"a").Append(n).Append("\"}");
        _w.Server.Reply("profit/info", "{\"code\":200,\"data\":{\"fhs\":[" + entries + "],\"txs\":[],\"prizeCenter\":[],\"freeRaffle\":[],\"money\":\"3\"}}");
        HttpHander.RequestPrizeWall();
        _w.Settle();

        // An equal count shows that no entry was lost, and the last id that the order was kept.
        Assert.Equal(n, _w.Data.LuckBonusWall.Count);
        Assert.Equal("a" + n, _w.Data.LuckBonusWall[^1].userId);
        Assert.Single(_w.EventsOf(Evt.paypayBtn));
        Assert.Equal(0, HttpHander.PendingWork);
    }

    /// <summary>
    /// 307 and 308 repeat the POST with its form; 302 and 303 turn it into a GET without a body.
    /// The target is a relative path, which resolves to the same server.
    /// </summary>
    [Theory]
    [InlineData(307, "POST", "account=acc-old&machineType=1&loginType=0")]
    [InlineData(308, "POST", "account=acc-old&machineType=1&loginType=0")]
    [InlineData(302, "GET", "")]
    [InlineData(303, "GET", "")]
    public void A_redirect_on_the_same_host_is_followed(int status, string method, string body)
    {
        _w.Server.Redirect("role/login", status, "/v2/login");
        _w.Server.Reply("v2/login", Login("acc-moved"));
        LogIn();

        Assert.True("acc-moved" == StoredAccount, string.Join("\n", _w.Lines.Select(l => l.Line)));
        // The first request to role/login is in the list as well, so the moved one is picked by
        // its path.
        var moved = Assert.Single(_w.Server.Received, r => r.RawUrl == "/v2/login");
        Assert.Equal(method, moved.Method);
        Assert.Equal(body, Encoding.UTF8.GetString(moved.Body));
    }

    /// <summary>
    /// The two numeric addresses lie in private ranges, which do not count as loopback.
    /// </summary>
    [Theory]
    [InlineData("http://game.example/")]
    [InlineData("http://10.0.0.7:5080/")]
    [InlineData("http://[fd00::1]/")]
    public void Plain_http_to_a_server_outside_loopback_is_refused_before_anything_is_sent(string baseUrl)
    {
        GameServices.Config.ServerBaseUrl = baseUrl;
        LogIn();
        Assert.Equal(OldAccount, StoredAccount);
        // The policy's own text shows that the rule stopped the request, and not a connection that
        // failed.
        Assert.Contains(_w.LinesOf(LogType.Error), l => l.Contains(WebAddressPolicy.PlainHttpRefused));
        Assert.Equal(["login_failed"], _w.Analytics.Names);
    }

    /// <summary>
    /// Asks the policy directly, without a request. 127.1.2.3.example is a host name that only
    /// begins like a loopback address, so comparing the start of the text would wrongly let it
    /// pass.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.2:1/", true)]
    [InlineData("http://localhost:1/", true)]
    [InlineData("http://[::1]:1/", true)]
    [InlineData("https://game.example/", true)]
    [InlineData("http://127.1.2.3.example/", false)]
    [InlineData("http://game.example/", false)]
    [InlineData("file:///etc/passwd", false)]
    public void Only_https_or_loopback_addresses_pass(string url, bool allowed) =>
        Assert.Equal(allowed, WebAddressPolicy.IsAllowed(url, out _));

    // Pictures

    private static byte[] PrizeWorldPng(int w, int h)
    {
        var img = new PixelImage(w, h);
        // Red climbs from 0 at the left to 255 at the right; a width of 4 gives 0, 85, 170, 255.
        // Math.Max avoids a division by zero when the width is 1.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                img.SetPixel(x, y, new Color((byte)(x * 255 / Math.Max(1, w - 1)), 40, 200, 255));
        return PngCodec.Encode(img);
    }

    /// <summary>A PNG whose header states a size its data does not hold.</summary>
    private static byte[] PngClaiming(uint w, uint h)
    {
        var png = PrizeWorldPng(2, 2);
        // In a PNG the width is at byte 16 and the height at byte 20, after 8 bytes of signature
        // and 8 of chunk length and type. The chunk's checksum is left as it was, so the size must
        // be judged before the checksum for the expected error to appear.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20), h);
        return png;
    }

    private Image Widget() => new SceneObject("pic").AddComponent<Image>();

    /// <summary>
    /// The longer side becomes 1024 and the other follows in proportion, rounded: 900 * 1024 / 4100
    /// is 224.8, giving 225, and 10 * 1024 / 2050 is 4.995, giving 5. A picture of exactly 1024
    /// keeps its size.
    /// </summary>
    [Theory]
    [InlineData(3000, 1500, 1024, 512)]
    [InlineData(900, 4100, 225, 1024)]
    [InlineData(2050, 10, 1024, 5)]
    [InlineData(1024, 1024, 1024, 1024)]
    public void A_picture_larger_than_the_limit_is_scaled_down_and_packs(int w, int h, int ew, int eh)
    {
        _w.Server.Reply("pics/big.png", PrizeWorldPng(w, h));
        var img = Widget();
        HttpHander.RequestImage(_w.Server.BaseUrl + "pics/big.png", img);
        _w.Settle();

        var sprite = Assert.IsType<Sprite>(img.Sprite);
        Assert.Equal((ew, eh), (sprite.PixelWidth, sprite.PixelHeight));
        // Pack has to run before Page is read, since a page of 0 or more is the sign that the
        // sprite found a place.
        _w.Scene.Assets.Sprites.Pack();
        Assert.True(sprite.Page >= 0);
        Assert.Empty(_w.Scene.Assets.Sprites.Oversized);
        // Still the picture: red grows from left to right.
        Assert.True(sprite.Source.GetPixel(ew - 1, 0).R > 200 && sprite.Source.GetPixel(0, 0).R < 60);
    }

    /// <summary>
    /// The second text is only a part of the expected error line. The redirect row is served by the
    /// default branch of the test's switch, so a new row needs a case of its own.
    /// </summary>
    public static TheoryData<string, string> RefusedPictures => new()
    {
        { "a header claiming 60000x60000", "more than this game reads" },
        { "a header claiming 0x10", "more than this game reads" },
        { "a body over the picture limit", "reply larger than " + HttpLimits.PictureBytes },
        { "a redirect to another host", "redirect to another host" },
    };

    [Theory]
    [MemberData(nameof(RefusedPictures))]
    public void A_hostile_picture_is_refused_without_a_crash(string how, string error)
    {
        switch (how)
        {
            case "a header claiming 60000x60000": _w.Server.Reply("pics/x.png", PngClaiming(60000, 60000)); break;
            case "a header claiming 0x10": _w.Server.Reply("pics/x.png", PngClaiming(0, 10)); break;
            // One byte over the limit, sent as a stream, so the size shows only while reading.
            case "a body over the picture limit": _w.Server.ReplyStreamed("pics/x.png", HttpLimits.PictureBytes + 1L); break;
            default: _w.Server.Redirect("pics/x.png", 302, _other.BaseUrl + "pics/a.png"); break;
        }
        var img = Widget();
        HttpHander.RequestImage(_w.Server.BaseUrl + "pics/x.png", img);
        _w.Settle();

        Assert.Null(img.Sprite);
        Assert.Empty(_other.Received);
        Assert.Contains(_w.LinesOf(LogType.Error), l => l.Contains("请求错误：") && l.Contains(error));
        Assert.Empty(_w.SceneErrors);
    }

    [Fact]
    public void A_picture_address_over_plain_http_outside_loopback_is_not_fetched()
    {
        var img = Widget();
        HttpHander.RequestImage("http://pics.example/a.png", img);
        _w.Settle();
        // The transport lists the addresses it was asked for; an empty list shows that the request
        // was stopped before it.
        Assert.Empty(_w.Transport.Urls);
        Assert.Contains(_w.LinesOf(LogType.Error), l => l.Contains(WebAddressPolicy.PlainHttpRefused));
    }

    [Fact]
    public void One_address_used_by_several_widgets_shows_in_each_after_packing()
    {
        var release = new ManualResetEventSlim();
        // Holds the replies back until both requests are out. The event stays set once released,
        // so the third request does not wait, and the 10 seconds free the server if the test fails
        // before Set.
        _w.Server.Reply("pics/same.png", _ => { release.Wait(TimeSpan.FromSeconds(10)); return (200, PrizeWorldPng(8, 6)); });
        string url = _w.Server.BaseUrl + "pics/same.png";
        var first = Widget();
        var second = Widget();
        HttpHander.RequestImage(url, first);
        HttpHander.RequestImage(url, second);   // both downloads in flight at once
        _w.Host.Step();
        release.Set();
        _w.Settle();
        var third = Widget();
        HttpHander.RequestImage(url, third);    // and one after
        _w.Settle();

        var sprite = Assert.IsType<Sprite>(first.Sprite);
        // All three widgets must share the one sprite registered under the address, because that
        // is the one Pack works on.
        Assert.Same(sprite, second.Sprite);
        Assert.Same(sprite, third.Sprite);
        Assert.Same(sprite, _w.Scene.Assets.Sprites.Get(url));
        _w.Scene.Assets.Sprites.Pack();
        Assert.True(sprite.Page >= 0);
    }
}
