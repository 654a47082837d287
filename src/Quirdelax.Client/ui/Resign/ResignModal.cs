using Microsoft.Extensions.Logging;
using Quirdelax.Client.Board;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Services;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Resign;

/// <summary>
/// Asks before a game is given up: Enter resigns, Escape (or a click outside) keeps playing. The resign press takes
/// one request until the server answers; its answer reaches the screens as a game update, and they show the
/// result. A random game nobody has joined yet is cancelled instead, and the window goes home, where it shows ended.
/// A failure says so in the modal, which stays open to try again; a game that was over already shows how it ended.
/// </summary>
public sealed class ResignModal : BaseModal
{
    private static readonly ILogger Log = ClientLog.For(nameof(ResignModal));

    private readonly LocalizedLabel message;
    private readonly RequestGate resigning;

    private ResignModal(Game game)
    {
        Game = game;
        Name = "resign modal";
        RelativeSizeAxes = Axes.X;
        Size = new(1, 0);
        var cancels = Cancels(game);
        var content = Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap });
        content.Add(Widgets.Title(cancels ? "cancel_game_question" : "resign_question"));
        message = content.Add(Widgets.Message(cancels ? "cancel_game_text" : "resign_text"));
        ConfirmButton = content.Add(Widgets.Button(cancels ? "cancel_game" : "resign", Confirm));
        KeepButton = content.Add(Widgets.Button("keep_playing", Close, primary: false));
        resigning = new RequestGate(ConfirmButton, KeepButton);
    }

    /// <summary>The game to give up.</summary>
    public Game Game { get; }

    public Button ConfirmButton { get; }
    public Button KeepButton { get; }

    /// <summary>The message shown: what resigning does, or why it failed.</summary>
    public string Message => message.Text;

    public bool Busy => resigning.Busy;

    /// <summary>Whether giving <paramref name="game"/> up cancels it: a random game still waiting for its opponent.</summary>
    public static bool Cancels(Game game) => game.WaitingForOponents;

    public static ResignModal Init(ClientSession session, Game game) => Open(session, new ResignModal(game));

    protected override void Start()
    {
        base.Start();
        EnableClickOutside();
    }

    /// <summary>Escape keeps playing, unless the answer is on its way.</summary>
    public override bool OnBackKey()
    {
        if (!IsOpenContent) return false;
        if (!resigning.Busy) Close();
        return true;
    }

    /// <summary>The confirm button: one request, however often it is pressed.</summary>
    public async void Confirm()
    {
        var session = this.Session();
        await resigning.Send(async () =>
        {
            try
            {
                var ended = await session.QuirdelaxAPI.Resign(Game);
                Log.LogInformation("Gave game {Id} up: {Status}", ended.ID, ended.Status);
                session.AnalyticsActions.AddEvent(AnalyticsActions.RESIGNED_GAME);
                Close();
                if (ended.Status == Constants.GAME_STATUS_EXPIRED) session.UIManager.SwitchTo(GameScreen.Home, true);
                else session.GameManager.RaiseGameUpdate(ended, PushMessages.GameFinished); // as the push would: the screen shows the end
            }
            catch (RequestError e) when (e.StatusCode == 409)
            {
                // Over already (the opponent resigned or left first): the game as it ended, as a push would bring it.
                Close();
                session.GameManager.UpdateGame(Game.ID ?? "", PushMessages.GameFinished);
            }
            catch (Exception e)
            {
                Log.LogWarning("Could not resign game {Id}: {Message}", Game.ID, e.Message);
                message.Localization?.Translate(RequestError.KeyFor(e, "error_resigning")!, []);
                message.TextColour = GameColors.DARK_RED;
            }
        });
    }
}
