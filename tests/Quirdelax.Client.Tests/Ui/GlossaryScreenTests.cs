/*
 * Drives the glossary screen through taps, keys and scrolling against a live server, and compares
 * what it shows with what the server answers. Play first fills the glossary by finishing real
 * games, Open then reaches the screen from the home header, and ServerGlossary fetches the same
 * entries directly as the expected result. Requests pass through a handler that counts them by
 * path and can make a path fail. The screen loads in the background, so tests wait on its State
 * before they read its rows. Sign-in has to come before Open, which expects the home screen.
 */
using System.Text.Json.Nodes;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Glossary;
using Quirdelax.Client.Ui.Home;
using Quirdelax.Toolkit.Hosting;
using InputKey = Quirdelax.Toolkit.Input.Key;

namespace Quirdelax.Client.Tests.Ui;

/// <summary>
/// The glossary screen against the real server in this process: the words of the boards played, their marks and
/// definitions, the search, the pages as the list scrolls, a new player's empty glossary, a dead server, and the
/// practice, which asks, checks and tallies and leaves the player's coins, level and games as they were.
/// </summary>
[Collection(ClientLogCollection.Name)]
public sealed class GlossaryScreenTests : ClientTest, IClassFixture<LiveServer>
{
    private readonly LiveServer server;
    private readonly LiveUi live;
    /// <summary>
    /// Sits under the client's HTTP calls: Sent gives the number of requests for a path, and Breaks
    /// names the path that is to fail.
    /// </summary>
    private readonly BreakableHandler network = new();
    private readonly RecordedEvents events = new();

    /// <summary>
    /// The handler and the event sink go in before a test signs in, so their counts cover the whole
    /// test.
    /// </summary>
    public GlossaryScreenTests(LiveServer server)
    {
        this.server = server;
        live = new LiveUi(server);
        live.QuirdelaxAPI.Http = new HttpClient(network);
        live.Platform.AnalyticsSinks.Add(events);
    }

    protected override TestClient Client => live;

    private HeadlessHost ui => live.Ui;

    /// <summary>Opens the screen the way a player does, with the home header's button.</summary>
    private GlossaryScreen Open()
    {
        // Fails at once if the player is not on the home screen, so a missing sign-in shows here
        // and not as a strange tap later.
        var home = Assert.IsType<HomeScreen>(UIManager.Current);
        ui.Tap(home.Header.SelfAndDescendants().OfType<GlossaryButton>().Single());
        ui.Advance(0.5);
        return Assert.IsType<GlossaryScreen>(UIManager.Current);
    }

    /// <summary>Games in English against Bo played to their end, Ana finding the first word of each board; answers the boards' words.</summary>
    private List<string[]> Play(ServerPlayer me, ServerPlayer bo, int games)
    {
        // One array per game, its words in lower case without repeats and in the order the board
        // checker gives them. Item 0 is the word Ana found, and the others on that board count as
        // missed for her.
        var boards = new List<string[]>();
        for (var i = 0; i < games; i++)
        {
            var id = LiveUi.Call(() => QuirdelaxAPI.CreateFriendGame(bo.Id, "en")).ID!;
            ServerPlayer.PlayLetterPhase(id, me, bo);
            // The words are read after the letter phase, because only then is the board filled by
            // both players.
            var words = Quirdelax.Content.Checking.BoardChecker.WordsOf(me.GetGame(id)["board"]!.GetValue<string>()).Select(w => w.ToLowerInvariant()).Distinct().ToArray();
            me.PlayRoundFinding(id, [words[0]], 60);
            bo.PlayRound(id, 0, 0);
            boards.Add(words);
        }
        return boards;
    }

    /// <summary>Every entry of the glossary as the server pages it.</summary>
    private List<GlossaryEntry> ServerGlossary(string lang, string search = "")
    {
        // Follows the cursor: the first request has none, each later one passes the Next of the
        // page before, and a null Next ends the loop. An empty glossary gives an empty list after
        // one request.
        var all = new List<GlossaryEntry>();
        string? after = null;
        do
        {
            var page = LiveUi.Call(() => QuirdelaxAPI.GetGlossary(lang, search, after));
            all.AddRange(page.Entries);
            after = page.Next;
        } while (after is not null);
        return all;
    }

    [Fact]
    public void The_screen_lists_the_boards_words_with_their_marks_pages_on_scroll_and_opens_a_words_definitions()
    {
        live.SignIn("Ana");
        var me = ServerPlayer.Of(server, GameManager.Player!);
        var bo = ServerPlayer.SignIn(server, "Bo");
        var boards = Play(me, bo, 4);
        var expected = ServerGlossary("en");
        // Both sides are sorted because only the set of words matters here. The server's own order
        // is checked below against the rows.
        Assert.Equal(boards.SelectMany(b => b).Select(w => w.ToUpperInvariant()).Distinct().Order(), expected.Select(e => e.Key).Order());
        // Guards the paging checks: if all the words fitted on one page, the scrolling part would
        // pass without fetching anything.
        Assert.True(expected.Count > GlossaryStorePage, $"{expected.Count} words make one page only");

        var screen = Open();
        screen.ShowLanguage("en");
        Assert.True(live.Until(() => screen.State == GlossaryState.Shown), screen.State.ToString());
        Assert.Equal(["es", "en", "pt"], screen.LanguageButtons.Select(b => b.Name));
        var found = expected.Count(e => e.Found > 0);
        Assert.Equal($"{expected.Count} words · {found} found · {expected.Count - found} never found", screen.TotalsLabel.Text);
        // Takes one page from both sides, so the check also holds if the screen has already loaded
        // more.
        Assert.Equal(expected.Take(GlossaryStorePage).Select(e => e.Key), screen.Rows.Take(GlossaryStorePage).Select(r => r.Entry.Key));

        // Each row says in words what its colour says, and when the word was last met.
        foreach (var row in screen.Rows)
        {
            var e = row.Entry;
            // The arms are tried in order, so the last is reached only when both counts are above
            // zero. Found 0 and missed 2 gives the missed text alone, found 1 and missed 0 the
            // found text alone, and found 1 with missed 2 gives both, joined by a dot.
            var marks = (e.Found, e.Missed) switch
            {
                (0, var m) => Localization.TranslateCount("glossary_missed", m),
                (var f, 0) => Localization.TranslateCount("glossary_found", f),
                var (f, m) => Localization.TranslateCount("glossary_found", f) + " · " + Localization.TranslateCount("glossary_missed", m),
            };
            Assert.Equal(marks, row.Marks.Text);
            Assert.Equal(Localization.Translate("glossary_last_met", Localization.GetFormattedDateText(e.LastMet)), row.LastMet.Text);
            Assert.Equal(e.Word.ToUpperInvariant(), row.WordLabel.Text);
        }
        // The wording is written out here, since the loop above takes its expected text from the
        // same translations and would not notice a wrong singular.
        Assert.Contains(screen.Rows, r => r.Marks.Text == "Found 1 time");
        Assert.Contains(screen.Rows, r => r.Marks.Text == "Missed 1 time");

        // Scrolling to the end fetches the pages after, each word once.
        for (var i = 0; i < 10 && screen.HasMore; i++)
        {
            ui.InFrame(() => screen.Scroll.ScrollTo(screen.Scroll.MaxOffset));
            var had = screen.Entries.Count;
            // Waits for new entries or for the end of the list, since the last fetch may only show
            // that there is nothing more.
            Assert.True(live.Until(() => screen.Entries.Count > had || !screen.HasMore), $"{screen.Entries.Count} of {expected.Count}");
        }
        Assert.False(screen.HasMore);
        Assert.Equal(expected.Select(e => e.Key), screen.Rows.Select(r => r.Entry.Key));

        // A row opens to its definitions and closes again.
        var first = screen.Rows.First();
        // The scrolling above left the list at its end, so the first row has to come back into
        // view before it can be tapped.
        ui.InFrame(() => screen.Scroll.ScrollTo(0));
        ui.Tap(first);
        Assert.True(first.IsOpen);
        Assert.Equal(first.Entry.Definitions.Count, first.DefinitionTexts.Count());
        // Compares only the end of each text, which leaves room for something in front of the
        // definition.
        Assert.All(first.Entry.Definitions, d => Assert.Contains(first.DefinitionTexts, t => t.EndsWith(d, StringComparison.Ordinal)));
        ui.Tap(first);
        Assert.False(first.IsOpen);

        ui.Back(); // Escape
        ui.Advance(0.5);
        Assert.Equal(GameScreen.Home, UIManager.CurrentOpenedScreen);
    }

    /// <summary>
    /// The number of entries the tests expect on a page. It has to agree with the server's page
    /// size, or the first-page comparison and the guard on the word count lose their meaning.
    /// </summary>
    private const int GlossaryStorePage = 30;

    [Fact]
    public void The_search_asks_the_server_once_typing_stops_and_says_when_nothing_matches()
    {
        live.SignIn("Ana");
        var me = ServerPlayer.Of(server, GameManager.Player!);
        var bo = ServerPlayer.SignIn(server, "Bo");
        var boards = Play(me, bo, 1);
        var screen = Open();
        screen.ShowLanguage("en");
        Assert.True(live.Until(() => screen.State == GlossaryState.Shown), screen.State.ToString());
        // Counted after the first load, so that later differences come from the search alone.
        var sent = network.Sent("player/glossary");

        var word = boards[0][0];
        // The first two letters in capitals, as keys are written: "casa" would give "CA". The word
        // they come from must then be among the results.
        var part = word[..2].ToUpperInvariant();
        ui.Tap(screen.SearchField);
        foreach (var letter in part) ui.Type(letter.ToString());
        // Half the delay after the last letter is too early for a request. If each letter were
        // sent as it is typed, the count would already have risen.
        ui.Advance(GlossaryScreen.SearchDelay / 2);
        Assert.Equal(sent, network.Sent("player/glossary")); // still typing
        Assert.True(live.Until(() => screen.Search == part && screen.State == GlossaryState.Shown), screen.State.ToString());
        // Two letters, one request. This is checked before ServerGlossary runs, because that call
        // goes through the same counted client.
        Assert.Equal(sent + 1, network.Sent("player/glossary"));
        Assert.Equal(ServerGlossary("en", part).Select(e => e.Key), screen.Rows.Select(r => r.Entry.Key));
        Assert.All(screen.Rows, r => Assert.Contains(part, r.Entry.Key));
        Assert.Contains(screen.Rows, r => r.Entry.Key == word.ToUpperInvariant());

        ui.InFrame(() => screen.SearchField.Text = "qzqzq");
        ui.Key(InputKey.Enter);
        Assert.True(live.Until(() => screen.State == GlossaryState.NoMatch), screen.State.ToString());
        Assert.Equal(Localization.Translate("glossary_no_match", "qzqzq"), screen.NoMatchText);
        Assert.Contains(ui.Texts, t => t == screen.NoMatchText);
    }

    [Fact]
    public void A_new_player_is_told_how_words_come_and_a_dead_server_shows_the_error_with_Retry()
    {
        live.SignIn("Newcomer");
        var screen = Open();
        Assert.True(live.Until(() => screen.State == GlossaryState.Empty), screen.State.ToString());
        Assert.Empty(screen.Rows);
        ui.Step();
        Assert.Contains(Localization.Translate("glossary_empty"), ui.Texts);
        // Looks for the first twenty characters only, because a long text appears on the screen as
        // several wrapped lines.
        Assert.Contains(ui.Texts, t => t.StartsWith(Localization.Translate("glossary_empty_hint")[..20], StringComparison.Ordinal));

        // Set before the language changes, so the request for the new language is the one that
        // fails.
        network.Breaks = "player/glossary";
        ui.Tap(screen.LanguageButtons.Last());
        Assert.True(live.Until(() => screen.State == GlossaryState.Failed), screen.State.ToString());
        Assert.Equal("pt", screen.Lang);
        Assert.Equal(Localization.Translate("error_loading_glossary"), screen.FailureText);
        Assert.True(screen.RetryButton.IsShown);
        ui.Key(InputKey.Enter); // the retry has the focus
        // The state is Failed already when Enter is pressed, so waiting for it alone would succeed
        // at once. The third request proves the retry was sent: the first load, the failed
        // language change, then the retry.
        Assert.True(live.Until(() => network.Sent("player/glossary") >= 3 && screen.State == GlossaryState.Failed), screen.State.ToString());
        network.Breaks = null; // the server is back
        ui.Tap(screen.RetryButton);
        // Empty and not Shown, because this player has met no words in any language.
        Assert.True(live.Until(() => screen.State == GlossaryState.Empty), screen.State.ToString());
    }

    [Fact]
    public void Practice_asks_the_definitions_checks_typed_words_and_tallies_for_nothing()
    {
        live.SignIn("Ana");
        var me = ServerPlayer.Of(server, GameManager.Player!);
        var bo = ServerPlayer.SignIn(server, "Bo");
        Play(me, bo, 1);
        var screen = Open();
        screen.ShowLanguage("en");
        Assert.True(live.Until(() => screen.State == GlossaryState.Shown), screen.State.ToString());
        // Taken once the games are over and the glossary is loaded, so a difference at the end can
        // only come from the practice.
        var before = Record(me);
        // The requests that would change a game, the coins or the player. Their counts are taken
        // now and compared after the practice, since the games played above may have raised them
        // already.
        string[] changing = ["games/finishGame", "games/saveMove", "games/createPractice", "games/usePowerUp", "player/addCoins", "player/update"];
        var sentBefore = changing.Select(network.Sent).ToArray();

        ui.Tap(screen.PracticeButton);
        var practice = Assert.IsType<GlossaryPracticeView>(screen.Practice);
        var asked = practice.Practice.Words;
        Assert.InRange(asked.Count, 1, GlossaryPractice.Questions);
        Assert.Equal(asked.Count, asked.Select(w => w.Key).Distinct().Count());
        // The practice draws its words from the entries the screen has loaded and does not fetch
        // others.
        Assert.All(asked, w => Assert.Contains(w, screen.Entries));

        var right = 0;
        for (var i = 0; i < asked.Count; i++)
        {
            var word = asked[i];
            Assert.Equal(Localization.Translate("glossary_progress", (i + 1).ToString(), asked.Count.ToString()), practice.Progress.Text);
            Assert.Equal(word.Definitions, practice.DefinitionTexts);
            Assert.Equal(Localization.TranslateCount("glossary_hint", word.Key.Length, word.Word[..1].ToUpperInvariant()), practice.Hint.Text);
            Assert.True(practice.Field.IsFocused);
            // Takes turns between a right answer, a wrong one and a skip. With five words, 0 and 3
            // are right, 1 and 4 wrong and 2 skipped, so the tally would be 2 of 5.
            switch (i % 3)
            {
                case 0: // the word typed right, in lower case
                    ui.Type(word.Word.ToLowerInvariant());
                    ui.Key(InputKey.Enter);
                    Assert.Equal(Localization.Translate("glossary_right"), practice.Feedback.Text);
                    right++;
                    break;
                case 1: // a wrong word
                    // The word with two letters in front can never spell the word itself, whatever
                    // was drawn.
                    ui.Type("zz" + word.Key);
                    ui.Key(InputKey.Enter);
                    Assert.Equal(Localization.Translate("glossary_it_was", word.Word.ToUpperInvariant()), practice.Feedback.Text);
                    break;
                default:
                    ui.Tap(practice.SkipButton);
                    Assert.Equal(Localization.Translate("glossary_it_was", word.Word.ToUpperInvariant()), practice.Feedback.Text);
                    break;
            }
            Assert.True(practice.IsShowingResult);
            ui.Key(InputKey.Enter); // nothing while the result shows
            // The index has moved past the answered word while its result still shows. If the
            // extra Enter counted as an answer, it would be i + 2 here.
            Assert.Equal(i + 1, practice.Practice.Index);
            // Slightly longer than the result stays up, so the next question is there and its
            // field has the focus when the loop goes round.
            ui.Advance(GlossaryPracticeView.ResultSeconds + 0.1);
        }

        Assert.True(practice.Practice.IsOver);
        Assert.Equal(right, practice.Practice.Right);
        Assert.Equal(Localization.Translate("glossary_tally", right.ToString(), asked.Count.ToString()), practice.Tally.Text);
        Assert.Contains(practice.Tally.Text, ui.Texts);
        Assert.Contains(Quirdelax.Client.Platform.AnalyticsActions.GLOSSARY_PRACTICE_FINISHED, events.Recorded);

        // Nothing was sent that changes a game, the coins or the player, and the server's record is as it was.
        Assert.Equal(sentBefore, changing.Select(network.Sent).ToArray());
        Assert.Equal(before, Record(me));

        // Back closes one layer at a time: the practice goes first and the glossary stays open
        // with its list visible again.
        ui.Back(); // Escape closes the practice, not the screen
        Assert.Null(screen.Practice);
        Assert.Equal(GameScreen.Glossary, UIManager.CurrentOpenedScreen);
        Assert.True(screen.Scroll.IsShown);

        // Another language's words are another practice: choosing one closes this one.
        ui.Tap(screen.PracticeButton);
        Assert.NotNull(screen.Practice);
        Assert.False(screen.Scroll.IsShown); // the list is not pressed through the practice
        ui.Tap(screen.LanguageButtons.First());
        Assert.Null(screen.Practice);
        Assert.Equal("es", screen.Lang);
        // All the games were in English, so the Spanish glossary has no words.
        Assert.True(live.Until(() => screen.State == GlossaryState.Empty), screen.State.ToString());
    }

    /// <summary>
    /// Spaces around the answer, case and accents make no difference, so both "niño" and "nino"
    /// spell NIÑO. The whole word is needed: "arbo" is too short and "arboles" too long.
    /// </summary>
    [Theory]
    [InlineData("arbol", "ARBOL", true)]
    [InlineData("Árbol", "ARBOL", true)]
    [InlineData("  niño ", "NIÑO", true)]
    [InlineData("nino", "NIÑO", true)]
    [InlineData("arbo", "ARBOL", false)]
    [InlineData("", "ARBOL", false)]
    [InlineData("arboles", "ARBOL", false)]
    public void A_typed_answer_spells_the_word_whatever_its_case_and_accents(string typed, string key, bool right) =>
        Assert.Equal(right, GlossaryPractice.Spells(typed, key));

    /// <summary>What the server keeps of the player that a game or a practice could change: coins, level, and the statistics' games.</summary>
    private static string Record(ServerPlayer me)
    {
        // Joins the four values into one string, so a single comparison covers them and a failure
        // shows which one changed. Both records are read from the server anew on each call.
        var player = me.Record();
        var statistics = me.StatisticsRecord();
        return $"{player["coins"]} {player["level"]} {statistics["overall"]!["played"]} {statistics["overall"]!["rounds"]}";
    }
}
