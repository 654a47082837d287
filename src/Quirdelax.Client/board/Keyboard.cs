using System.Numerics;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Board;

/// <summary>
/// The keys of one language in three rows, in the order of its layout, each with its letter's points. While
/// its board is played with this language, it follows the board: found letters, the keys placed this turn,
/// and the letters already tried on the selected cell's group.
/// </summary>
public sealed class Keyboard : Element
{
    private const int MaxKeysInRow = 10;
    private const float KeyGap = 12;

    private static readonly ILogger Log = ClientLog.For(nameof(Keyboard));

    private readonly Board board;
    private readonly Key[] gameKeys;
    private readonly int[] rowStarts;
    private readonly List<Key> lastRepeatedKeys = [];
    private bool setUp;

    /// <summary>A keyboard for <paramref name="lang"/> that puts its letters on <paramref name="board"/>.</summary>
    public Keyboard(Board board, string lang)
    {
        Name = "Keyboard";
        this.board = board;
        Language = lang;
        var layout = Constants.AVAILABLE_KEYBOARDS[lang];
        gameKeys = [.. layout.Select(_ => Add(new Key()))];
        // Top row of ten letters, then the home row up to the letter before Z, then the rest.
        rowStarts = [0, MaxKeysInRow, layout.IndexOf('Z', StringComparison.Ordinal), layout.Length];
    }

    public string Language { get; }

    /// <summary>The game being played; set before the keyboard is first shown.</summary>
    public Game? Game { get; set; }

    /// <summary>The keys by letter, in layout order; empty until the keyboard is set up.</summary>
    public OrderedDictionary<char, Key> Keys { get; } = [];

    public IReadOnlyList<Key> GameKeys => gameKeys;

    /// <summary>Whether the board is being played with this keyboard's keys.</summary>
    private bool Follows => board.KeyboardLanguage == Language;

    protected override void OnAttached()
    {
        SetUp();
        board.Initialised += OnBoardInitialised;
        board.Updated += OnBoardUpdated;
        board.SelectionChanged += OnSelectionChanged;
        board.OnKeyPlaced += OnKeyPlaced;
        board.KeyReturned += OnKeyReturned;
        board.LockChanged += OnLockChanged;
        OnLockChanged();
        if (!Follows) return;
        // Over a board already in play: its found letters and this turn's keys.
        DisableInitialKeys(board.InitialChars);
        foreach (var found in Game?.PlayerChars ?? []) DisableInitialKeys(found);
        foreach (var key in board.GetPlacedKeys().Values)
            if (Keys.TryGetValue(key, out var placed)) placed.SetPlaced();
    }

    protected override void OnDetached()
    {
        board.Initialised -= OnBoardInitialised;
        board.Updated -= OnBoardUpdated;
        board.SelectionChanged -= OnSelectionChanged;
        board.OnKeyPlaced -= OnKeyPlaced;
        board.KeyReturned -= OnKeyReturned;
        board.LockChanged -= OnLockChanged;
    }

    /// <summary>A locked board takes no letters: the keys dim and let touches through.</summary>
    private void OnLockChanged()
    {
        IgnoresPointer = board.IsLocked;
        Alpha = board.IsLocked ? LockedAlpha : 1;
    }

    public const float LockedAlpha = 0.6f;

    /// <summary>The board was built for a game: the keys start fresh, whatever an earlier game on this screen left on them.</summary>
    private void OnBoardInitialised(Game game)
    {
        if (!Follows) return;
        SetUp(); // a keyboard not yet on screen has no keys to disable
        lastRepeatedKeys.Clear();
        foreach (var key in gameKeys) key.Reset();
        DisableInitialKeys(board.InitialChars);
        foreach (var found in game.PlayerChars ?? []) DisableInitialKeys(found);
    }

    private void OnBoardUpdated(Game game)
    {
        if (!Follows) return;
        foreach (var found in game.PlayerChars ?? []) DisableInitialKeys(found);
    }

    private void OnSelectionChanged(BoardCell? selected)
    {
        if (Follows) VerifyKeyStates(selected);
    }

    private void OnKeyPlaced(char letter, BoardCell cell)
    {
        if (Follows && Keys.TryGetValue(letter, out var key)) key.SetPlaced();
    }

    private void OnKeyReturned(char letter)
    {
        if (Follows && Keys.TryGetValue(letter, out var key)) key.SetUnplaced();
    }

    /// <summary>Gives each key its letter, points and board from the game's layout (once per keyboard).</summary>
    public void SetUp()
    {
        if (setUp || Game?.Lang is not { } lang) return;
        if (lang != Language || !Constants.AVAILABLE_KEYBOARDS.TryGetValue(lang, out var layout))
        {
            Log.LogError("Keyboard {Keyboard} cannot show a game in {Lang}", Language, lang);
            return;
        }
        setUp = true;
        Keys.Clear();
        lastRepeatedKeys.Clear();
        for (var k = 0; k < layout.Length; k++)
        {
            var key = gameKeys[k];
            Keys[layout[k]] = key;
            key.SetKey(layout[k]);
            key.SetScore(this.Session().Localization.GetLetterPoints(lang, layout[k]));
            key.Board = board;
        }
    }

    /// <summary>Shows the key of each letter of <paramref name="keys"/> as used.</summary>
    public void DisableInitialKeys(string? keys)
    {
        foreach (var letter in keys ?? "") KeyOf(letter)?.SetUsed();
    }

    /// <summary>Brings the keys in line with the game and, when a cell is selected, the letters already tried on its group.</summary>
    public void VerifyKeyStates(BoardCell? selectedCell)
    {
        var session = this.Session();
        if (Game is not { } game || game.GetPlayerIndex(session.GameManager.Me) == -1) return;
        DisableInitialKeys(game.GetCurrentPlayerChars(session.GameManager.Me));
        ResetRepeatedKeysState();
        if (selectedCell is null) return;
        var missed = game.GetCurrentPlayerMissedChars(session.GameManager.Me);
        if (missed is null || !missed.TryGetValue(selectedCell.Letter.ToString(), out var tried)) return;
        foreach (var letter in tried ?? "")
            if (KeyOf(letter) is { } key)
            {
                key.SetRepeated();
                lastRepeatedKeys.Add(key);
            }
    }

    public void ResetRepeatedKeysState()
    {
        foreach (var key in lastRepeatedKeys) key.ResetState();
        lastRepeatedKeys.Clear();
    }

    private Key? KeyOf(char letter)
    {
        if (Keys.TryGetValue(letter, out var key)) return key;
        Log.LogError("Letter {Letter} is not a key of the {Lang} keyboard", letter, Language);
        return null;
    }

    protected override void LayoutChildren(Vector2 innerSize)
    {
        var rows = rowStarts.Length - 1;
        var width = (innerSize.X - KeyGap * (MaxKeysInRow - 1)) / MaxKeysInRow;
        var height = (innerSize.Y - KeyGap * (rows - 1)) / rows;
        for (var row = 0; row < rows; row++)
        {
            var count = rowStarts[row + 1] - rowStarts[row];
            var left = (innerSize.X - (count * width + (count - 1) * KeyGap)) / 2;
            for (var k = 0; k < count; k++)
            {
                var key = gameKeys[rowStarts[row] + k];
                key.Size = new Vector2(width, height);
                key.Position = new Vector2(left + k * (width + KeyGap), row * (height + KeyGap));
            }
        }
    }
}
