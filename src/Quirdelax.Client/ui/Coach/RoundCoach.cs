using Quirdelax.Client.Definitions;

namespace Quirdelax.Client.Ui.Coach;

/// <summary>The first definitions round's coach marks: choose a word on the board (trace or type it), then the clock.</summary>
public static class RoundCoach
{
    public const string TourId = "round";

    public static CoachTour For(WordBoardController screen) => new(TourId, () => screen.RoundRunning && screen.Layout == WordBoardLayout.Running,
        new CoachStep("coach_find_word", () => screen.BoardView, () =>
        {
            var asked = screen.Definition.CurrentDefinitionIndex;
            return () => screen.Selection?.SelectedWord is not null || screen.Definition.CurrentDefinitionIndex != asked;
        }, PreferAbove: true), // over the power-ups, leaving the definition under the board to read
        new CoachStep("coach_clock", () => screen.Timer, () =>
        {
            var found = screen.Definition.CorrectWords;
            return () => screen.Definition.CorrectWords > found;
        }));
}
