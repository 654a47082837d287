using Quirdelax.Client.Board;
using Quirdelax.Client.Definitions;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using GameBoard = Quirdelax.Client.Board.Board;

namespace Quirdelax.Client.Tests.Definitions;

/// <summary>
/// A signed-in player with a friend's game whose letter phase is played through on the live server, ready for
/// its definitions round, and the word screen that plays it.
/// </summary>
internal sealed class WordRounds(LiveUi live, LiveServer server)
{
    public ServerPlayer? Friend { get; private set; }

    public LiveServer Server => server;

    public LiveUi Live => live;

    /// <summary>Signs in as Ana, plays a new game with a new friend to its definitions phase and answers its id.</summary>
    public string NewGameInWords()
    {
        live.SignIn("Ana");
        var friend = live.NewFriend("Bo");
        Friend = ServerPlayer.Of(server, friend);
        var me = ServerPlayer.Of(server, live.GameManager.Player!);
        var id = me.CreateGameWith(friend.ID!);
        ServerPlayer.PlayLetterPhase(id, me, Friend);
        return id;
    }

    /// <summary>Opens the game's word screen as the home list does, and waits for its definitions.</summary>
    public WordBoardController Open(string gameId, WordBoardLayout until = WordBoardLayout.NotStarted)
    {
        var game = LiveUi.Call(() => live.QuirdelaxAPI.GetGame(gameId));
        live.Ui.InFrame(() => GameController.SwitchScreen(live.Session, game));
        live.Ui.Advance(0.5);
        var screen = Assert.IsType<WordBoardController>(live.UIManager.Current);
        Assert.True(live.Until(() => screen.Layout == until), $"the screen shows {screen.Layout}");
        return screen;
    }

    /// <summary>The board word that answers the definition asked now.</summary>
    public static string Answer(WordBoardController screen) => screen.Definition.Current!.BoardWord!;

    /// <summary>A board word, not yet found, that does not answer the definition asked now.</summary>
    public static string WrongWord(WordBoardController screen) =>
        screen.Board.GetBoardWords().First(w => w != Answer(screen) && !screen.Definition.HasSameDefinition(w)
            && !screen.Definition.SelectedWords.Any(f => GameBoard.WordToString(f) == w));

    /// <summary>Types <paramref name="word"/> and presses Enter, then lets its result pass.</summary>
    public void TypeAnswer(WordBoardController screen, string word)
    {
        live.Ui.Type(word);
        Assert.Equal(word, screen.Selection!.SelectedWord is { } w ? GameBoard.WordToString(w) : "");
        live.Ui.Key(Toolkit.Input.Key.Enter);
        live.Ui.Advance(Definition.ResultSeconds + 0.1);
    }
}
