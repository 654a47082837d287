using System.Numerics;
using Quirdelax.Rules;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Help;

/// <summary>The small picture of each step of How to play, drawn from the game's own cells, keys and colours.</summary>
public static class HelpPictures
{
    /// <summary>A corner of a board: a hidden cell chosen, its letter group lit with it, letters found by both players.</summary>
    public static Element ChosenCell()
    {
        SampleLook[,] looks =
        {
            { SampleLook.Blocked, SampleLook.Right, SampleLook.Blocked, SampleLook.Blocked, SampleLook.Blocked },
            { SampleLook.Selected, SampleLook.Hidden, SampleLook.Marked, SampleLook.Opponent, SampleLook.Hidden },
            { SampleLook.Blocked, SampleLook.Hidden, SampleLook.Blocked, SampleLook.Right, SampleLook.Blocked },
        };
        const string letters = "-C---SAEEL-R-N-";
        var picture = new Element { Name = "board picture", Size = new(5 * SampleCells.Size, 3 * SampleCells.Size) };
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 5; col++)
                picture.Add(SampleCells.Cell(looks[row, col], letters[row * 5 + col], new Vector2(col, row) * SampleCells.Size));
        return picture;
    }

    /// <summary>The chosen key, a key still to try and one tried wrong, under the group the chosen one filled.</summary>
    public static Element ChosenLetter(Func<char, int?> points)
    {
        var picture = new Element { Name = "keys picture", Size = new(3 * SampleCells.Size + 2 * Style.Gap, 2 * SampleCells.Size + Style.Gap * 2) };
        var width = picture.Size.X;
        picture.Add(SampleCells.Cell(SampleLook.ThisTurn, 'E', new(width / 2 - SampleCells.Size, 0)));
        picture.Add(SampleCells.Cell(SampleLook.ThisTurn, 'E', new(width / 2, 0)));
        var top = SampleCells.Size + Style.Gap;
        picture.Add(SampleCells.Key('E', points('E'), KeyLook.Chosen, new(0, top)));
        picture.Add(SampleCells.Key('R', points('R'), KeyLook.Ready, new(SampleCells.Size + Style.Gap, top)));
        picture.Add(SampleCells.Key('W', points('W'), KeyLook.Wrong, new(2 * (SampleCells.Size + Style.Gap), top)));
        return picture;
    }

    /// <summary>Three groups filled this turn and the send button that ends it.</summary>
    public static Element SendTurn()
    {
        var picture = new Element { Name = "send picture", Size = new(3 * SampleCells.Size + Style.Gap + 300, SampleCells.Size) };
        for (var i = 0; i < 3; i++) picture.Add(SampleCells.Cell(SampleLook.ThisTurn, "TEA"[i], new(i * SampleCells.Size, 0)));
        var send = picture.Add(new Box { Name = "send", Position = new(3 * SampleCells.Size + Style.Gap, 0), Size = new(300, SampleCells.Size), Fill = Style.Accent, CornerRadius = Style.ButtonRadius });
        send.Add(new LocalizedLabel("send")
        {
            RelativeSizeAxes = Axes.Both, Size = Vector2.One, FontSize = Style.BodySize, Bold = true,
            TextColour = Style.Card, HorizontalAlign = TextAlign.Center,
        });
        return picture;
    }

    public static Element TracedWord(string word) => new TracePicture(word, Math.Max(1, word.Length - 2));

    public static Element Clock() => new ClockPicture(GameNumbers.RoundSeconds);
}
