using Microsoft.Extensions.Logging;
using Quirdelax.Client.Board;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Services;
using Quirdelax.Client.Ui.Modals;
using GameBoard = Quirdelax.Client.Board.Board;

namespace Quirdelax.Client.Definitions;

/// <summary>The round itself: its definitions, its start, the answers, its end and the result sent to the server.</summary>
public sealed partial class WordBoardController
{
    private SavedRound? saved;
    private RoundRecording recording = new();
    private bool roundRunning;
    private bool meaningShown;
    private bool sending;
    private Exception? sendFailure;
    private RoundResult? pendingResult;

    /// <summary>The result of the round that ended here, until the server has taken it.</summary>
    public RoundResult? PendingResult => pendingResult;

    /// <summary>Whether the round runs on this screen now.</summary>
    public bool RoundRunning => roundRunning;

    private long WallNow => session.Platform.WallClock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Fetches the entries of the board's words; a failure shows its error with a retry.</summary>
    public async void RequestDefinitions()
    {
        var game = activeGame!;
        if (layout == WordBoardLayout.LoadFailed) ShowLayout(WordBoardLayout.Loading);
        var loaded = await Definition.GetDefinitions(board.GetBoardWords(), game);
        if (!IsAlive) return;
        if (loaded) OnDefinitionsLoaded();
        else CheckStatus();
    }

    private void OnDefinitionsLoaded()
    {
        var game = activeGame!;
        if (pendingResult is null && saved is { } round && game.HaveMyDefinitionsStarted(Me) && !game.IsFinished())
        {
            ResumeRound(round.SecondsLeftAt(WallNow));
            return;
        }
        CheckStatus();
    }

    /// <summary>The start button: the server starts the round and the clock runs from its full time; once however often it is pressed before the answer.</summary>
    public async void StartRound() => await starting.Send(AskToStart);

    private async Task AskToStart()
    {
        var game = activeGame!;
        if (roundRunning || pendingResult is not null || Definition.Result is not null || Definition.WordDefinitions is null || game.FinishedDefinitions(Me) || game.IsFinished()) return;
        var restart = game.HaveMyDefinitionsStarted(Me);
        LoadingModal.Show(session, "starting");
        Game reply;
        try
        {
            reply = await session.QuirdelaxAPI.StartDefinitions(game);
        }
        catch (Exception e)
        {
            Log.LogError("{Message}", e.Message);
            LoadingModal.ShowError(session, "error_loading", e);
            Log.LogError("Could not start definitions");
            return;
        }
        if (!IsAlive) return;
        activeGame = UpdatedGame = reply;
        LoadingModal.CloseModal(session);
        if (!restart) ForgetRecording(game.ID!); // a first start: no answers yet
        // A round started before (on another machine, or before a crash lost what this one kept) runs on its first
        // start's clock, which the server keeps and counts.
        var seconds = restart && reply.GetPlayerDefinition(Me)?.StartedTimestamp is { } since
            ? Timer.START_TIME + BoughtSeconds(reply) - (int)Math.Ceiling(Math.Max(0, WallNow - since) / 1000.0)
            : Timer.START_TIME;
        ResumeRound(seconds);
        session.AnalyticsActions.AddEvent(AnalyticsActions.STARTED_DEFINITIONS);
    }

    /// <summary>Runs the round on this screen from <paramref name="seconds"/> left.</summary>
    private void ResumeRound(int seconds)
    {
        roundRunning = true;
        if (seconds <= 0)
        {
            Definition.Quit(); // its time ran out while it was away
            return;
        }
        Timer.SetTime(seconds + 1); // the start takes its first second at once
        board.UnlockBoard();
        Definition.Show();
        foreach (var powerUp in powerUps) powerUp.ForceEnable();
        CheckStatus(); // the power-ups' own rule follows at once
        Timer.StartTime();
        SaveRound();
    }

    /// <summary>The answer button: the selected word answers the definition asked; with nothing selected it skips.</summary>
    public void NextDefinition() => AnswerWith(Selection?.SelectedWord);

    private void AnswerWith(IReadOnlyList<BoardCell>? word)
    {
        if (!roundRunning) return;
        board.ResetSelection();
        Selection!.Clear();
        // Its moment is read before the answer is judged: a wrong word's seconds come off the clock after it.
        var at = recording.SecondsRun(Timer.CurrentTime, BoughtSeconds(activeGame!), Timer.IntoSecond);
        var answer = Definition.Next(word);
        Record(answer, word, at);
        if (answer is Answer.Correct or Answer.Wrong) SaveRound();
        UpdateNextCaption();
        RefreshPowerUps(); // no correct definition while the result shows
    }

    public void ResetWordSelection()
    {
        board.ResetSelection();
        Selection?.Clear();
        UpdateNextCaption();
    }

    private void OnPicked(WordPick pick) => UpdateNextCaption();

    private void UpdateNextCaption()
    {
        var key = Selection?.SelectedWord is null ? "skip" : "next";
        if (nextCaption.GetText().Length == 0 || nextKey != key) nextCaption.Translate(key);
        nextKey = key;
        nextBtn.Enabled = Definition.CanGoNext;
    }

    private string? nextKey;

    /// <summary>
    /// Marks a found word by the board's own list of its cells: an answer reports a copy, and crossings and found
    /// words are told apart by the list itself.
    /// </summary>
    private void OnWordFound(IReadOnlyList<BoardCell> word)
    {
        if (Selection is { } selection && board.FindBoardWord(GameBoard.WordToString(word)) is { } cells) selection.MarkFound(cells);
    }

    private void OnNextDefinition()
    {
        UpdateNextCaption();
        if (correctAnswerDue) AnswerCorrectly(); // a correct definition bought while the last result showed
        RefreshPowerUps();
    }

    /// <summary>Meaning mode: a word tapped after my round shows its entry; tapped again, the result comes back.</summary>
    private void OnCellSelected(WordPick pick)
    {
        var game = activeGame!;
        if (!game.IsFinished() && !game.FinishedDefinitions(Me)) return;
        meaningShown = pick.Selected;
        Definition.Show(pick.Cells, pick.Selected);
        ShowLayout(WordBoardLayout.Finished);
    }

    /// <summary>The quit of the quit dialog: the round ends now with no time left.</summary>
    public void OnTimeOut()
    {
        if (Definition.Result is not null) return;
        session.AnalyticsActions.AddEvent(AnalyticsActions.DEFINITIONS_QUIT);
        Definition.Quit();
    }

    /// <summary>The one end of the round (all words found, the clock out, or a quit): its result is kept, then sent.</summary>
    private void OnRoundEnded(RoundResult result)
    {
        roundRunning = false;
        correctAnswerDue = false;
        Timer.Stop();
        RefreshPowerUps(); // nothing more to buy for this round
        board.ResetSelection();
        Selection?.Clear();
        var game = activeGame!;
        if (game.IsFinished())
        {
            // The game ended meanwhile (the opponent quit): there is nothing to send.
            SavedRound.Forget(session.LocalPreferences, game.ID!);
            ForgetRecording(game.ID!);
            CheckStatus();
            return;
        }
        pendingResult = result;
        saved = new SavedRound { State = Definition.GetState(), SavedAt = WallNow, CorrectWords = result.CorrectWords, RemainingTime = result.RemainingTime };
        saved.Save(session.LocalPreferences, game.ID!);
        SendResult();
    }

    /// <summary>Sends the round's result; a failure keeps it (here and in the store) and offers to send it again.</summary>
    public async void SendResult()
    {
        if (sending || pendingResult is not { } result) return;
        sending = true;
        sendFailure = null;
        var game = activeGame!;
        ShowLayout(WordBoardLayout.Sending);
        LoadingModal.Show(session, "finishing");
        Game reply;
        try
        {
            reply = await session.QuirdelaxAPI.FinishGame(game, result.CorrectWords, result.Points, result.RemainingTime,
                recording.Events.Count > 0 ? [.. recording.Events] : null);
        }
        catch (Exception e)
        {
            if (e is RequestError { StatusCode: 409 } && await RoundTakenAsync(game) is { } taken)
                reply = taken; // an earlier send reached the server, only its reply was lost
            else
            {
                sending = false;
                Log.LogError("{Message}", e.Message);
                Log.LogError("Could not finish definitions");
                if (!IsAlive) return;
                LoadingModal.CloseModal(session);
                sendFailure = e;
                sendFailedMessage.Text = session.Localization.Translate(RequestError.KeyFor(e, "error_finishing") ?? "error_finishing");
                CheckStatus();
                return;
            }
        }
        Finished(game, reply);
    }

    /// <summary>The game as the server has it, when it shows my round finished; otherwise null.</summary>
    private async Task<Game?> RoundTakenAsync(Game game)
    {
        try
        {
            var current = await session.QuirdelaxAPI.GetGame(game.ID!);
            return current.FinishedDefinitions(Me) ? current : null;
        }
        catch (Exception e)
        {
            Log.LogWarning("Could not check the round on the server: {Message}", e.Message);
            return null;
        }
    }

    /// <summary>The server has my round: the kept result goes and the screen shows the round finished.</summary>
    private void Finished(Game game, Game reply)
    {
        sending = false;
        pendingResult = null;
        SavedRound.Forget(session.LocalPreferences, game.ID!);
        ForgetRecording(game.ID!);
        saved = null;
        if (!IsAlive) return;
        LoadingModal.CloseModal(session);
        // The opponent may have finished while my result was on its way: that push, kept but not shown, is newer.
        if (!reply.IsFinished() && UpdatedGame is { } pushed && pushed.ID == reply.ID && pushed.IsFinished()) reply = pushed;
        UpdatedGame = reply;
        // The layout follows the reply: my round is finished, and the game too when the opponent has played.
        activeGame = reply;
        _playerBar.UpdatePoints(reply);
        session.AnalyticsActions.AddEvent(AnalyticsActions.FINISHED_GAME);
        CheckStatus();
        finishStatusHandler.Handle(reply, Me, board);
        if (reply.IsFinished()) session.GameManager.UpdatePlayer(); // the game's rewards are in the player's coins and level
        OpenResult(reply);
    }

    /// <summary>Keeps the running round in the local store (its words, its clock and when).</summary>
    private void SaveRound()
    {
        if (!roundRunning || activeGame?.ID is not { } id) return;
        saved = new SavedRound { State = Definition.GetState(), SavedAt = WallNow };
        saved.Save(session.LocalPreferences, id);
    }

    /// <summary>Adds an answer to the round's record and keeps it; an ignored one is no answer.</summary>
    private void Record(Answer answer, IReadOnlyList<BoardCell>? word, double at)
    {
        var kind = answer switch
        {
            Answer.Correct => RoundEventKinds.Found,
            Answer.Wrong => RoundEventKinds.Wrong,
            Answer.Skipped => RoundEventKinds.Skip,
            _ => null,
        };
        if (kind is null || activeGame?.ID is not { } id) return;
        recording.Add(at, kind, kind == RoundEventKinds.Skip || word is null ? null : GameBoard.WordToString(word));
        recording.Save(session.LocalPreferences, id);
    }

    private void ForgetRecording(string gameId)
    {
        recording = new RoundRecording();
        RoundRecording.Forget(session.LocalPreferences, gameId);
    }
}
