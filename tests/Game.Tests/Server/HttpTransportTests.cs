/*
 * Runs HttpClientTransport and ConfiguredHttpTransport against a LoopbackServer, so timeouts,
 * statuses and refusals come from real HTTP exchanges. Tests that need an answer script a path on
 * the server, send through a transport and judge the HttpReply, which also carries failures. A new
 * session starts before each test, since one of them writes the server address into
 * GameServices.Config.
 */
using System.Text;
using TidalCatch.Desktop;
using TidalCatch.Game;
using Xunit;

namespace TidalCatch.Game.Tests.Server;

public sealed class HttpTransportTests : IDisposable
{
    private readonly LoopbackServer _server = new();

    public HttpTransportTests() => GameBoot.NewSession(TestServices.ForTests());

    public void Dispose()
    {
        _server.Dispose();
    }

    [Fact]
    public async Task A_server_that_never_answers_fails_at_the_safety_timeout()
    {
        using var release = new ManualResetEventSlim();
        _server.Reply("slow", _ => { release.Wait(TimeSpan.FromSeconds(10)); return (200, Encoding.UTF8.GetBytes("late")); });
        using var transport = new HttpClientTransport(TimeSpan.FromMilliseconds(300));

        var reply = await transport.PostAsync(_server.BaseUrl + "slow", new HttpForm());
        // The server answers inside its only loop, so a handler still waiting would hold up
        // Dispose, which waits for that loop.
        release.Set();

        Assert.False(reply.Success);
        Assert.Equal(0, reply.Status);
        Assert.Equal("request timed out", reply.Error);
    }

    /// <summary>
    /// The scripted 302 has no Location header, so there is nothing to follow and the status itself
    /// comes back.
    /// </summary>
    [Theory]
    [InlineData(200, true)]
    [InlineData(302, true)]
    [InlineData(399, true)]
    [InlineData(400, false)]
    [InlineData(503, false)]
    public async Task Statuses_from_400_up_are_failures(int status, bool success)
    {
        _server.Reply("s", "body", status);
        using var transport = new HttpClientTransport();
        var reply = await transport.GetAsync(_server.BaseUrl + "s");
        Assert.Equal((success, status), (reply.Success, reply.Status));
        // On failure the second word of the error must be the status, such as "503".
        Assert.Equal(success ? "" : status.ToString(), success ? reply.Error : reply.Error.Split(' ')[1]);
    }

    [Fact]
    public async Task The_configured_transport_sends_only_once_a_server_is_configured_and_only_with_a_client()
    {
        _server.Reply("ping", "pong");
        using var client = new HttpClientTransport();
        var transport = new ConfiguredHttpTransport(client);
        var headless = new ConfiguredHttpTransport();
        string url = _server.BaseUrl + "ping";

        var refused = await transport.GetAsync(url);
        Assert.Equal((false, ConfiguredHttpTransport.NoServerError), (refused.Success, refused.Error));
        // An empty list proves the request was refused before anything was sent.
        Assert.Empty(_server.Received);

        GameServices.Config.ServerBaseUrl = _server.BaseUrl;
        var noClient = await headless.PostAsync(url, new HttpForm());
        Assert.Equal((false, ConfiguredHttpTransport.NoClientError), (noClient.Success, noClient.Error));
        Assert.Empty(_server.Received);
        var sent = await transport.GetAsync(url);
        Assert.True(sent.Success);
        Assert.Equal("pong", Encoding.UTF8.GetString(sent.Body));
    }

    /// <summary>
    /// One text is no address at all, the other has a scheme other than HTTP.
    /// </summary>
    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/x")]
    public async Task A_bad_address_is_a_failed_reply_not_an_exception(string url)
    {
        using var transport = new HttpClientTransport();
        var reply = await transport.GetAsync(url);
        Assert.False(reply.Success);
        Assert.NotEqual("", reply.Error);
    }
}
