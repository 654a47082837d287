using Microsoft.Extensions.Logging;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Definitions;

/// <summary>
/// Pausing and resuming the round. A pause keeps the round on the server (its words, position and clock), so it
/// can go on later on any device; resuming costs coins (1 after the first pause, 3 after later ones). The window
/// losing the focus for 1.5 s, or closing, pauses a running round. Only a round running on this screen can be
/// paused, one request at a time, and its clock stands still while the request is on its way.
/// </summary>
public sealed partial class WordBoardController
{
    /// <summary>How long the window may be away before the round pauses itself.</summary>
    public const double FocusPauseSeconds = 1.5;

    private bool pausing;
    private bool shouldPause;
    private double focusLostAt;

    /// <summary>Whether a pause request is on its way.</summary>
    public bool Pausing => pausing;

    /// <summary>My saved round while it is paused, as the server keeps it.</summary>
    public DefinitionState? PauseData => (UpdatedGame ?? activeGame)?.GetPlayerDefinitions(Me)?.PauseData;

    /// <summary>The screen's copies of the game (one or two records; a game equals another by its id only).</summary>
    private IEnumerable<Game> MyRecords =>
        new[] { UpdatedGame, activeGame }.OfType<Game>().Distinct(ReferenceEqualityComparer.Instance).Cast<Game>();

    /// <summary>The pause button, and the resume button of the paused layout: pauses a running round, or asks to resume a paused one.</summary>
    public void OnPause()
    {
        if (activeGame is null) return;
        if (activeGame.IsPaused(Me))
        {
            if (PauseData is { } state && Definition.WordDefinitions is not null) ResumeGameModal.Init(session, Resume, FinishPaused, state, ResignButton.Ask);
            return;
        }
        _ = Pause();
    }

    /// <summary>The quit dialog's pause: the round pauses and the home screen comes at once.</summary>
    private void OnBackPause()
    {
        var paused = Pause();
        session.UIManager.SwitchTo(GameScreen.Home, true);
        _ = paused;
    }

    /// <summary>
    /// Pauses the round running on this screen; false when there is none, a pause is on its way, or the server
    /// refused (the round then goes on). The state sent is the round as it stands when asked.
    /// </summary>
    public async Task<bool> Pause()
    {
        var game = activeGame;
        if (game is null || pausing || !roundRunning || Definition.Result is not null || !game.IsPausable(Me)) return false;
        pausing = true;
        Timer.Stop(); // nothing runs out while the server is asked
        RefreshPowerUps(); // and nothing is bought
        board.LockBoard();
        session.GameManager.ClearListResultCache(session.GameManager.AllGames);
        var state = Definition.GetState((UpdatedGame ?? game).LastUpdate);
        state.PausedTimes = Definition.PausedTimes + 1;
        state.Timeline = recording.Events.Count > 0 ? [.. recording.Events] : null; // the server keeps them with the round
        LoadingModal.Show(session, "pausing");
        try
        {
            await session.QuirdelaxAPI.PauseDefinitions(game.ID!, state);
        }
        catch (Exception e)
        {
            pausing = false;
            Log.LogError("{Message}", e.Message);
            LoadingModal.ShowError(session, "error_pausing", e);
            Log.LogError("Could not pause definitions");
            if (IsAlive)
            {
                // The round goes on from where it stood.
                board.UnlockBoard();
                Timer.SetTime(Timer.CurrentTime + 1);
                Timer.StartTime();
                RefreshPowerUps();
            }
            return false;
        }
        pausing = false;
        foreach (var record in MyRecords)
            if (record.GetPlayerIndex(Me) >= 0 && record.GetPlayerDefinition(Me) is { } mine)
            {
                mine.Status = Constants.GAME_STATUS_PAUSED;
                mine.PauseData = state;
            }
        Definition.PausedTimes = state.PausedTimes;
        roundRunning = false;
        SavedRound.Forget(session.LocalPreferences, game.ID!); // the server keeps it now
        saved = null;
        session.AnalyticsActions.AddEvent(AnalyticsActions.GAME_PAUSED);
        LoadingModal.CloseModal(session);
        if (!IsAlive) return true;
        board.ResetSelection();
        Selection?.Clear();
        Definition.RemoveHighlighted();
        CheckStatus();
        return true;
    }

    /// <summary>The resume modal's resume: the server takes the cost, the round goes on from its saved state.</summary>
    public async void Resume(int cost)
    {
        var game = activeGame;
        if (game is null || PauseData is not { } state || Definition.WordDefinitions is null) return;
        session.GameManager.ClearListResultCache(session.GameManager.AllGames);
        LoadingModal.Show(session, "resuming");
        try
        {
            await session.QuirdelaxAPI.ResumeDefinitions(game.ID!, cost);
        }
        catch (Exception e)
        {
            Log.LogError("{Message}", e.Message);
            LoadingModal.ShowError(session, "error_resuming", e);
            Log.LogError("Could not resume definitions");
            return;
        }
        foreach (var record in MyRecords)
            if (record.GetPlayerIndex(Me) >= 0 && record.GetPlayerDefinition(Me) is { } mine) mine.Status = Constants.GAME_STATUS_PLAYING;
        if (session.GameManager.Player is { } player)
        {
            // The server has taken the coins: the balance shows it now, and the server's record follows.
            player.Coins = Math.Max(0, player.Coins - cost);
            session.GameManager.UpdatePlayer(player);
            session.GameManager.UpdatePlayer();
        }
        session.AnalyticsActions.AddEvent(AnalyticsActions.GAME_UNPAUSED);
        LoadingModal.CloseModal(session);
        if (!IsAlive) return;
        Definition.Restore(state);
        ResumeRound(state.RemainingTime - 1); // the clock starts with a second off, as every start of it
    }

    /// <summary>The resume modal's finish: the paused round ends as it stood at the pause.</summary>
    private void FinishPaused()
    {
        if (activeGame is null || !activeGame.IsPaused(Me) || Definition.Result is not null) return;
        if (PauseData is { } state) Definition.Restore(state);
        Definition.End();
    }

    /// <summary>The window lost or got back the focus: away for <see cref="FocusPauseSeconds"/>, a running round pauses.</summary>
    private void OnFocusChanged(bool focused)
    {
        if (focused)
        {
            shouldPause = false;
            return;
        }
        if (!roundRunning) return;
        shouldPause = true;
        focusLostAt = Root?.Now ?? 0;
        this.After(FocusPauseSeconds, PauseAway);
    }

    /// <summary>The delayed pause of a window away; a power-up bought meanwhile settles first, so it is not paid for nothing.</summary>
    private void PauseAway()
    {
        // A wait that took much longer than asked means the process was held up meanwhile: pause as well.
        var waited = (Root?.Now ?? focusLostAt) - focusLostAt;
        if (!shouldPause && waited < 2) return;
        PauseOnceSettled();
    }

    private void PauseOnceSettled()
    {
        if (powerUps.Any(p => p.Buying))
        {
            this.After(0.25, PauseOnceSettled);
            return;
        }
        session.Modals.ForceCloseAll();
        _ = Pause();
    }

    /// <summary>The window is closing: a running round pauses, so its clock stops with the window.</summary>
    private Task? OnClosing() => roundRunning ? Pause() : null;
}
