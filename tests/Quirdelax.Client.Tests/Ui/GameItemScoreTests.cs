/*
 * Puts one made-up game into GameManager, opens the home screen and reads the row it produces. The
 * theory varies the language and which player comes first, so the captions must follow the owner
 * of each score and not the order of players. It checks the texts first, then the layout from top
 * to bottom.
 */
using Quirdelax.Client.Model;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Home;

namespace Quirdelax.Client.Tests.Ui;

/// <summary>A home row says whose score is whose: a caption under each of the two scores.</summary>
public sealed class GameItemScoreTests : ClientTest
{
    protected override TestClient Client { get; } = new UiSession();

    [Theory]
    [InlineData("en", true, "You")]
    [InlineData("es", false, "Tú")]
    [InlineData("pt", true, "Você")]
    public void Each_score_has_its_owner_under_it(string language, bool meFirst, string you)
    {
        // The player's ID must be the one the factory gives to my side, or the row could not tell
        // whose score is whose.
        GameManager.Player = new Player { ID = GameFactory.Me, Name = "Ana", Token = "t" };
        Localization.SetGlobalLanguage(language);
        // The scores differ, so a swap of the two would show.
        var game = GameFactory.Make(meFirst: meFirst, myScore: 12, theirScore: 9);
        game.GetOpponent(GameFactory.Me)!.Name = "Bo";
        // Set before the switch, so that the list has its game when home opens.
        GameManager.AllGames = new ListResult<Game> { Total = 1, Items = [game] };
        UIManager.SwitchTo(GameScreen.Home, false);
        Client.Ui.Advance(0.5);
        var item = ((HomeScreen)UIManager.Current).Items.Single();

        Assert.Equal(("12", you), (item.myScore.Text, item.MyScoreCaption.Text));
        Assert.Equal(("9", "Bo"), (item.opponentScore.Text, item.OpponentScoreCaption.Text));
        // Y grows downwards. The 4 units allow text boxes to overlap slightly: a score ending at
        // 100 accepts a caption from 96 on.
        Assert.True(item.MyScoreCaption.WorldRect.Y >= item.myScore.WorldRect.Bottom - 4, "my caption sits under my score");
        Assert.True(item.opponentScore.WorldRect.Y >= item.MyScoreCaption.WorldRect.Bottom - 4, "the opponent's score comes after my caption");
        Assert.True(item.OpponentScoreCaption.WorldRect.Y >= item.opponentScore.WorldRect.Bottom - 4, "their caption sits under their score");
        // No allowance here: the last caption must end within the row.
        Assert.True(item.OpponentScoreCaption.WorldRect.Bottom <= item.WorldRect.Bottom, "the captions stay inside the row");
    }
}
