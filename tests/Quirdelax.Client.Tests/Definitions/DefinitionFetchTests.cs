/*
 * Runs Definition.GetDefinitions against a scripted HTTP handler that fails once and then
 * succeeds. Both calls go to one Definition in a fixed order, because the second must also clear
 * the error that the first one left. The captured log and the UI session are set up per test, and
 * the log is released in Dispose.
 */
using System.Net;
using Quirdelax.Client.Board;
using Quirdelax.Client.Core;
using Quirdelax.Client.Definitions;
using Quirdelax.Client.Services;
using Quirdelax.Client.Tests.Boards;
using Quirdelax.Client.Tests.Support;
using GameBoard = Quirdelax.Client.Board.Board;
using RoundTimer = Quirdelax.Client.Definitions.Timer;

namespace Quirdelax.Client.Tests.Definitions;

/// <summary>The entries come from the dictionary server: a failed fetch is told to the caller, who may try again.</summary>
[Collection(ClientLogCollection.Name)]
public sealed class DefinitionFetchTests : ClientTest, IDisposable
{
    private readonly CapturedLog log = new();
    private readonly UiSession ui;
    /// <summary>
    /// Counts the requests answered so far. Only the first gets the failure, so an extra request
    /// sent before the first Fetch would use it up and break the test.
    /// </summary>
    private int replies;

    public DefinitionFetchTests()
    {
        // The first request fails; later ones answer one entry or null per word, in request order.
        var handler = new RecordingHandler(_ => Task.FromResult(Interlocked.Increment(ref replies) == 1
            ? RecordingHandler.Reply(HttpStatusCode.ServiceUnavailable, """{"message":"down"}""")
            : RecordingHandler.Reply(HttpStatusCode.OK, """[{"word":"CAT","lang":"en","def":["a pet: furry"]},null,{"word":"SUN","lang":"en","def":["a star"]}]""")));
        ui = new UiSession(options: new SessionOptions
        {
            Servers = new ServerAddresses("http://game.test/api/", "http://dict.test/dict/"),
            Http = new HttpClient(handler),
        });
    }

    protected override TestClient Client => ui;

    public void Dispose() => log.Dispose();

    [Fact]
    public void A_failed_fetch_is_reported_and_a_retry_takes_the_entries()
    {
        var board = new GameBoard(() => new WordCell());
        board.InitWordBoard(HandBoards.Game(["CAT", "", "DOG", "", "SUN"]), GameFactory.Me);
        var definition = ui.Ui.Root.Add(new Definition(ui.Ui.Root.Add(new RoundTimer()), board));
        var game = GameFactory.Make(id: "g1");

        // Starts the fetch inside a frame, then runs the UI until the task has completed, so
        // reading Result does not block. The value is what GetDefinitions reports to its caller.
        bool Fetch()
        {
            Task<bool>? fetch = null;
            ui.Ui.InFrame(() => fetch = definition.GetDefinitions(board.GetBoardWords(), game));
            Assert.True(ui.Ui.UntilReplied(() => fetch!.IsCompleted));
            return fetch!.Result;
        }

        Assert.False(Fetch());
        Assert.Null(definition.WordDefinitions);
        Assert.IsType<RequestError>(definition.LoadError);
        Assert.Contains(log.Errors, line => line.StartsWith("Error getting definitions: "));
        Assert.NotEqual(Definition.LoadErrorKey, Localization.Translate(Definition.LoadErrorKey)); // a real text in every language

        Assert.True(Fetch());
        Assert.Null(definition.LoadError);
        // Sorted before comparing, because the entries are held in the game's shuffled order. The
        // null in the reply is second, as DOG is on the board, so that word ends up without an
        // entry.
        Assert.Equal(["cat", "sun"], definition.WordDefinitions!.Select(d => d.BoardWord).Order());
        Assert.Equal(["dog"], definition.WordsWithoutEntry);
    }
}
