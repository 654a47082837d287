using Quirdelax.Client.Board;
using Quirdelax.Client.Model;
using Quirdelax.Client.PowerUps;
using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Rules;
using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Definitions;

/// <summary>
/// The round's power-ups: add time, possible words and correct definition, on a card under the header while the
/// round runs (where the player bar stands otherwise). They are refreshed at the start, after each definition,
/// after any use and when the player's coins change; keys 1 to 3 open them in order.
/// </summary>
public sealed partial class WordBoardController
{
    private const float PowerUpScale = 0.75f;

    private Box powerUpRow = null!; // made with the screen, before its first layout
    private PowerUp[] powerUps = [];
    private bool correctAnswerDue;

    /// <summary>The screen's power-ups in order: add time, possible words, correct definition.</summary>
    public IReadOnlyList<PowerUp> PowerUps => powerUps;

    public Box PowerUpRow => powerUpRow;

    /// <summary>The signed-in player's coins in the header.</summary>
    public Ui.Home.Coins CoinCounter => coins;

    /// <summary>My round runs on this screen and can take a power-up's effect: started, not paused nor being paused, not ended.</summary>
    public bool PowerUpsRoundOn =>
        roundRunning && !pausing && Definition.Result is null && UpdatedGame is { } game && game.IsMyTurn(Me) && game.HaveMyDefinitionsStarted(Me);

    /// <summary>A card the size of the player bar, in its place: each power-up with its name beside it.</summary>
    private Box PowerUpRowOf(params PowerUp[] all)
    {
        powerUps = all;
        var row = new Box
        {
            Name = "power-ups", Position = new(Margin, 190), Size = new(1080 - 2 * Margin, 190), Fill = Style.Card,
            CornerRadius = Style.CardRadius, Visible = false,
        };
        var slot = row.Size.X / all.Length;
        var button = PowerUp.ButtonSize * PowerUpScale;
        var height = (PowerUp.ButtonSize + 52) * PowerUpScale;
        for (var i = 0; i < all.Length; i++)
        {
            all[i].Scale = new(PowerUpScale);
            all[i]._button.Fill = Style.Background; // a round button on the white card
            all[i].Position = new(i * slot + 20, (row.Size.Y - height) / 2);
            row.Add(all[i]);
            row.Add(new LocalizedLabel("powerUp_" + all[i].powerUpId + "_name")
            {
                Name = all[i].powerUpId + " name", Anchor = new(0, 0.5f), Pivot = new(0, 0.5f),
                Position = new(i * slot + 20 + button + 14, 0), Size = new(slot - button - 20 - 14 - 12, 0),
                FontSize = 32, Bold = true, TextColour = Style.Ink, Wrap = true, AutoHeight = true,
            });
        }
        return powerUpRow = row;
    }

    private void InitPowerUps()
    {
        foreach (var powerUp in powerUps)
        {
            powerUp.OnInitRefresh();
            powerUp.OnUse += OnPowerUpUsed;
        }
    }

    private void RefreshPowerUps()
    {
        foreach (var powerUp in powerUps) powerUp.OnRefresh();
    }

    /// <summary>A use was accepted: the coins it took show, and the others are checked again (the clock it added is kept).</summary>
    private void OnPowerUpUsed(int cost)
    {
        coins.SetCoins();
        RefreshPowerUps();
        SaveRound();
    }

    /// <summary>Key 1 to 3: the power-up at that place asks to be bought, when it can be.</summary>
    private bool OpenPowerUp(int index)
    {
        if (index < 0 || index >= powerUps.Length || layout != WordBoardLayout.Running) return false;
        var powerUp = powerUps[index];
        if (powerUp._button.Enabled && session.Modals.Content is null) powerUp.OpenModal();
        return true;
    }

    /// <summary>
    /// The cells of a word that answers the definition asked: its own word, or, once that is found, an open word
    /// the dictionary defines alike. Null when the board has none.
    /// </summary>
    public IReadOnlyList<BoardCell>? CurrentAnswerCells()
    {
        if (Definition.WordDefinitions is not { } entries || Definition.Current is not { } current) return null;
        var candidates = new[] { current.BoardWord }.Concat(entries.Where(e => e.GetDefinition(0) == current.GetDefinition(0)).Select(e => e.BoardWord));
        foreach (var word in candidates)
            if (word is not null && board.FindBoardWord(word) is { } cells && Definition.IsCorrect(cells)) return cells;
        return null;
    }

    /// <summary>
    /// The correct-definition power-up's answer: the definition asked now is answered with its word; while an
    /// answer's result shows, the next definition is, as soon as it is asked.
    /// </summary>
    public void AnswerCorrectly()
    {
        if (!roundRunning || Definition.Result is not null) return;
        if (!Definition.CanGoNext)
        {
            correctAnswerDue = true;
            return;
        }
        correctAnswerDue = false;
        if (CurrentAnswerCells() is { } cells) AnswerWith(cells);
    }

    /// <summary>The seconds bought for my round at the game's serial, as the server adds them to its bound.</summary>
    private int BoughtSeconds(Game game)
    {
        var mine = game.GetPlayerIndex(Me);
        var use = mine >= 0 && game.PowerUps is { } uses && mine < uses.Length ? uses[mine]?.GetLastUseOf(PowerUpIds.AddTime) : null;
        return use is not null && use.Serial == game.Serial ? GameNumbers.SecondsPerAddTime : 0;
    }
}
