/*
 * Compares the JSON that the server's writers put on the wire with the text of a JsonObject built
 * by hand. Written captures what Program.WriteJson sends to an in-memory response; one test feeds
 * it a ready tree, the other the writer from Program.PrizeReply. The comparison is on exact text,
 * so property order, escaping and the choice between number and string all count.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace TidalCatch.Server.Tests;

/// <summary>Replies are written straight as JSON text: the game must read the very text a tree of nodes would have given.</summary>
public sealed class ReplyTextTests
{
    private static async Task<(string Text, HttpResponse Response)> Written(Action<System.Text.Json.Utf8JsonWriter> write)
    {
        // A DefaultHttpContext discards its response body unless given a stream, hence the
        // MemoryStream.
        var context = new DefaultHttpContext();
        var body = new MemoryStream();
        context.Response.Body = body;
        await Program.WriteJson(context, write);
        return (Encoding.UTF8.GetString(body.ToArray()), context.Response);
    }

    [Fact]
    public async Task A_tree_goes_out_as_its_own_json_text_with_its_length()
    {
        // The values probe escaping (markup, quotes, a line separator, non-ASCII letters), each
        // kind of JSON value, and a string of 5,000 characters.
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
        var (text, response) = await Written(w => reply.WriteTo(w));
        Assert.Equal(reply.ToJsonString(), text);
        Assert.Equal(Encoding.UTF8.GetByteCount(text), response.ContentLength);
        Assert.Equal("application/json; charset=utf-8", response.ContentType);
    }

    /// <summary>
    /// One outcome for each type from 1 to 4. Types 1 and 4 enter neither branch below, so their
    /// replies must carry no win fields.
    /// </summary>
    public static TheoryData<PrizeOutcome> Outcomes => new()
    {
        new PrizeOutcome(1, -1, 0, 0),
        new PrizeOutcome(2, 14, 3, 0),
        new PrizeOutcome(3, 12, 1, 7),
        new PrizeOutcome(4, -1, 0, 0),
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public async Task A_prize_reply_is_the_text_of_the_tree_it_stands_for(PrizeOutcome outcome)
    {
        var book = new PrizeBook();
        int n = 0;
        // Gives each chip a different count, 0 for the last key, then 7, 14 and so on, so a count
        // written under the wrong chip shows.
        foreach (int id in book.Chips.Keys.Reverse().ToList()) book.Chips[id] = n++ * 7;
        for (int i = 0; i < book.Bubbles.Length; i++) book.Bubbles[i] = 10 + i;

        static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
        // Chips are listed by ascending key. Amounts and the type are strings while prize types
        // and positions are numbers; positions start at 1, so the first bubble is prizeType 10 at
        // positionType 1.
        var data = new JsonObject
        {
            ["havePrize"] = new JsonArray(book.Chips.OrderBy(c => c.Key).Select(c => (JsonNode)new JsonObject { ["prizeType"] = c.Key, ["prizeNum"] = Text(c.Value) }).ToArray()),
            ["bubblesPosition"] = new JsonArray(book.Bubbles.Select((p, i) => (JsonNode)new JsonObject { ["prizeType"] = p, ["positionType"] = i + 1 }).ToArray()),
            ["type"] = Text(outcome.Type),
        };
        if (outcome.Type == 2)
        {
            data["bubblesWinPrizeType"] = outcome.WinPrize;
            data["bubblesWinPrizeNum"] = Text(outcome.WinAmount);
        }
        else if (outcome.Type == 3)
        {
            data["wheelWinPrizeType"] = outcome.WinPrize;
            data["wheelWinPrizeNum"] = Text(outcome.WinAmount);
            data["wheelPosition"] = outcome.WheelPosition;
        }
        var (text, _) = await Written(Program.PrizeReply(outcome, book));
        Assert.Equal(data.ToJsonString(), text);
    }
}
