using System.Text.Json.Serialization;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Board.Results;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Services;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Client.Sound;
using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Board;

public sealed partial class GameController
{
    /// <summary>This turn's placements as kept in the local store, so a half-played turn survives leaving the screen.</summary>
    public sealed class GameState
    {
        [JsonPropertyName("PlacedKeys")] public Dictionary<string, string> PlacedKeys { get; set; } = [];
        [JsonPropertyName("Serial")] public int Serial { get; set; }
        [JsonPropertyName("LastUpdate")] public long LastUpdate { get; set; }
    }

    /// <summary>Opens a game: the word board once the letter phase is over, the board before.</summary>
    public static void SwitchScreen(ClientSession session, Game game)
    {
        var screen = game.Status is Constants.GAME_STATUS_WORDS or Constants.GAME_STATUS_FINISHED or Constants.GAME_STATUS_EXPIRED
            ? GameScreen.WordBoard
            : GameScreen.Board;
        session.UIManager.SwitchTo(screen, game, false);
    }

    private string StateKey => Constants.STORAGE_GAME_STATUS + ActiveGame.ID;

    private GameState? LoadGameState() => session.LocalPreferences.HasKey(StateKey) ? session.LocalPreferences.GetItem<GameState>(StateKey) : null;

    private long Now => session.Platform.WallClock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Replays the stored placements when they belong to the game as it is now; drops them when the game moved on.</summary>
    private void RestoreGameState()
    {
        _restoringState = true;
        _currentGameState = LoadGameState();
        if (_currentGameState is { } state)
        {
            if (state.Serial == ActiveGame.Serial)
            {
                foreach (var (group, letter) in state.PlacedKeys)
                {
                    if (group.Length != 1 || letter.Length != 1) continue;
                    var cells = board.GetBoardCells(group[0]);
                    if (cells.Count == 0 || _keyboard is null || !_keyboard.Keys.TryGetValue(letter[0], out var key)) continue;
                    cells[0].Select(false);
                    key.OnKeyPressed();
                }
            }
            else _currentGameState = null;
        }
        _restoringState = false;
    }

    private void OnKeyPlaced(char key, BoardCell cell)
    {
        if (_restoringState) return;
        if (_currentGameState is { } state)
        {
            state.PlacedKeys[cell.Letter.ToString()] = key.ToString();
            state.LastUpdate = Now;
        }
        else
        {
            _currentGameState = new GameState
            {
                PlacedKeys = new() { [cell.Letter.ToString()] = key.ToString() }, Serial = ActiveGame.Serial, LastUpdate = Now,
            };
        }
        session.LocalPreferences.SaveItem(StateKey, _currentGameState);
    }

    private void OnKeyRemoved(char key, BoardCell cell)
    {
        if (_currentGameState is not { } state) return;
        state.PlacedKeys.Remove(cell.Letter.ToString());
        session.LocalPreferences.SaveItem(StateKey, state);
    }

    /// <summary>
    /// A newer copy of a game from the session: only this screen's game; the board is refreshed when it becomes my
    /// turn, and locked for good once complete. While my turn is being saved or summed up the copy waits, so the
    /// summary is never cut short and nothing behind it moves; it is shown when the summary closes.
    /// </summary>
    public void OnGameUpdate(Game game, string action)
    {
        if (activeGame is null || game.ID != activeGame.ID) return;
        if (saving || SummaryShowing)
        {
            heldUpdate = game;
            return;
        }
        var wasOver = activeGame.IsFinished();
        var showing = ApplyUpdate(game);
        if (game.Status == Constants.GAME_STATUS_WORDS) CheckNextRoundAfter(showing);
        else if (!wasOver && game.Status == Constants.GAME_STATUS_FINISHED) ShowResultAfter(showing);
    }

    /// <summary>Shows a newer copy of the game, the opponent's move with it; answers how long that takes to show.</summary>
    private double ApplyUpdate(Game game)
    {
        var before = Seen(ActiveGame);
        if (game.Status == Constants.GAME_STATUS_WORDS) InitTurn(game, true); // the opponent's last letters show, and the board locks
        else InitTurn(game, game.IsMyLetterTurn(session.GameManager.Me) && !activeGame!.IsMyLetterTurn(session.GameManager.Me));
        return ShowOpponentMove(game, before);
    }

    /// <summary>The end-of-board modal, once the opponent's last letters have popped in.</summary>
    private void CheckNextRoundAfter(double seconds)
    {
        if (seconds <= 0) CheckNextRound();
        else this.After(seconds + 0.5, CheckNextRound);
    }

    private bool saving;
    private FinishedTurn? summary;
    private Game? heldUpdate;

    private bool SummaryShowing => summary is { IsAlive: true };

    /// <summary>The turn summary was closed: the copy of the game that waited meanwhile shows, then the end of the board if it came.</summary>
    public void OnSummaryClosed()
    {
        summary = null;
        var showing = 0.0;
        if (heldUpdate is { } held && started && activeGame is { } current && held.Serial >= current.Serial) showing = ApplyUpdate(held);
        heldUpdate = null;
        CheckNextRoundAfter(showing);
    }

    private void InitTurn(Game game, bool refreshBoard)
    {
        activeGame = game;
        if (_keyboard is not null) _keyboard.Game = game;
        if (refreshBoard)
        {
            board.UpdateBoard(game, session.GameManager.Me);
            _keyboard?.VerifyKeyStates(null);
            _keyboard?.ResetRepeatedKeysState();
            board.RefreshBoardStatus();
        }
        RefreshGameStatus(game);
    }

    /// <summary>The send control: asks first when letters could still be placed.</summary>
    public void SaveMove()
    {
        if (activeGame is null || board.IsLocked || sendGate.Busy) return;
        var remaining = board.GetRemainingLetters();
        if (remaining <= 0) PerformSave();
        else RemainingLettersModal.Init(session, remaining, PerformSave);
    }

    /// <summary>
    /// Scores the turn as the server will and saves it, once however often it is asked while the save is on its
    /// way; a failure keeps the board, the placements and the stored state.
    /// </summary>
    public async void PerformSave() => await sendGate.Send(Save);

    private async Task Save()
    {
        var game = ActiveGame;
        var lang = game.Lang ?? "";
        var playerChars = board.GetPlayerChars();
        var allCorrectChars = board.GetAllPlacedChars();
        var correctThisTurn = allCorrectChars.Count(c => playerChars.Contains(c, StringComparison.Ordinal));
        var bonusPoints = session.Localization.GetGuessesMultiplier(lang, correctThisTurn);
        var turnPoints = session.Localization.GetLetterScores(lang).TurnPoints(playerChars);
        var missedChars = game.AddCurrentPlayerMissedChars(session.GameManager.Me, board.GetPlayerMissedChars());
        session.Sounds.Play(SoundCue.Send);
        LoadingModal.Show(session, "saving_turn");
        Game saved;
        saving = true;
        try
        {
            saved = await session.QuirdelaxAPI.SaveMove(game, playerChars, missedChars, turnPoints + game.GetMyScore(session.GameManager.Me));
        }
        catch (Exception e)
        {
            saving = false;
            LoadingModal.ShowError(session, "error_saving_turn", e);
            Log.LogError("{Message}", e.Message);
            ApplyHeldUpdate();
            return;
        }
        saving = false;
        if (!IsAlive) return;
        Root?.Scheduler?.CancelOwnedBy(this);
        board.ResetSelection();
        summary = FinishedTurn.Init(session, this, allCorrectChars, bonusPoints, playerChars, board.MaxLetters, correctThisTurn, LetterPoints(lang, playerChars),
            board.GetTotalRemainingLetters(), () => _playerBar.CountPointsTo(ActiveGame, PlayerBar.CountSeconds), lang);
        coins.SetCoins();
        InitTurn(saved, true);
        RememberOpponent(saved);
        session.LocalPreferences.Delete(StateKey);
        _currentGameState = null;
        LoadingModal.CloseModal(session);
        session.AnalyticsActions.AddEvent(AnalyticsActions.SAVE_TURN);
        if (saved.Status == Constants.GAME_STATUS_WORDS) session.AnalyticsActions.AddEvent(AnalyticsActions.FINISHED_FIRST_BOARD);
    }

    /// <summary>A copy of the game that came while a save failed is shown at once.</summary>
    private void ApplyHeldUpdate()
    {
        if (heldUpdate is not { } held) return;
        heldUpdate = null;
        OnGameUpdate(held, "");
    }

    /// <summary>The points of each correct letter in the game's language; a letter counts once.</summary>
    private Dictionary<string, int> LetterPoints(string lang, string playerChars) =>
        playerChars.Distinct().ToDictionary(c => c.ToString(), c => session.Localization.GetLetterPoints(lang, c));
}
