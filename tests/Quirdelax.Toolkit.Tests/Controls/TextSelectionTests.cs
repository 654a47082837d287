/*
 * Checks how an input field selects, copies, cuts, pastes and limits its text when the keys come
 * through the router. The constructor builds a tree with a fake clipboard among the root's
 * services and a focused field holding hello world, and xUnit makes a new instance for each case,
 * so no selection or copied text carries over. The table covers the keys, while the last two tests
 * cover a field without a clipboard and one that is nearly full.
 */
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Input;
using Quirdelax.Toolkit.Tests.Support;

namespace Quirdelax.Toolkit.Tests.Controls;

/// <summary>A focused field's selection and clipboard keys, delivered through the router as a window would.</summary>
public class TextSelectionTests
{
    /// <summary>
    /// Text is null until something is written, so a null in the table means that the field never
    /// wrote, not that it wrote an empty text.
    /// </summary>
    private sealed class FakeClipboard : IClipboard
    {
        public string? Text { get; private set; }
        public void Write(string text) => Text = text;
    }

    private readonly TreeHarness ui = new();
    private readonly FakeClipboard clipboard = new();
    private readonly InputField field;

    public TextSelectionTests()
    {
        // The field reaches the clipboard through the services of its root, so the test only has
        // to register the fake there.
        ui.Root.Services.Set<IClipboard>(clipboard);
        field = ui.Root.Add(new InputField { Size = new(900, 100), Text = "hello world" });
        ui.Frame();
        field.Focus();
    }

    private static Key[] Times(int n, Key key) => Enumerable.Repeat(key, n).ToArray();

    /// <summary>
    /// The caret starts at 11, behind the text. A selection is given by its lower end whichever way
    /// it was made: five steps left give (6, 5), and three left then one right give (9, 2). With
    /// nothing selected the start is the caret and the length is 0.
    /// </summary>
    public static TheoryData<string, Key[], string?, string, (int, int), string?> Cases => new()
    {
        // case, keys, then typed (or "paste:" and its text), the text after, the selection (start, length), the clipboard
        { "select all", [Key.SelectAll], null, "hello world", (0, 11), null },
        { "select all and copy", [Key.SelectAll, Key.Copy], null, "hello world", (0, 11), "hello world" },
        { "shift+home and cut", [Key.SelectHome, Key.Cut], null, "", (0, 0), "hello world" },
        { "shift+left five times and copy", [.. Times(5, Key.SelectLeft), Key.Copy], null, "hello world", (6, 5), "world" },
        { "home, shift+right five times and cut", [Key.Home, .. Times(5, Key.SelectRight), Key.Cut], null, " world", (0, 0), "hello" },
        { "shift+left past the start stops there", [.. Times(20, Key.SelectLeft)], null, "hello world", (0, 11), null },
        { "back towards the anchor shrinks the selection", [.. Times(3, Key.SelectLeft), Key.SelectRight], null, "hello world", (9, 2), null },
        { "typing replaces the selection", [.. Times(5, Key.SelectLeft)], "there", "hello there", (11, 0), null },
        { "pasting replaces the selection", [.. Times(5, Key.SelectLeft)], "paste:moon", "hello moon", (10, 0), null },
        { "home, shift+end and typing", [Key.Home, Key.SelectEnd], "x", "x", (1, 0), null },
        { "home moves the caret to the start", [Key.Home], "¡", "¡hello world", (1, 0), null },
        { "end moves it to the end", [Key.Home, Key.End], "!", "hello world!", (12, 0), null },
        { "left ends a selection at its start", [Key.SelectAll, Key.Left], null, "hello world", (0, 0), null },
        { "copy with nothing selected", [Key.Copy], null, "hello world", (11, 0), null },
        { "cut with nothing selected", [Key.Cut], null, "hello world", (11, 0), null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Selection_and_clipboard_keys_edit_as_on_a_desktop(string _, Key[] keys, string? then, string text, (int, int) selection, string? copied)
    {
        foreach (var key in keys) ui.Input.KeyPress(key);
        // The prefix only picks the paste route and is cut off, so paste:moon pastes moon; other
        // text goes in as typing.
        if (then?.StartsWith("paste:", StringComparison.Ordinal) == true) ui.Input.Paste(then["paste:".Length..]);
        else if (then is not null) ui.Input.Text(then);
        ui.Frame();

        // Comparing all three at once also shows that copying leaves the selection alone and that
        // an empty selection does not touch the clipboard.
        Assert.Equal((text, selection, copied), (field.Text, field.Selection, clipboard.Text));
    }

    [Fact]
    public void Without_a_clipboard_cutting_keeps_the_text()
    {
        var bare = new TreeHarness();
        var alone = bare.Root.Add(new InputField { Size = new(900, 100), Text = "keep me" });
        bare.Frame();
        alone.Focus();
        bare.Input.KeyPress(Key.SelectAll);
        // With nowhere to put the text, removing it would lose it, so both the text and the
        // selection must stay.
        bare.Input.KeyPress(Key.Cut);
        bare.Frame();
        Assert.Equal(("keep me", (0, 7)), (alone.Text, alone.Selection));
    }

    [Fact]
    public void Text_that_does_not_fit_is_cut_and_reported_after_the_change()
    {
        // Room for two more characters after the 11 there: the paste of three is cut to two.
        field.MaxLength = 13;
        var heard = new List<string>();
        field.Changed += text => heard.Add("changed " + text);
        field.LimitReached += () => heard.Add("limit");
        ui.Input.Paste("!!!");
        ui.Input.Text("?");
        ui.Frame();
        // The cut paste reports its change first and the limit second; the typed character changes
        // nothing and so reports only the limit.
        Assert.Equal(["changed hello world!!", "limit", "limit"], heard); // the second had no room at all
    }
}
