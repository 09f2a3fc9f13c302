using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace TidalCatch.Server.Tests;

public sealed class ReplyTextTests
{
    [Fact]
    public async Task A_reply_goes_out_as_the_same_json_text_with_its_length()
    {
        var reply = new JsonObject
        {
            ["code"] = "200",
            ["msg"] = "success",
            ["data"] = new JsonObject
            {
                ["note"] = "Fische <b>&</b> 'Tränen' + \"quotes\" \u2028 日本",
                ["list"] = new JsonArray(1, 2.5, true, null, new JsonObject { ["x"] = "" }),
                ["long"] = new string('y', 5_000),
            },
        };
        var context = new DefaultHttpContext();
        var body = new MemoryStream();
        context.Response.Body = body;
        await Program.WriteJson(context, reply);
        Assert.Equal(reply.ToJsonString(), Encoding.UTF8.GetString(body.ToArray()));
        Assert.Equal(body.Length, context.Response.ContentLength);
        Assert.Equal("application/json; charset=utf-8", context.Response.ContentType);
    }
}
