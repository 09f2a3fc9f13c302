using System.Net.Sockets;
using System.Text;

namespace TidalCatch.Server.Tests;

/// <summary>
/// Which address answers what, down to the raw request line (no client tidies the path first):
/// case, trailing slashes, a wrong method, a picture number that is no number.
/// </summary>
public sealed class AddressTests
{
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
    public async Task Each_address_answers_as_it_always_has(string method, string path, int status, string? allow)
    {
        await using var server = await RunningServer.StartAsync();
        var (gotStatus, headers) = await Raw(server.BaseUrl, method, path);
        Assert.Equal(status, gotStatus);
        Assert.Equal(allow, headers.GetValueOrDefault("allow"));
    }

    /// <summary>Sends the request line as it stands and returns the status and headers of the reply.</summary>
    internal static async Task<(int Status, Dictionary<string, string> Headers)> Raw(string baseUrl, string method, string path)
    {
        var uri = new Uri(baseUrl);
        using var client = new TcpClient();
        await client.ConnectAsync(uri.Host, uri.Port);
        var stream = client.GetStream();
        string request = $"{method} {path} HTTP/1.1\r\nHost: {uri.Authority}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.Latin1);
        string text = await reader.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(10));
        var lines = text[..text.IndexOf("\r\n\r\n", StringComparison.Ordinal)].Split("\r\n");
        var headers = lines[1..].Select(l => l.Split(':', 2)).ToDictionary(p => p[0].Trim().ToLowerInvariant(), p => p[1].Trim());
        return (int.Parse(lines[0].Split(' ')[1]), headers);
    }
}
