using Quirdelax.Client.Board;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Ui.Coach;

/// <summary>The first board's coach marks: tap a hidden cell, choose a letter, send the turn. They show on my turn only.</summary>
public static class BoardCoach
{
    public const string TourId = "board";

    public static CoachTour For(GameController screen) => new(TourId, () => screen.ActiveKeyboard is not null && screen.Board.Cells.Count > 0 && !screen.Board.IsLocked,
        new CoachStep("coach_tap_cell", () => HiddenCell(screen), () => () => screen.Board.CurrentSelectedCell is not null),
        new CoachStep("coach_choose_letter", () => screen.ActiveKeyboard, () =>
        {
            var placed = screen.Board.GetPlacedKeys().Count;
            return () => screen.Board.GetPlacedKeys().Count > placed;
        }),
        new CoachStep("coach_send", () => SendButton(screen), () => () => screen.Board.IsLocked));

    /// <summary>The first cell, in reading order, of a letter group still to find.</summary>
    private static Cell? HiddenCell(GameController screen) =>
        screen.BoardView.Cells.FirstOrDefault(c => c.Model.IsPlaced() && c.Model.Text.Length == 0 && !screen.Board.InitialChars.Contains(c.Letter));

    private static Button? SendButton(Element element)
    {
        foreach (var child in element.Children)
        {
            if (child is Button { Name: "send" } send) return send;
            if (SendButton(child) is { } inner) return inner;
        }
        return null;
    }
}
