/*
 * Checks how the help window opens, what its pages say and how it closes, on real screens signed
 * in to a live server. Three small helpers carry the flow: OpenedModal waits for the window and
 * returns it, CloseWithEscape waits until it is completely gone, and OpenWithTabAndEnter reaches
 * the "?" without the pointer. Opening and closing take several frames, so each way in is followed
 * by one of these waits before the next is tried. The last two tests show the window directly and
 * look at its pages and legend.
 */
using Quirdelax.Client.Board;
using Quirdelax.Client.Definitions;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Help;
using Quirdelax.Rules;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using InputKey = Quirdelax.Toolkit.Input.Key;

namespace Quirdelax.Client.Tests.Ui;

/// <summary>How to play: reached from the home and game screens by its button, the keyboard or F1; its pages and legend.</summary>
public sealed class HowToPlayTests : ClientTest, IClassFixture<LiveServer>
{
    private readonly LiveServer server;
    private readonly LiveUi live;

    public HowToPlayTests(LiveServer server)
    {
        this.server = server;
        live = new LiveUi(server);
    }

    protected override TestClient Client => live;

    /// <summary>
    /// Waits until the help is both the modal content and visible. The cast after it cannot fail,
    /// since the wait has just checked the type.
    /// </summary>
    private HowToPlayModal OpenedModal()
    {
        Assert.True(live.Until(() => Modals.Content is HowToPlayModal { IsShown: true }), "How to play did not open");
        return (HowToPlayModal)Modals.Content!;
    }

    /// <summary>
    /// Waits for the windows as well as the content, because a window still closing could take the
    /// next tap or key. The message lists what is left open.
    /// </summary>
    private void CloseWithEscape()
    {
        live.Ui.Back();
        Assert.True(live.Until(() => Modals.Content is null && !Modals.Windows.Any()), $"Escape did not close How to play: content {Modals.Content?.GetType().Name}, windows {string.Join(",", Modals.Windows.Select(w => string.Join("/", w.Content.Children.Select(c => c.GetType().Name))))}");
    }

    /// <summary>Tab until the keyboard focus is on the screen's "?" (a bounded walk), then Enter.</summary>
    private void OpenWithTabAndEnter(Element screen)
    {
        var help = screen.Named<HelpButton>("help");
        // Stops after 60 tabs if the focus never gets there, and the check below then fails
        // instead of the loop running for ever.
        for (var i = 0; i < 60 && !ReferenceEquals(live.Ui.Root.Focus, help); i++) live.Ui.Key(InputKey.Tab);
        Assert.Same(help, live.Ui.Root.Focus);
        live.Ui.Key(InputKey.Enter);
    }

    [Fact]
    public void Home_and_the_board_open_it_by_their_button_by_the_keyboard_and_by_F1()
    {
        live.SignIn("Ana");
        var home = UIManager.Current;
        // A window left open over the home screen would take the tap on the button.
        Assert.True(live.Until(() => !Modals.Windows.Any()), "the home list kept a window open");
        live.Ui.Tap(home.Named<HelpButton>("help"));
        OpenedModal();
        CloseWithEscape();
        OpenWithTabAndEnter(home);
        OpenedModal();
        CloseWithEscape();

        var friend = live.NewFriend("Bo");
        var game = LiveUi.Call(() => QuirdelaxAPI.CreateFriendGame(friend.ID!, "en"));
        live.Ui.InFrame(() => GameController.SwitchScreen(Session, game));
        live.Ui.Advance(0.5);
        var board = Assert.IsType<GameController>(UIManager.Current);
        live.Ui.Key(InputKey.Help);
        OpenedModal();
        // The board is empty at this point, so a letter that got through would show up among its
        // placed keys.
        live.Ui.Type("e"); // the open help takes the keys: nothing reaches the board beneath
        Assert.Empty(board.Board.GetPlacedKeys());
        CloseWithEscape();
        Assert.Equal(GameScreen.Board, UIManager.CurrentOpenedScreen); // Escape closed the help, not the board
        OpenWithTabAndEnter(board);
        OpenedModal();
    }

    [Fact]
    public void The_word_screen_opens_it_before_the_round_and_not_while_the_clock_runs()
    {
        var rounds = new Tests.Definitions.WordRounds(live, server);
        var screen = rounds.Open(rounds.NewGameInWords());
        live.Ui.Tap(screen.Named<HelpButton>("help"));
        OpenedModal();
        CloseWithEscape();
        Assert.Same(screen, UIManager.Current);

        live.Ui.Tap(screen.PlayButton);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Running), $"the round never started: {screen.Layout}");
        // The clock does not stop for the help, so neither the "?" nor F1 covers a running round with it.
        Assert.False(screen.Named<HelpButton>("help").IsShown);
        live.Ui.Key(InputKey.Help);
        // Leaves the help the time it would need to appear. A check straight after the key could
        // pass too early.
        live.Ui.Advance(0.5);
        Assert.Null(Modals.Content);
        Assert.Same(screen, UIManager.Current);
        Assert.Equal(WordBoardLayout.Running, screen.Layout); // the round was neither paused nor quit
    }

    [Fact]
    public void Its_pages_walk_the_steps_with_the_games_numbers_then_the_legend_and_Enter_closes_on_the_last()
    {
        live.SignIn("Ana");
        live.Ui.InFrame(() => HowToPlayModal.Show(Session));
        var help = OpenedModal();
        Assert.Equal(0, help.PageIndex);
        Assert.False(help.PreviousButton.Enabled);
        var texts = new List<string>();
        // Covers all the pages but the last, which is the legend and has no step text to read.
        // Each Enter moves on one page, so with five pages four presses end on index 4.
        for (var page = 0; page < help.Pages.Count - 1; page++)
        {
            Assert.Equal(page, help.PageIndex);
            Assert.True(help.Pages[page].IsShown);
            // Checks that the page before was hidden, not merely covered by the new one.
            Assert.Single(help.Pages, p => p.IsShown);
            texts.Add(((HelpPage)help.Pages[page]).Text!.Text);
            live.Ui.Key(InputKey.Enter);
        }
        Assert.All(texts, t => Assert.DoesNotContain("###", t));
        // The expected numbers come from the rules and not from literals, so the help has to
        // follow when a rule changes.
        Assert.Contains(texts, t => t.Contains($"{GameNumbers.LettersPerTurn} letters"));
        Assert.Contains(texts, t => t.Contains($"{GameNumbers.RoundSeconds} seconds") && t.Contains($"{GameNumbers.PointsPerWord} points"));

        Assert.True(help.Pages[^1].IsShown);
        Assert.True(help.CloseButton.IsShown);
        Assert.False(help.NextButton.IsShown);
        // Going back from the last page has to land on the one before it. Right then returns to
        // the legend, because Enter closes the help only from there.
        live.Ui.Key(InputKey.Left);
        Assert.Equal(help.Pages.Count - 2, help.PageIndex);
        live.Ui.Key(InputKey.Right);
        live.Ui.Key(InputKey.Enter);
        Assert.True(live.Until(() => Modals.Content is null), "Enter on the last page did not close it");
    }

    [Fact]
    public void The_legend_draws_each_state_with_the_boards_own_cell_and_no_two_alike()
    {
        live.SignIn("Ana");
        live.Ui.InFrame(() => HowToPlayModal.Show(Session));
        var help = OpenedModal();
        var legend = help.Pages[^1].SelfAndDescendants().OfType<CellLegend>().Single();
        // Describes each sample as a string of what the player can see, so that two states that
        // look the same give equal strings.
        var looks = CellLegend.Entries.Select(entry =>
        {
            var row = legend.Named<Element>(entry.Key);
            var sample = row.Children[0];
            var label = row.Children.OfType<TextLabel>().Single();
            Assert.Equal(Localization.Translate(entry.Key), label.Text);
            return sample switch
            {
                Cell cell => $"cell {cell.Fill} {cell.LetterColour} {cell.Text.Length > 0} {cell.HasSelectionMarker} {cell.HasGroupMarker}",
                Board.Key key => $"key {key.Fill} {key.LetterColour}",
                _ => throw new InvalidOperationException($"{entry.Key} shows {sample}, not a cell or key of the board"),
            };
        }).ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());
        // Fixes the number of states, so an entry added to the legend or dropped from it has to be
        // changed here too.
        Assert.Equal(6, looks.Count);
    }
}
