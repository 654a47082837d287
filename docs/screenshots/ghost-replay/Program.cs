// The picture of a replay for the README: Ana plays a game against a bot (the letter phase over HTTP, her round's
// result with its answers through the client's own request), then opens the finished game's result and watches
// the bot's round; the picture is taken some way past its middle, drawn by the game's own window
// renderer at 540 × 960.
// usage (under Xvfb): dotnet run --project docs/screenshots/ghost-replay -- OUTPUT-FOLDER
using System.Numerics;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Definitions;
using Quirdelax.Client.Definitions.Results;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Desktop.Window;
using Quirdelax.Rules;
using Quirdelax.Toolkit.Hosting;

var output = Path.GetFullPath(args.Length > 0 ? args[0] : "docs/screenshots");
using var loggers = LoggerFactory.Create(b => b.AddSimpleConsole().SetMinimumLevel(LogLevel.Warning));
using var window = new RaylibWindow(540, 960, "Quirdelax", loggers);
window.Textures.Register(PictureStore.Find);
var server = new BotServer();
server.InitializeAsync().GetAwaiter().GetResult(); // no await: the window's GL context belongs to this thread
try
{
    var host = new HeadlessHost(measurer: window.TextMeasurer);
    host.Root.SetWindowSize(new Vector2(540, 960));
    window.TextMeasurer.Follow(host.Root);
    var live = new LiveUi(server, ui: host);
    live.SignIn("Ana");
    var me = ServerPlayer.Of(server, live.GameManager.Player!);
    var id = me.CreateRandomGame();
    me.PlayLetterPhaseAgainstBot(id);
    var game = LiveUi.Call(() => live.QuirdelaxAPI.StartDefinitions(LiveUi.Call(() => live.QuirdelaxAPI.GetGame(id))));
    var board = new Quirdelax.Client.Board.Board();
    board.InitWordBoard(game, live.GameManager.Me);
    var words = board.GetBoardWords();
    // Her own round, as her client would have recorded it: three words, a wrong one and a skip.
    RoundEvent[] mine =
    [
        new() { At = 6.4, Kind = RoundEventKinds.Found, Word = words[0] }, new() { At = 19.8, Kind = RoundEventKinds.Skip },
        new() { At = 31.2, Kind = RoundEventKinds.Wrong, Word = words[^1] }, new() { At = 44.5, Kind = RoundEventKinds.Found, Word = words[1] },
        new() { At = 71.0, Kind = RoundEventKinds.Found, Word = words[2] },
    ];
    LiveUi.Call(() => live.QuirdelaxAPI.FinishGame(game, 3, GameNumbers.RoundPoints(3, 0), 0, mine));
    if (!live.Until(() => LiveUi.Call(() => live.QuirdelaxAPI.GetGame(id)).IsFinished(), 30)) throw new TimeoutException("the bot never played its round");

    var finished = LiveUi.Call(() => live.QuirdelaxAPI.GetGame(id));
    host.InFrame(() => Quirdelax.Client.Board.GameController.SwitchScreen(live.Session, finished));
    host.Advance(0.5);
    var screen = (WordBoardController)live.UIManager.Current!;
    if (!live.Until(() => screen.Layout == WordBoardLayout.Finished)) throw new TimeoutException($"the word screen shows {screen.Layout}");
    host.Tap(screen.ViewResultButton);
    host.Advance(0.3);
    host.Tap(((FinishedGameModal)live.Modals.Content!).watchButton);
    host.Advance(0.1);
    var replay = (GhostReplayModal)live.Modals.Content!;
    host.Advance(replay.Replay.Duration * 0.62);
    window.SavePicture(host.Host, host.Host.DrawList, Path.Combine(output, "ghost-replay.png"));
    Console.WriteLine($"Saved ghost-replay.png in {output}");
}
finally
{
    server.DisposeAsync().GetAwaiter().GetResult();
}
