using Quirdelax.Client.Board;
using Quirdelax.Client.PowerUps;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui.Modals;

namespace Quirdelax.Client.Tests.Boards;

/// <summary>The hidden press sequence: what it does on each screen, and what breaks it.</summary>
public sealed class MagicLogoTests : ClientTest
{
    protected override TestClient Client { get; } = new UiSession();

    private sealed class Switch : IForceEnabled
    {
        public int Forced { get; private set; }
        public void ForceEnable() => Forced++;
    }

    private static void Press(MagicLogo logo, string presses)
    {
        foreach (var p in presses) (p == '0' ? (Action)logo.OnClickOne : logo.OnClickTwo)();
    }

    [Theory]
    [InlineData("0010", false)]          // not finished
    [InlineData("00101101", true)]
    [InlineData("1" + "00101101", true)] // a wrong first press is forgotten
    [InlineData("0011" + "00101101", true)]
    [InlineData("00100" + "0101101", false)] // the wrong press does not count as a first step of a new try
    public void Only_the_whole_sequence_acts(string presses, bool acts)
    {
        var session = Client;
        var logo = session.Ui.Root.Add(new MagicLogo { Sequence = [0, 0, 1, 0, 1, 1, 0, 1], correctDefinitionPowerUp = new Switch() });
        Press(logo, presses);
        Assert.Equal(acts, logo._active);
    }

    [Fact]
    public void On_the_word_board_it_keeps_the_power_up_usable_every_frame_and_elsewhere_it_opens_the_console()
    {
        var session = Client;
        var power = new Switch();
        var wordBoard = session.Ui.Root.Add(new MagicLogo { correctDefinitionPowerUp = power });
        Press(wordBoard, "00101101");
        session.Ui.Advance(0.1);
        Assert.True(power.Forced >= 5);
        Assert.False(Modals.IsContentOpen);

        var elsewhere = session.Ui.Root.Add(new MagicLogo());
        Press(elsewhere, "00101101");
        session.Ui.Step();
        Assert.IsType<DebugConsole>(Modals.Content);
        Press(elsewhere, "00101101"); // once it has acted, nothing more
        session.Ui.Step();
        Assert.Single(session.Ui.Root.SelfAndDescendants().OfType<DebugConsole>());
    }

    [Fact]
    public void On_the_board_it_fills_every_unfound_letter_for_this_turn()
    {
        var table = new LetterTable(HandBoards.Game(["ABC"], mine: "A"));
        var logo = table.Ui.Root.Add(new MagicLogo { board = table.Board });
        Press(logo, "00101101");
        Assert.Equal("CB", table.Board.GetPlayerChars()); // in the keyboard's order
        Assert.False(Modals.IsContentOpen);
    }
}
