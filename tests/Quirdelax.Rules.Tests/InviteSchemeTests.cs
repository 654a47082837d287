/*
 * Checks how InviteScheme maps game links to web links and back. ToWebLink turns a quirdelax link
 * that has a host into an https one and returns other text unchanged, while ToGameLink goes the
 * other way.
 */
namespace Quirdelax.Rules.Tests;

public class InviteSchemeTests
{
    /// <summary>
    /// The scheme matches in any letter case but only as a whole, so quirdelaxx passes through
    /// untouched; port and query survive the change.
    /// </summary>
    [Theory]
    [InlineData("quirdelax://q.example/l/abcd2345", "https://q.example/l/abcd2345")]
    [InlineData("QUIRDELAX://127.0.0.1:5080/?addFriend=p1", "https://127.0.0.1:5080/?addFriend=p1")]
    [InlineData("quirdelax:abcd2345", "quirdelax:abcd2345")] // no host: nothing to stand for
    [InlineData("https://q.example/l/abcd2345", "https://q.example/l/abcd2345")]
    [InlineData("quirdelaxx://q.example/l/a", "quirdelaxx://q.example/l/a")]
    public void A_game_link_stands_for_the_web_invite_of_the_same_host_and_path(string text, string web) =>
        Assert.Equal(web, InviteScheme.ToWebLink(text));

    [Theory]
    [InlineData("https://q.example/?addFriend=p1")]
    [InlineData("http://127.0.0.1:5080/l/abcd2345")]
    public void A_web_invite_and_its_game_link_name_the_same_place(string web)
    {
        var game = InviteScheme.ToGameLink(new Uri(web));
        Assert.StartsWith("quirdelax://", game);
        // Path with query and host with port are compared instead of the whole link, because the
        // scheme can change: an http invite comes back as https.
        Assert.Equal(new Uri(web).PathAndQuery, new Uri(InviteScheme.ToWebLink(game)).PathAndQuery);
        Assert.Equal(new Uri(web).Authority, new Uri(InviteScheme.ToWebLink(game)).Authority);
    }
}
