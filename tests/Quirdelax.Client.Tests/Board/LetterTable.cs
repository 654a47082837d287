using System.Numerics;
using Quirdelax.Client.Board;
using Quirdelax.Client.Model;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Hosting;
using GameBoard = Quirdelax.Client.Board.Board;

namespace Quirdelax.Client.Tests.Boards;

/// <summary>
/// A letter board and its keyboard on a headless host, laid out plainly (90-unit cells, the keyboard below)
/// so that taps go through the real input path.
/// </summary>
internal sealed class LetterTable
{
    public const float CellSize = 90;

    public TestClient Client { get; }
    public HeadlessHost Ui { get; }
    public GameBoard Board { get; } = new();
    public Keyboard Keyboard { get; }
    public Game Game { get; }
    public List<(string Event, char Key, char Cell)> Events { get; } = [];

    public LetterTable(Game game)
    {
        Client = GameFactory.SignIn(new UiSession());
        Ui = Client.Ui;
        Game = game;
        View = Ui.Root.Add(new BoardView(Board, CellSize));
        Keyboard = Ui.Root.Add(new Keyboard(Board, game.Lang!) { Game = game, Position = new Vector2(0, 1300), Size = new Vector2(1080, 420) });
        Board.InitBoard(game, GameFactory.Me, Keyboard.Language);
        Board.OnKeyPlaced += (key, cell) => Events.Add(("placed", key, cell.Letter));
        Board.OnKeyRemoved += (key, cell) => Events.Add(("removed", key, cell.Letter));
        Ui.Step();
    }

    public BoardView View { get; }

    /// <summary>The view of the cell at (i, j): what is drawn and what takes the taps.</summary>
    public Cell At(int i, int j) => View.CellAt(i, j);

    /// <summary>The board's own cell at (i, j).</summary>
    public BoardCell Model(int i, int j) => Board.CellAt(i, j);

    public Key Key(char letter) => Keyboard.Keys[letter];

    public void Tap(Element element) => Ui.Tap(element);

    /// <summary>Selects the cell at (i, j) and presses the key of <paramref name="letter"/>.</summary>
    public void Fill(int i, int j, char letter)
    {
        Tap(At(i, j));
        Tap(Key(letter));
    }

    public IEnumerable<string> Texts(int row, int count) => Enumerable.Range(0, count).Select(j => At(row, j).Text);
}
