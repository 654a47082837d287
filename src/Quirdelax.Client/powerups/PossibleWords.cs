using Quirdelax.Client.Board;
using Quirdelax.Client.Definitions;
using Quirdelax.Client.Platform;
using Quirdelax.Rules;

namespace Quirdelax.Client.PowerUps;

/// <summary>
/// Highlights up to <see cref="maxWords"/> open words on the board, the answer to the definition asked among
/// them, and a new set with every new definition for the rest of the round.
/// </summary>
public sealed class PossibleWords(WordBoardController screen) : WordPowerUp(screen, PowerUpIds.PossibleWords, "?")
{
    public int maxWords { get; init; } = 3;

    /// <summary>Draws the others; tests give it a seed.</summary>
    public Random Random { get; init; } = new();

    public override string GetAnalyticsName() => AnalyticsActions.USED_POWERUP_POSSIBLE_WORDS;

    /// <summary>
    /// Draws the set unless the refresh that follows the server's reply has drawn it already: a second draw would
    /// add its words to the first set's.
    /// </summary>
    protected override void Apply(string? data)
    {
        if (RoundOn && Screen.Definition.HighlightedWords is null) Construct();
    }

    /// <summary>Shows the set again (after a pause), makes a new one for a new definition, and checks availability.</summary>
    public override void OnRefresh()
    {
        if (RoundOn)
        {
            if (Screen.Definition.HighlightedWords is { } words) Show(words);
            else if (WasUsed()) Construct();
        }
        base.OnRefresh();
    }

    /// <summary>
    /// The answer to the definition asked, then others drawn at random without repeats from the open
    /// definitions whose word is on the board: a bounded draw, and fewer words when fewer are open.
    /// </summary>
    public void Construct()
    {
        var definition = Screen.Definition;
        if (definition.WordDefinitions is not { Length: > 0 } entries || definition.Current is null) return;
        var words = new List<IReadOnlyList<BoardCell>>();
        void Take(int index)
        {
            var entry = entries[index];
            if (entry.Used || entry.BoardWord is not { } text || Screen.Board.FindBoardWord(text) is not { } cells) return;
            if (!words.Any(w => ReferenceEquals(w, cells))) words.Add(cells);
        }
        Take(definition.CurrentDefinitionIndex);
        if (words.Count == 0) return; // the definition asked has no word on the board: nothing to point at
        var others = Enumerable.Range(0, entries.Length).Where(i => i != definition.CurrentDefinitionIndex).ToArray();
        Random.Shuffle(others);
        foreach (var index in others)
        {
            if (words.Count >= maxWords) break;
            Take(index);
        }
        definition.SetHighlightedWords(words);
        Show(words);
    }

    private static void Show(IReadOnlyList<IReadOnlyList<BoardCell>> words)
    {
        foreach (var word in words)
        foreach (var cell in word) (cell as WordCell)?.Highlight();
    }
}
