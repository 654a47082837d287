using Microsoft.Extensions.DependencyInjection;
using Quirdelax.Client.Board;
using Quirdelax.Client.Board.Results;
using Quirdelax.Client.Model;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui.Home;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Client.Ui.NewGame;
using Quirdelax.EndToEnd.Tests.Support;
using Quirdelax.Server.Games;

namespace Quirdelax.EndToEnd.Tests;

/// <summary>
/// Two players in one process, each in a window of their own, against one real server: they become friends by
/// an invite link, start a game, and each turn reaches the other window by the push stream.
/// </summary>
[Collection(ApplicationLogCollection.Name)]
public sealed class TwoPlayersTests : IClassFixture<LiveServer>, IDisposable
{
    private readonly LiveServer live;
    private readonly CapturedLog log = new();
    private readonly PlayerWindow ana;
    private readonly PlayerWindow bo;
    private readonly SideBySide both;

    public TwoPlayersTests(LiveServer live)
    {
        this.live = live;
        ana = new PlayerWindow(live, "Ana");
        bo = new PlayerWindow(live, "Bo");
        both = new SideBySide(ana, bo);
    }

    public void Dispose()
    {
        ana.Dispose();
        bo.Dispose();
        log.Dispose();
    }

    /// <summary>The letter groups still to find on the board, in reading order.</summary>
    private static List<char> OpenGroups(GameController screen) =>
        [.. screen.Board.Cells.Where(c => c.IsPlaced()).Select(c => c.Letter).Distinct().Where(l => !screen.Board.InitialChars.Contains(l))];

    private static int Points(PlayerWindow window, string lang, params char[] found) =>
        found.Sum(c => window.Localization.GetLetterPoints(lang, c)) + window.Localization.GetGuessesMultiplier(lang, found.Length);

    private static List<string> Actions(PlayerWindow window, string type) =>
        [.. window.Delivered.Where(m => m.Data[PushMessages.Type] == type).Select(m => m.Data[PushMessages.Action] + " " + m.Data[PushMessages.Id])];

    /// <summary>The game as the server keeps it, read from its storage.</summary>
    private GameRow Stored(string playerId, string gameId) =>
        Task.Run(() => live.Server.Services.GetRequiredService<GameService>().GetGameAsync(playerId, gameId)).GetAwaiter().GetResult().Game;

    [Fact]
    public void A_turn_reaches_the_other_window_by_push_and_unlocks_its_open_board_for_the_answer()
    {
        // Both sign in through the sign-in screen at the same time, each as a new player.
        both.Until(() => ana.Login.loginContainer.Visible && bo.Login.loginContainer.Visible, "both sign-in screens ask for a name");
        Assert.Equal(("Ana", "Bo"), (ana.Login.userNameField.Text, bo.Login.userNameField.Text));
        ana.Ui.Tap(ana.Login.continueBtn);
        bo.Ui.Tap(bo.Login.continueBtn);
        both.Until(() => ana.AtHome && bo.AtHome && ana.Push.Stream.IsConnected && bo.Push.Stream.IsConnected, "both at home with their push streams open");
        Assert.NotEqual(ana.Me, bo.Me);
        Assert.Equal(("Ana", "Bo"), (ana.GameManager.Player!.Name, bo.GameManager.Player!.Name));

        // Ana shares an invite link; Bo pastes it in his window, which makes them friends.
        ana.Press("new_game");
        both.Until(() => ana.Screen is NewGameScreen { friendsItemListController.loading: false } && ana.Settled, "Ana's new-game screen");
        var anaNewGame = (NewGameScreen)ana.Screen;
        Assert.Empty(anaNewGame.Items);
        both.Advance(0.5);
        ana.Press("invite_friend");
        both.Until(() => ana.Shell.Clipboard is not null && ana.Settled, "Ana's invitation on her clipboard");
        bo.Press("new_game");
        both.Until(() => bo.Screen is NewGameScreen { friendsItemListController.loading: false } && bo.Settled, "Bo's new-game screen");
        both.Advance(0.5);
        bo.Shell.Clipboard = ana.Shell.Clipboard!.Split(' ').Last();
        bo.Press("paste_invite");

        // Bo's window says so at once; Ana's hears of it by push, and her open friend list shows him.
        both.Until(() => bo.Modals.Content is AddedFriendModal && bo.Settled, "Bo's window: friend added");
        both.Until(() => ana.Modals.Content is AddedFriendModal && anaNewGame.Items.Any(i => i.Player.ID == bo.Me) && ana.Settled, "Ana's window: Bo is a friend");
        Assert.Equal([PushMessages.FriendAdded + " " + bo.Me], Actions(ana, PushMessages.TypeFriend));
        Assert.Empty(bo.Delivered);
        both.Advance(0.5);
        ana.PressInModal("accept");
        bo.PressInModal("accept");
        both.Advance(0.5);

        // Ana starts the game from her friend list: her board, her turn.
        ana.Ui.Tap(anaNewGame.Items.Single(i => i.Player.ID == bo.Me));
        both.Until(() => ana.Screen is GameController { activeGame: not null } && ana.Settled, "Ana's board");
        var gameId = ((GameController)ana.Screen).ActiveGame.ID!;
        both.Until(() => ana.BoardOf(gameId) is not null, "Ana's board started");
        var anaBoard = ana.BoardOf(gameId)!;
        var lang = anaBoard.ActiveGame.Lang!;
        Assert.False(anaBoard.Board.IsLocked);

        // Bo goes home, where a refresh shows the game waiting for Ana, and opens it: locked.
        bo.Press("back");
        both.Until(() => bo.AtHome, "Bo back home");
        both.Advance(0.5);
        bo.Press("refresh");
        both.Until(() => bo.AtHome && ((HomeScreen)bo.Screen).Items.Any(i => i.Game.ID == gameId), "the new game in Bo's list");
        var boItem = ((HomeScreen)bo.Screen).Items.Single(i => i.Game.ID == gameId);
        Assert.Equal(bo.Localization.Translate("waiting_for_play"), boItem.StatusText);
        both.Advance(0.5);
        bo.Ui.Tap(boItem);
        both.Until(() => bo.BoardOf(gameId) is not null && bo.Settled, "Bo's board");
        var boBoard = bo.BoardOf(gameId)!;
        Assert.True(boBoard.Board.IsLocked);
        both.Advance(0.5);

        // Ana plays a letter turn by taps: two groups right, one wrong, and sends it.
        var groups = OpenGroups(anaBoard);
        Assert.Equal(groups, OpenGroups(boBoard)); // the same board in both windows
        ana.Place(anaBoard, groups[0], groups[0]);
        ana.Place(anaBoard, groups[1], groups[1]);
        ana.Place(anaBoard, groups[2], groups[3]);
        ana.Press("send");
        both.Until(() => ana.Modals.Content is FinishedTurn && ana.Settled, "Ana's turn summary");
        Assert.Equal(2, ((FinishedTurn)ana.Modals.Content!).correct);
        Assert.True(anaBoard.Board.IsLocked);

        // The push reaches Bo's window, whose open board takes the turn and unlocks.
        both.Until(() => !boBoard.Board.IsLocked, "Bo's board unlocked by Ana's turn");
        Assert.Same(boBoard, bo.Screen);
        Assert.Equal([PushMessages.GamePlayed + " " + gameId], Actions(bo, PushMessages.TypeGame));
        Assert.Contains((gameId, PushMessages.GamePlayed), bo.GameUpdates);
        Assert.Empty(Actions(ana, PushMessages.TypeGame));
        Assert.DoesNotContain(ana.GameUpdates, u => u.Action == PushMessages.GamePlayed);
        foreach (var found in groups.Take(2))
            Assert.All(PlayerWindow.Views(boBoard, found), c =>
            {
                Assert.Equal(found.ToString(), c.Text);
                Assert.Equal(GameColors.PLACED_BY_OPPONENT, c.LetterColour);
            });
        Assert.All(PlayerWindow.Views(boBoard, groups[2]), c => Assert.Equal("", c.Text)); // a wrong letter stays hidden
        Assert.Equal(Points(ana, lang, groups[0], groups[1]), boBoard.ActiveGame.GetOpponentScore(bo.Me));

        both.Advance(0.5);
        ana.PressInModal("accept");

        // Bo answers with three right letters.
        var left = OpenGroups(boBoard);
        Assert.Equal(groups.Skip(2), left);
        foreach (var g in left.Take(3)) bo.Place(boBoard, g, g);
        bo.Press("send");
        both.Until(() => bo.Modals.Content is FinishedTurn && bo.Settled, "Bo's turn summary");
        Assert.Equal(3, ((FinishedTurn)bo.Modals.Content!).correct);
        Assert.True(boBoard.Board.IsLocked);

        // And Ana's open board unlocks by the push of Bo's turn.
        both.Until(() => !anaBoard.Board.IsLocked, "Ana's board unlocked by Bo's turn");
        Assert.Same(anaBoard, ana.Screen);
        Assert.Equal([PushMessages.GamePlayed + " " + gameId], Actions(ana, PushMessages.TypeGame));
        Assert.Single(Actions(bo, PushMessages.TypeGame));
        Assert.All(PlayerWindow.Views(anaBoard, left[0]), c => Assert.Equal(GameColors.PLACED_BY_OPPONENT, c.LetterColour));

        // The server's record: both scores, both players' letters, the turn back with Ana.
        var anaScore = Points(ana, lang, groups[0], groups[1]);
        var boScore = Points(bo, lang, left[0], left[1], left[2]);
        var stored = Stored(ana.Me, gameId);
        Assert.Equal((ana.Me, bo.Me), (stored.Player0, stored.Player1));
        Assert.Equal([anaScore, boScore], stored.State.Scores);
        Assert.Equal([string.Concat(groups[0], groups[1]), string.Concat(left.Take(3))], stored.State.PlayerChars);
        Assert.Equal(0, stored.Turn);
        Assert.Equal(2, stored.Serial);
        Assert.Equal((anaScore, boScore), (anaBoard.ActiveGame.GetMyScore(ana.Me), anaBoard.ActiveGame.GetOpponentScore(ana.Me)));

        // Ana's home list shows the game as hers to play, with both scores.
        both.Advance(0.5);
        ana.Press("back");
        both.Until(() => ana.AtHome, "Ana back home");
        var anaItem = ((HomeScreen)ana.Screen).Items.Single(i => i.Game.ID == gameId);
        Assert.Equal(ana.Localization.Translate("my_turn"), anaItem.StatusText);
        Assert.Equal((anaScore.ToString(), boScore.ToString()), (anaItem.myScore.Text, anaItem.opponentScore.Text));

        Assert.Empty(ana.Errors);
        Assert.Empty(bo.Errors);
        Assert.Empty(log.Errors);
    }
}
