/*
 * Plays one definitions round per language on the live server and measures the word screen's
 * labels in each layout it passes through. WordRounds prepares the game, and the breakable network
 * handler fails chosen requests so that the two failure layouts appear. The stages must run in
 * order, since each starts from the layout the one before left on screen.
 */
using Quirdelax.Client.Definitions;
using Quirdelax.Client.Tests.Definitions.Results;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Controls;
using InputKey = Quirdelax.Toolkit.Input.Key;

namespace Quirdelax.Client.Tests.Definitions;

/// <summary>The word screen's texts fit where they stand, in every language of the game.</summary>
public sealed class WordScreenTextTests : ClientTest, IClassFixture<LiveServer>
{
    private readonly LiveUi live;
    private readonly WordRounds rounds;
    private readonly BreakableHandler network = new();

    public WordScreenTextTests(LiveServer server)
    {
        live = new LiveUi(server);
        // The API client sends through the breakable handler, so a test can fail a request by
        // naming it in Breaks and let it pass again with null.
        live.QuirdelaxAPI.Http = new HttpClient(network);
        rounds = new WordRounds(live, server);
    }

    protected override TestClient Client => live;

    /// <summary>No shown label is wider than its place, nor reaches past the top or bottom of the card it stands on.</summary>
    private static void AssertFits(WordBoardController screen)
    {
        ResultLayout.AssertNoTextOverflows(screen);
        var onCards = screen.SelfAndDescendants().OfType<TextLabel>()
            .Where(l => l.IsShown && l.Text.Length > 0 && l.Parent is Box { Visible: true } and not Button && l.Parent.Parent == screen)
            .ToList();
        // Without this an empty list would pass the loop below with nothing measured.
        Assert.NotEmpty(onCards);
        foreach (var label in onCards)
        {
            var card = label.Parent!.WorldRect;
            // Half a unit of slack each way: on a card from 100 to 150 a label may span 99.5 to
            // 150.5.
            Assert.True(label.WorldRect.Y >= card.Y - 0.5f && label.WorldRect.Y + label.WorldRect.Height <= card.Y + card.Height + 0.5f,
                $"\"{label.Text}\" runs past the edge of its card");
        }
    }

    [Theory]
    [InlineData("en")]
    [InlineData("es")]
    [InlineData("pt")]
    public void Every_layout_of_the_round_fits_its_texts(string lang)
    {
        var id = rounds.NewGameInWords();
        // Set before the screen opens, so that its texts are made in this language.
        live.Ui.InFrame(() => Localization.SetGlobalLanguage(lang));
        network.Breaks = "getDefinitions";
        var screen = rounds.Open(id, WordBoardLayout.LoadFailed);
        live.Ui.Step();
        AssertFits(screen);

        network.Breaks = null;
        live.Ui.Key(InputKey.Enter);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.NotStarted));
        live.Ui.Step();
        AssertFits(screen);

        live.Ui.Key(InputKey.Enter);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Running));
        live.Ui.Step();
        AssertFits(screen);

        // Leaving a running round asks first; accepting sends the finish request, which fails here
        // and leads to SendFailed.
        network.Breaks = "finishGame";
        live.Ui.Back();
        live.Ui.Advance(0.3);
        live.Ui.InFrame(Assert.IsType<QuitActiveGameModal>(Modals.Content).Accept);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.SendFailed));
        live.Ui.Step();
        AssertFits(screen);
    }
}
