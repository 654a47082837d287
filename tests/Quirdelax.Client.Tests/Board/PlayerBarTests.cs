/*
 * Passes whole games to a PlayerBar and reads back the names, scores and language it shows. The
 * constructor sets the signed-in player before it adds the bar to the UI root, and xUnit builds a
 * new instance for each test, so no bar carries over.
 */
using Quirdelax.Client.Board;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Tests.Support;

namespace Quirdelax.Client.Tests.Boards;

public sealed class PlayerBarTests : ClientTest
{
    protected override TestClient Client { get; } = new UiSession();

    private readonly PlayerBar bar;

    public PlayerBarTests()
    {
        var ui = Client.Ui;
        GameManager.Player = new Player { ID = GameFactory.Me, Name = "Ana 👍🏽", Token = "t" };
        bar = ui.Root.Add(new PlayerBar());
    }

    [Fact]
    public void The_bar_shows_both_scores_the_names_and_the_games_language()
    {
        var game = GameFactory.Make(myScore: 14, theirScore: 9);
        game.Lang = "pt";
        game.GetOpponent(GameManager.Me)!.Name = "Bea";
        bar.UpdatePoints(game);
        Assert.Equal(("14 points", "9 points"), (bar.MyPoints, bar.OpponentPoints));
        // The stored name ends in a thumbs-up with a skin-tone modifier; the bar shows the emoji
        // without the modifier.
        Assert.Equal(("Ana 👍", "Bea"), (bar.MyName, bar.OpponentName));
        Assert.Equal("Portuguese", bar.LanguageName);
        Assert.Equal(Quirdelax.Client.Ui.Pictures.Flag("pt"), bar.gameFlag.Picture);
    }

    [Fact]
    public void Without_an_opponent_yet_the_opponents_side_stays_as_it_was()
    {
        var first = GameFactory.Make();
        first.GetOpponent(GameManager.Me)!.Name = "Bea";
        bar.UpdatePoints(first);
        var waiting = GameFactory.Make(myScore: 3);
        // Keeping one player leaves the game without an opponent, while the bar still holds Bea
        // from the first update.
        waiting.Players = [waiting.Players![0]];
        bar.UpdatePoints(waiting);
        Assert.Equal("Bea", bar.OpponentName);
        Assert.Equal("3 points", bar.MyPoints);
    }
}
