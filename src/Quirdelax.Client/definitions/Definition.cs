using System.Numerics;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Board;
using Quirdelax.Client.Core;
using Quirdelax.Client.Definitions.Results;
using Quirdelax.Client.Localization;
using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;
using Quirdelax.Toolkit.Scheduling;
using GameBoard = Quirdelax.Client.Board.Board;
using Quirdelax.Client.Sound;

namespace Quirdelax.Client.Definitions;

/// <summary>What became of one answer given to <see cref="Definition.Next"/>.</summary>
public enum Answer { Ignored, Skipped, Correct, Wrong }

/// <summary>The outcome of a player's round, fixed when the round ends: what the finish request sends (and re-sends).</summary>
public sealed record RoundResult(int CorrectWords, int RemainingTime)
{
    public int Points => GameNumbers.RoundPoints(CorrectWords, RemainingTime);
}

/// <summary>
/// The definitions of one round and the panel that asks them: the entries in a per-game order, the judging of a
/// traced word against the definition being asked (a wrong word costs seconds on the <see cref="Timer"/>), a short
/// result, then the next unanswered definition, wrapping around. The round ends once, through
/// <see cref="OnRoundEnded"/>: when every entry is answered, when the clock runs out, or on <see cref="Quit"/>.
/// Found words are reported through <see cref="OnWordFound"/> for the board to mark.
/// </summary>
public sealed class Definition : Element
{
    /// <summary>How long the result of an answer stays before the next definition.</summary>
    public const double ResultSeconds = 1;

    /// <summary>The seed of a game whose id hashes to 0 (a seed of 0 would mean "from the clock" to the shuffle).</summary>
    public const int ZeroHashSeed = unchecked((int)0x9E3779B9);

    private static readonly ILogger Log = ClientLog.For(nameof(Definition));

    private readonly Timer timer;
    private readonly GameBoard board;
    private readonly TextLabel txtTitle;
    private readonly UIText title;
    private readonly Pager definitionsContainer;
    private readonly Box result;
    private readonly Box imgCorrectWord;
    private readonly Box imgWrongWord;
    private ScheduledWork? pendingNext;
    private DefinitionState? savedState;
    private IReadOnlyList<BoardCell>? _selectedWord;
    private bool _selected;

    public Definition(Timer timer, GameBoard board)
    {
        this.timer = timer;
        this.board = board;
        Name = "definition";
        timer.OnTimeOut += TimedOut;

        txtTitle = Add(Widgets.Title(new TextLabel { Name = "definition title" }));
        title = new UIText(txtTitle);
        definitionsContainer = Add(new Pager
        {
            Name = "definitions",
            RelativeSizeAxes = Axes.Both,
            Size = new(1, 0.7f),
            Anchor = new(0, 1),
            Pivot = new(0, 1),
        });
        result = Add(new Box { Name = "result", RelativeSizeAxes = Axes.Both, Size = Vector2.One, Fill = Style.Card, Visible = false, CornerRadius = Style.CardRadius });
        imgCorrectWord = result.Add(Icon("correct word", GameColors.PLACED_BY_OPPONENT, "✓"));
        imgWrongWord = result.Add(Icon("wrong word", GameColors.DARK_RED, "×"));
        reportButton = Add(ReportButton());
    }

    private readonly Button reportButton;
    private string lang = "";

    /// <summary>A small button in the card's corner, shown while a word's meaning is.</summary>
    private Button ReportButton()
    {
        var button = Widgets.Button("report_word", ShowReportWordModal, primary: false);
        button.RelativeSizeAxes = Axes.None;
        button.Anchor = button.Pivot = new(1, 0);
        button.Size = new(300, 64);
        button.CornerRadius = Style.SmallRadius;
        button.Visible = false;
        foreach (var caption in button.Children.OfType<TextLabel>()) caption.FontSize = 30;
        return button;
    }

    /// <summary>The report button of the meaning shown.</summary>
    public Button ReportWordButton => reportButton;

    /// <summary>Reports the word whose meaning is shown as faulty: the modal asks why.</summary>
    public void ShowReportWordModal()
    {
        if (!reportButton.Visible || WordDefinitions is null || CurrentDefinitionIndex < 0 || CurrentDefinitionIndex >= WordDefinitions.Length) return;
        var entry = WordDefinitions[CurrentDefinitionIndex];
        ReportWordModal.Init(this.Session(), entry.Word ?? entry.BoardWord ?? "", entry.Lang ?? lang);
    }

    /// <summary>A round icon of an answer's result; its glyph tells right from wrong as well as its colour.</summary>
    private static Box Icon(string name, Toolkit.Graphics.Color fill, string glyph)
    {
        var icon = new Box { Name = name, Size = new(160, 160), Anchor = new(0.5f, 0.5f), Pivot = new(0.5f, 0.5f), Fill = fill, CornerRadius = 80, Alpha = 0 };
        icon.Add(new TextLabel
        {
            Name = "glyph", Text = glyph, RelativeSizeAxes = Axes.Both, Size = Vector2.One, FontSize = 110, Bold = true,
            TextColour = Style.Card, HorizontalAlign = TextAlign.Center,
        });
        return icon;
    }

    /// <summary>The round's entries in asking order; null until they arrive.</summary>
    public WordDefinition[]? WordDefinitions { get; private set; }

    public int CurrentDefinitionIndex { get; private set; }

    public int CorrectWords { get; private set; }

    /// <summary>The words answered correctly, in answer order.</summary>
    public List<IReadOnlyList<BoardCell>> SelectedWords { get; private set; } = [];

    /// <summary>How many times the round has been paused; restored with the saved round.</summary>
    public int PausedTimes { get; set; }

    /// <summary>The words the possible-words power-up highlights, or null.</summary>
    public IReadOnlyList<IReadOnlyList<BoardCell>>? HighlightedWords { get; private set; }

    /// <summary>The board words the dictionary had no entry for: they are not asked.</summary>
    public IReadOnlyList<string> WordsWithoutEntry { get; private set; } = [];

    /// <summary>False while an answer's result is on screen (answers are ignored meanwhile) and once the round has ended.</summary>
    public bool CanGoNext { get; private set; } = true;

    /// <summary>The outcome, once the round has ended; it does not change afterwards.</summary>
    public RoundResult? Result { get; private set; }

    /// <summary>The definition being asked, or null when there is none.</summary>
    public WordDefinition? Current =>
        WordDefinitions is { Length: > 0 } entries && CurrentDefinitionIndex >= 0 && CurrentDefinitionIndex < entries.Length
            ? entries[CurrentDefinitionIndex] : null;

    /// <summary>The text of the title (the meaning's headword in meaning mode).</summary>
    public string TitleText => txtTitle.Text;

    /// <summary>The definition texts on the panel's pages.</summary>
    public IEnumerable<string> PageTexts => definitionsContainer.Children.OfType<TextLabel>().Select(l => l.Text);

    /// <summary>Whether an answer's result is on screen.</summary>
    public bool IsShowingResult => result.Visible && result.Alpha > 0;

    /// <summary>Raised each time a new definition is put on screen after an answer or a skip.</summary>
    public event Action? OnNextDefinition;

    /// <summary>Raised once every entry has been answered, one result later than the last answer.</summary>
    public event Action? OnFinished;

    /// <summary>Raised exactly once, when the round ends (every entry answered, the clock out, or a quit).</summary>
    public event Action<RoundResult>? OnRoundEnded;

    /// <summary>A word found, by an answer or by a restore: the board marks its cells.</summary>
    public event Action<IReadOnlyList<BoardCell>>? OnWordFound;

    /// <summary>The highlighted words to un-highlight on the board (before each answer and on pause).</summary>
    public event Action<IReadOnlyList<IReadOnlyList<BoardCell>>>? OnHighlightsRemoved;

    /// <summary>The seed of a game's asking order: the stable hash of its id, never 0.</summary>
    public static int OrderSeed(string gameId)
    {
        var hash = StableHash.Of(gameId);
        return hash != 0 ? hash : ZeroHashSeed;
    }

    /// <summary>
    /// Fetches the entries of <paramref name="words"/> (the board's words in its order) and takes them. False when the
    /// fetch failed (logged, <paramref name="error"/> set): the caller shows the error and may call again.
    /// </summary>
    public async Task<bool> GetDefinitions(string[] words, Game game)
    {
        try
        {
            var entries = await this.Session().QuirdelaxAPI.GetWordDefinitions(words, game.Lang ?? "");
            SetWordDefinitions(words, entries, game);
            LoadError = null;
            Log.LogInformation("Definitions of game {Id} in: {Count}", game.ID, WordDefinitions?.Length ?? 0);
            return true;
        }
        catch (Exception error)
        {
            Log.LogError("Error getting definitions: {Error}", error.ToString());
            LoadError = error;
            return false;
        }
    }

    /// <summary>The translation key of the message for a failed <see cref="GetDefinitions"/> (shown with a retry).</summary>
    public const string LoadErrorKey = "error_loading_definitions";

    /// <summary>Why the last <see cref="GetDefinitions"/> failed, or null.</summary>
    public Exception? LoadError { get; private set; }

    /// <summary>
    /// Takes the dictionary's reply, one entry (or null) per requested word, in request order. Positions without an
    /// entry or without any definition text are dropped before the shuffle, so they never block the round.
    /// </summary>
    public void SetWordDefinitions(IReadOnlyList<string> words, IReadOnlyList<WordDefinition?>? entries, Game game)
    {
        lang = game.Lang ?? "";
        var kept = new List<WordDefinition>();
        var missing = new List<string>();
        for (var i = 0; i < words.Count; i++)
        {
            var entry = entries is not null && i < entries.Count ? entries[i] : null;
            if (entry?.Definitions is not { Length: > 0 } texts || texts.Any(t => t is null))
            {
                missing.Add(words[i]);
                continue;
            }
            entry.BoardWord = words[i];
            entry.Used = false;
            kept.Add(entry);
        }
        if (missing.Count > 0) Log.LogWarning("No dictionary entry for {Words}", string.Join(", ", missing));
        WordsWithoutEntry = missing;
        AppExtensions.Shuffle(kept, OrderSeed(game.ID ?? ""));
        WordDefinitions = [.. kept];
        if (savedState is not null) ApplySavedIndices(savedState);
        Show(_selectedWord, _selected);
    }

    /// <summary>Shows the panel with the definition being asked.</summary>
    public void Show()
    {
        Visible = true;
        reportButton.Visible = false;
        title.Translate("definition");
        txtTitle.FontSize = Style.HeadingSize;
        ShowScrollingDefinitions(Current);
    }

    /// <summary>Meaning mode (after the round): the panel shows the tapped word's entry while it is selected.</summary>
    public void Show(IReadOnlyList<BoardCell>? selectedWord, bool selected)
    {
        _selectedWord = selectedWord;
        _selected = selected;
        Visible = selected;
        reportButton.Visible = false;
        if (!selected || selectedWord is null) return;
        title.Translate("selected_word_meaning");
        if (WordDefinitions is null) return; // repeated when the entries arrive
        var word = GameBoard.WordToString(selectedWord);
        var k = Array.FindIndex(WordDefinitions, d => d.BoardWord == word);
        if (k < 0)
        {
            ShowScrollingDefinitions(null);
            return;
        }
        title.SetValue(Headword(WordDefinitions[k].Word ?? word));
        txtTitle.FontSize = 42;
        ShowScrollingDefinitions(WordDefinitions[k]);
        CurrentDefinitionIndex = k;
        reportButton.Visible = true;
    }

    /// <summary>A word as a heading: its first letter in capitals.</summary>
    private static string Headword(string word) =>
        word.Length == 0 ? word : char.ToUpper(word[0], System.Globalization.CultureInfo.InvariantCulture) + word[1..];

    /// <summary>One page per definition text of <paramref name="definition"/>, cut at its first colon; the headword is not shown.</summary>
    public void ShowScrollingDefinitions(WordDefinition? definition)
    {
        definitionsContainer.RemoveChildren();
        if (definition?.Definitions is { } texts)
            for (var i = 0; i < texts.Length; i++)
                definitionsContainer.AddPage(Widgets.Message(new TextLabel { Name = $"definition {i}", Text = definition.GetDefinition(i) }));
        definitionsContainer.GoTo(0, animate: false);
    }

    public bool HasMore() => WordDefinitions is { } entries && CorrectWords < entries.Length;

    /// <summary>Whether <paramref name="selectedWord"/> answers the definition being asked.</summary>
    public bool IsCorrect(IReadOnlyList<BoardCell> selectedWord)
    {
        var w = GameBoard.WordToString(selectedWord);
        if (Current is not { } current || IsFound(w)) return false; // a found word counts once
        return w == current.BoardWord || HasSameDefinition(w);
    }

    /// <summary>
    /// Whether <paramref name="word"/>, not yet found, is defined exactly as the definition being asked: two words the
    /// dictionary defines alike answer each other's definition, and no other.
    /// </summary>
    public bool HasSameDefinition(string word)
    {
        if (WordDefinitions is null || Current is not { } current || IsFound(word)) return false;
        var k = Array.FindIndex(WordDefinitions, d => d.BoardWord == word);
        return k >= 0 && k != CurrentDefinitionIndex && WordDefinitions[k].GetDefinition(0) == current.GetDefinition(0);
    }

    private bool IsFound(string word) => SelectedWords.Any(found => GameBoard.WordToString(found) == word);

    /// <summary>
    /// Judges <paramref name="selectedWord"/> against the definition being asked (null skips it at no cost). A right word
    /// is found; a wrong one costs <see cref="GameNumbers.SecondsPerWrongWord"/> seconds. The next unanswered
    /// definition follows after <see cref="ResultSeconds"/>; answers meanwhile are ignored.
    /// </summary>
    public Answer Next(IReadOnlyList<BoardCell>? selectedWord)
    {
        if (!CanGoNext || Result is not null || WordDefinitions is not { Length: > 0 } entries) return Answer.Ignored;
        RemoveHighlighted();
        HighlightedWords = null;
        if (selectedWord is null || selectedWord.Count == 0)
        {
            CalculateNextDefinition();
            GoNext();
            return Answer.Skipped;
        }
        var correct = IsCorrect(selectedWord);
        if (correct)
        {
            var asked = entries[CurrentDefinitionIndex];
            var word = selectedWord.ToList();
            SelectedWords.Add(word);
            CorrectWords++;
            asked.Used = true;
            OnWordFound?.Invoke(word);
        }
        else
        {
            timer.Reduce(GameNumbers.SecondsPerWrongWord);
            if (Result is not null) return Answer.Wrong; // the penalty ran the clock out: the round is over
        }
        CanGoNext = false;
        ShowResult(correct);
        CalculateNextDefinition();
        pendingNext = this.After(ResultSeconds, GoNext);
        return correct ? Answer.Correct : Answer.Wrong;
    }

    /// <summary>Ends the round now with the clock at 0 (the quit dialog).</summary>
    public void Quit()
    {
        timer.SetTimeout();
        EndRound();
    }

    /// <summary>Ends the round now as it stands, its clock as it reads (a paused round finished without resuming).</summary>
    public void End() => EndRound();

    public void SetHighlightedWords(IReadOnlyList<IReadOnlyList<BoardCell>>? words) => HighlightedWords = words;

    public bool HasHighlightedWords() => HighlightedWords is not null;

    /// <summary>Takes the highlights off the board; the list itself stays until the next answer.</summary>
    public void RemoveHighlighted()
    {
        if (HighlightedWords is { } words) OnHighlightsRemoved?.Invoke(words);
    }

    /// <summary>The indices of the answered entries, ascending.</summary>
    public int[] GetUsedDefinitionIndices() =>
        WordDefinitions is null ? [] : [.. Enumerable.Range(0, WordDefinitions.Length).Where(i => WordDefinitions[i].Used)];

    /// <summary>The round as it stands, to save on a pause or when the window closes.</summary>
    public DefinitionState GetState(long lastGameUpdate = 0) => new()
    {
        CurrentDefinitionIndex = CurrentDefinitionIndex,
        SelectedWords = [.. SelectedWords.Select(GameBoard.WordToString)],
        UsedDefinitionIndices = GetUsedDefinitionIndices(),
        RemainingTime = timer.CurrentTime,
        LastGameUpdate = lastGameUpdate,
        PausedTimes = PausedTimes,
    };

    /// <summary>
    /// Puts a saved round back: its found words (reported for the board to mark), counts, clock and position. Words not
    /// on the board and repeated words are left out; indices out of range are ignored, and an answered definition
    /// whose position is saved is passed for the next open one. Without entries yet, the answered flags and the
    /// position are applied when the entries arrive.
    /// </summary>
    public void Restore(DefinitionState? state)
    {
        if (state is null) return;
        var words = new List<IReadOnlyList<BoardCell>>();
        foreach (var (text, cells) in (state.SelectedWords ?? []).Zip(board.ParseWords(state.SelectedWords ?? [])))
            if (cells.Count > 0 && !words.Any(w => GameBoard.WordToString(w) == text)) words.Add(cells);
        foreach (var word in words) OnWordFound?.Invoke(word);
        SelectedWords = words;
        CorrectWords = words.Count;
        CurrentDefinitionIndex = state.CurrentDefinitionIndex;
        timer.SetTime(state.RemainingTime);
        PausedTimes = state.PausedTimes;
        savedState = state;
        if (WordDefinitions is not null) ApplySavedIndices(state);
    }

    private void ApplySavedIndices(DefinitionState state)
    {
        var entries = WordDefinitions!;
        var used = (state.UsedDefinitionIndices ?? []).Where(i => i >= 0 && i < entries.Length).ToHashSet();
        // One answered definition per found word; a saved state that disagrees is rebuilt from the found words,
        // so that the open definitions are exactly the ones still to find.
        if (used.Count != CorrectWords)
        {
            var foundWords = SelectedWords.Select(GameBoard.WordToString).ToHashSet();
            used = [.. Enumerable.Range(0, entries.Length).Where(i => foundWords.Contains(entries[i].BoardWord!))];
        }
        for (var i = 0; i < entries.Length; i++) entries[i].Used = used.Contains(i);
        if (entries.Length == 0)
        {
            CurrentDefinitionIndex = 0;
            return;
        }
        var index = Math.Clamp(state.CurrentDefinitionIndex, 0, entries.Length - 1);
        // The saved position should be open; otherwise ask the next open one.
        if (entries[index].Used)
        {
            CurrentDefinitionIndex = index;
            CalculateNextDefinition();
        }
        else CurrentDefinitionIndex = index;
    }

    /// <summary>The next definition in asking order that is still open, wrapping around (at most one lap).</summary>
    private void CalculateNextDefinition()
    {
        var entries = WordDefinitions!;
        var n = entries.Length;
        var c = (CurrentDefinitionIndex + 1) % n;
        if (CorrectWords < n)
            for (var steps = 0; entries[c].Used && steps < n; steps++) c = (c + 1) % n;
        CurrentDefinitionIndex = c;
    }

    private void GoNext()
    {
        pendingNext = null;
        if (Result is not null) return;
        CanGoNext = true;
        if (HasMore())
        {
            result.Visible = false;
            ShowScrollingDefinitions(Current);
            OnNextDefinition?.Invoke();
            return;
        }
        OnFinished?.Invoke();
        EndRound();
    }

    private void ShowResult(bool correct)
    {
        this.PlaySound(correct ? SoundCue.WordFound : SoundCue.WrongWord);
        result.Visible = true;
        result.Alpha = 0.5f;
        imgCorrectWord.Alpha = correct ? 1 : 0;
        imgWrongWord.Alpha = correct ? 0 : 1;
        foreach (var icon in new[] { imgCorrectWord, imgWrongWord })
        {
            icon.Scale = Vector2.Zero;
            icon.PunchScale(1, 0.75);
        }
        result.After(0.75, () => result.FadeTo(0, 0.25));
    }

    private void TimedOut()
    {
        timer.SetTimeout();
        EndRound();
    }

    /// <summary>The one end of the round: the clock stops, a pending next definition is dropped, the result is fixed.</summary>
    private void EndRound()
    {
        if (Result is not null) return;
        timer.Stop();
        pendingNext?.Cancel();
        pendingNext = null;
        CanGoNext = false;
        Result = new RoundResult(CorrectWords, timer.CurrentTime);
        this.PlaySound(SoundCue.RoundEnd);
        OnRoundEnded?.Invoke(Result);
    }
}
