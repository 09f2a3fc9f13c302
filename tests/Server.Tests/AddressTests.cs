/*
 * Sends each method and path over a raw connection to a stand-alone server and to one started
 * inside the game, and holds both to the same status and Allow header. A difference between the
 * two hosts' routing therefore fails the row concerned.
 */
namespace TidalCatch.Server.Tests;

/// <summary>
/// Which address answers what, down to the raw request line (no client tidies the path first):
/// case, trailing slashes, a wrong method, a picture number that is no number.
/// </summary>
public sealed class AddressTests
{
    /// <summary>
    /// The path is decoded before matching, so "/od%64s" is "/odds", but "%2F" does not act as a
    /// slash. One trailing slash is accepted, two are not. The method is judged before the picture
    /// number: POST to "/img/abc.png" gives 405, while GET gives 404. A leading plus or space still
    /// parses, whereas 99999999999 is too large for a 32-bit integer and ends as 404.
    /// </summary>
    [Theory]
    [InlineData("GET", "/odds", 200, null)]
    [InlineData("GET", "/ODDS", 200, null)]
    [InlineData("get", "/odds", 200, null)]
    [InlineData("GET", "/odds/", 200, null)]
    [InlineData("GET", "/od%64s", 200, null)]
    [InlineData("GET", "/odds//", 404, null)]
    [InlineData("GET", "//odds", 404, null)]
    [InlineData("GET", "/odds/x", 404, null)]
    [InlineData("GET", "/odds%2F", 404, null)]
    [InlineData("GET", "/", 404, null)]
    [InlineData("HEAD", "/odds", 405, "GET")]
    [InlineData("POST", "/odds/", 405, "GET")]
    [InlineData("FOO", "/odds", 405, "GET")]
    [InlineData("GET", "/img/1.png", 200, null)]
    [InlineData("GET", "/IMG/2.PNG", 200, null)]
    [InlineData("GET", "/img/2.png/", 200, null)]
    [InlineData("GET", "/img/+1.png", 200, null)]
    [InlineData("GET", "/img/%201.png", 200, null)]
    [InlineData("GET", "/img/0.png", 404, null)]
    [InlineData("GET", "/img/7.png", 404, null)]
    [InlineData("GET", "/img/abc.png", 404, null)]
    [InlineData("GET", "/img/.png", 404, null)]
    [InlineData("GET", "/img/1.2.png", 404, null)]
    [InlineData("GET", "/img/99999999999.png", 404, null)]
    [InlineData("GET", "/img//1.png", 404, null)]
    [InlineData("GET", "/img/", 404, null)]
    [InlineData("POST", "/img/abc.png", 405, "GET")]
    [InlineData("POST", "/img/x", 405, "GET")]
    [InlineData("POST", "/img/a/b", 404, null)]
    [InlineData("POST", "/img", 404, null)]
    [InlineData("GET", "/role/login", 405, "POST")]
    [InlineData("GET", "/role/login/", 405, "POST")]
    [InlineData("POST", "/ROLE/LOGIN", 200, null)]
    [InlineData("POST", "/role/login//", 404, null)]
    [InlineData("OPTIONS", "/prize/loadOrBet", 405, "POST")]
    [InlineData("GET", "/html/index.html/", 200, null)]
    [InlineData("POST", "/html/redeem/", 200, null)]
    [InlineData("GET", "/html/", 404, null)]
    public async Task Each_address_answers_as_it_always_has_on_either_host(string method, string path, int status, string? allow)
    {
        await using var alone = await RunningServer.StartAsync();
        await using var inside = await RunningServer.StartInsideAsync(new TestClock());
        foreach (var server in new[] { alone, inside })
        {
            var (gotStatus, headers, _) = RawHttp.Parse(await RawHttp.SendAsync(server.BaseUrl, method, path));
            Assert.Equal(status, gotStatus);
            // A missing header reads as null, so a null in the row demands that no Allow header is
            // sent.
            Assert.Equal(allow, headers.GetValueOrDefault("allow"));
        }
    }
}
