using Xunit;

namespace TidalCatch.Game.Tests.Redeem;

public class CheckEmailTests
{
    [Theory]
    [InlineData("player@mail.com", true)]
    [InlineData("a@b.c", true)]
    [InlineData("joe_99@example.org", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("@mail.com", false)]          // "@" first
    [InlineData("a@b@mail.com", false)]       // two "@"
    [InlineData("a@.com", false)]             // "." right after "@"
    [InlineData("a@mail.", false)]            // trailing "."
    [InlineData("first.last@mail.com", false)] // a dot before the "@"
    [InlineData("a@mail.co.uk", false)]       // a second dot in the domain
    [InlineData("a.@mail", false)]            // the only dot before the "@"
    [InlineData("player", false)]
    [InlineData("player@mail", false)]        // no dot at all
    public void The_address_check_wants_one_at_and_one_dot_after_it(string? email, bool ok) =>
        Assert.Equal(ok, Utils.CheckEmail(email));
}
