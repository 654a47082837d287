/*
 * Checks how DesktopOptions.Parse treats an invite link among the command-line arguments: http,
 * https and quirdelax addresses are taken, while other schemes, a second link, unknown options and
 * a bad --show value each give an error text.
 */
using Quirdelax.Desktop;

namespace Quirdelax.Desktop.Tests.Platform;

public class DesktopOptionsTests
{
    [Theory]
    [InlineData(new[] { "http://127.0.0.1:5080/l/abcd2345" }, "http://127.0.0.1:5080/l/abcd2345", null)]
    [InlineData(new[] { "--profile", "ana", "https://q.example/?addFriend=p1" }, "https://q.example/?addFriend=p1", null)]
    [InlineData(new[] { "quirdelax://q.example/l/abcd2345" }, "quirdelax://q.example/l/abcd2345", null)]
    [InlineData(new[] { "quirdelax:abcd2345" }, null, "Not an invite link: 'quirdelax:abcd2345'")]
    [InlineData(new[] { "file:///etc/passwd" }, null, "Not an invite link: 'file:///etc/passwd'")]
    [InlineData(new[] { "http://a.example/l/x", "http://b.example/l/y" }, "http://a.example/l/x", "Unknown option 'http://b.example/l/y'")]
    [InlineData(new[] { "--fast" }, null, "Unknown option '--fast'")]
    [InlineData(new[] { "--show", "board" }, null, "--show takes one of home, new-game, settings, statistics, glossary, coins")]
    public void An_invite_link_is_the_one_plain_argument(string[] args, string? link, string? error)
    {
        var options = DesktopOptions.Parse(args);
        Assert.Equal(error, options.Error);
        // The link is compared only where parsing succeeded; a row with an error is settled by its
        // message.
        if (error is null) Assert.Equal(link, options.Link);
    }
}
