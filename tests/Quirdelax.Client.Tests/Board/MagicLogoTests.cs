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

/// <summary>
/// The hidden areas on the board screen against the real server: the undo and send buttons under them keep every
/// tap, the keyboard's Tab never stops on them, and taps beside those buttons still make the sequence.
/// </summary>
public sealed class MagicLogoOnTheBoardTests : ClientTest, IClassFixture<Quirdelax.Client.Tests.Services.LiveServer>
{
    private readonly LiveUi live;
    private GameController screen = null!;

    public MagicLogoOnTheBoardTests(Quirdelax.Client.Tests.Services.LiveServer server) => live = new LiveUi(server);

    protected override TestClient Client => live;

    private void OpenNewGame()
    {
        live.SignIn("Ana");
        var friend = live.NewFriend("Bo");
        var game = LiveUi.Call(() => QuirdelaxAPI.CreateFriendGame(friend.ID!, "en"));
        live.Ui.InFrame(() => GameController.SwitchScreen(Session, game));
        live.Ui.Advance(0.5);
        screen = (GameController)UIManager.Current;
        Assert.True(live.Until(() => LoadingModal.Current(Session) is null)); // home's list, still on its way, would take the taps
        live.Ui.Root.LayoutTree();
    }

    private void Tap(System.Numerics.Vector2 at)
    {
        var window = live.Ui.Root.ToScreen(at);
        live.Ui.Input.PointerDown(window);
        live.Ui.Input.PointerUp(window);
        live.Ui.Step();
    }

    [Theory]
    [InlineData("undo")]
    [InlineData("send")]
    public void A_tap_anywhere_on_undo_or_send_presses_it(string name)
    {
        OpenNewGame();
        var button = (Toolkit.Controls.Button)screen.Descendant(name);
        var presses = 0;
        button.Clicked += () => presses++;
        var r = button.WorldRect;
        var points = new List<System.Numerics.Vector2>();
        foreach (var fx in new[] { 0.01f, 0.1f, 0.25f, 0.5f, 0.75f, 0.9f, 0.99f })
            foreach (var fy in new[] { 0.02f, 0.5f, 0.98f })
                points.Add(new(r.X + r.Width * fx, r.Y + r.Height * fy));
        foreach (var at in points)
        {
            var before = presses;
            Tap(at);
            Assert.True(presses == before + 1, $"a tap at {at} on {name} ({r}) did nothing");
            if (Modals.Content is { } asked) live.Ui.InFrame(asked.Close); // send asks about the letters still to place
            live.Ui.Advance(0.5);
        }
        Assert.False(screen.MagicLogo._active);
    }

    [Fact]
    public void Tab_never_stops_on_the_hidden_areas()
    {
        OpenNewGame();
        var stops = new List<Toolkit.Elements.Element>();
        for (var i = 0; i < 40; i++)
        {
            live.Ui.Key(Toolkit.Input.Key.Tab);
            stops.Add(live.Ui.Root.Focus!);
        }
        Assert.Contains(stops, s => s.Name == "send");
        Assert.All(stops, s =>
        {
            Assert.False(s.IsDescendantOf(screen.MagicLogo), $"the focus stopped on {s.Name}");
            Assert.True(s.IsShown && s.Interactive, $"the focus stopped on {s.Name}, which shows nothing to press");
        });
    }

    [Fact]
    public void Taps_beside_undo_and_send_make_the_sequence_and_taps_on_them_do_not()
    {
        OpenNewGame();
        var one = screen.MagicLogo.ButtonOne.WorldRect;
        var two = screen.MagicLogo.ButtonTwo.WorldRect;
        var undo = screen.Descendant("undo").WorldRect;
        var send = screen.Descendant("send").WorldRect;
        // On the buttons inside the areas: undo and send take them, and they count for nothing.
        foreach (var p in "00101101")
        {
            Tap(p == '0' ? new(undo.X + 10, undo.Y + undo.Height / 2) : new(send.Right - 10, send.Y + send.Height / 2));
            if (Modals.Content is { } asked) live.Ui.InFrame(asked.Close);
            live.Ui.Advance(0.5);
        }
        Assert.False(screen.MagicLogo._active);
        Assert.Empty(screen.Board.GetPlayerChars());

        var unfound = screen.Board.Cells.Where(c => c.IsPlaced()).Select(c => c.Letter).Distinct().Where(l => !screen.Board.InitialChars.Contains(l)).ToList();
        // Below them, in the corners, where nothing else is.
        foreach (var p in "00101101") Tap(p == '0' ? new(one.X + 8, one.Bottom - 8) : new(two.Right - 8, two.Bottom - 8));
        Assert.True(screen.MagicLogo._active);
        Assert.Equal(unfound.Order(), screen.Board.GetPlayerChars().Order());
    }
}
