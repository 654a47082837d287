using System.Numerics;
using Quirdelax.Client.Board;
using Quirdelax.Client.Definitions.Results;
using Quirdelax.Client.Model;
using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Layout;
using GameBoard = Quirdelax.Client.Board.Board;

namespace Quirdelax.Client.Definitions;

/// <summary>The outcome of a finished game on the word screen: one banner of six, in the outcome's colour.</summary>
public sealed class GameStatusHandler : Box
{
    public GameStatusHandler()
    {
        Name = "outcome";
        CornerRadius = Style.ButtonRadius;
        Visible = false;
        gameWinResult = Banner("won_game");
        gameLossResult = Banner("lost_game");
        gameTieResult = Banner("tied_game");
        gameAbandonWinResult = Banner("opponent_abandoned");
        gameAbandonLossResult = Banner("abandoned_game");
        gameExpiredResult = Banner("expired_game");
    }

    public LocalizedLabel gameWinResult { get; }
    public LocalizedLabel gameLossResult { get; }
    public LocalizedLabel gameTieResult { get; }
    public LocalizedLabel gameAbandonWinResult { get; }
    public LocalizedLabel gameAbandonLossResult { get; }
    public LocalizedLabel gameExpiredResult { get; }

    /// <summary>The banner shown, or null before the game is over.</summary>
    public LocalizedLabel? Shown { get; private set; }

    private IEnumerable<LocalizedLabel> Banners =>
        [gameWinResult, gameLossResult, gameTieResult, gameAbandonWinResult, gameAbandonLossResult, gameExpiredResult];

    private LocalizedLabel Banner(string key) => Add(new LocalizedLabel(key)
    {
        Name = key, RelativeSizeAxes = Axes.Both, Size = Vector2.One, FontSize = Style.BodySize, Bold = true,
        TextColour = Style.Card, HorizontalAlign = TextAlign.Center, Visible = false,
        Wrap = true, Padding = new(Style.Gap / 2, 0, Style.Gap / 2, 0), // a long outcome takes two lines, never more width
    });

    /// <summary>Shows the outcome of <paramref name="game"/> once it is finished or expired (the board opens for meanings).</summary>
    public void Handle(Game game, string? me, GameBoard board)
    {
        if (!game.IsFinished()) return;
        board.UnlockBoard();
        var (banner, colour) = Outcome(game, me);
        foreach (var b in Banners) b.Visible = ReferenceEquals(b, banner);
        banner.Localization?.Translate(GameOutcomes.TitleKey(GameOutcomes.Of(game, me), game.Resigned), []); // a resignation says so
        Shown = banner;
        Fill = colour;
        Visible = true;
    }

    private (LocalizedLabel, Color) Outcome(Game game, string? me) => GameOutcomes.Of(game, me) switch
    {
        GameOutcome.Expired => (gameExpiredResult, GameColors.DARK_GRAY),
        GameOutcome.AbandonedByMe => (gameAbandonLossResult, GameColors.DEEP_ORANGE),
        GameOutcome.AbandonedByOpponent => (gameAbandonWinResult, GameColors.PLACED_BY_OPPONENT),
        GameOutcome.Tie => (gameTieResult, Style.Accent),
        GameOutcome.Win => (gameWinResult, GameColors.PLACED_BY_OPPONENT),
        _ => (gameLossResult, GameColors.DARK_RED),
    };
}
