using System.Numerics;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Input;

namespace Quirdelax.Toolkit.Controls;

/// <summary>
/// One line of editable text. A click gives it the keyboard focus; typing and pasting replace the selection,
/// Backspace and Delete remove it or the character beside the caret, the arrows, Home and End move the caret,
/// and with Shift they carry the selection along. Select all, copy and cut work through the root's
/// <see cref="IClipboard"/>. <see cref="Changed"/> follows every edit; <see cref="EndEdit"/> comes with Enter or when the focus leaves.
/// </summary>
public class InputField : Box
{
    private string text = "";
    private int caret;
    private int anchor;

    public InputField()
    {
        Interactive = true;
        Padding = new Layout.Thickness(24, 0, 24, 0);
    }

    public string Text
    {
        get => text;
        set
        {
            text = Limit(value ?? "");
            caret = anchor = text.Length;
        }
    }

    public string Placeholder { get; set; } = "";
    public int MaxLength { get; set; } = 64;
    public float FontSize { get; set; } = 48;
    public Color TextColour { get; set; } = Color.Black;
    public Color PlaceholderColour { get; set; } = new(158, 158, 158);
    public Color SelectionColour { get; set; } = new(144, 202, 249);

    public int Caret => caret;

    /// <summary>The selected range, start and length; empty when nothing is selected.</summary>
    public (int Start, int Length) Selection => (Math.Min(caret, anchor), Math.Abs(caret - anchor));

    public bool IsFocused => Root?.Focus == this;

    public event Action<string>? Changed;
    /// <summary>Typed or pasted text did not all fit in <see cref="MaxLength"/>: only what fitted went in.</summary>
    public event Action? LimitReached;
    public event Action<string>? EndEdit;
    /// <summary>Enter pressed in the field (after <see cref="EndEdit"/>): the form's default action.</summary>
    public event Action<string>? Submitted;

    public void SelectAll()
    {
        anchor = 0;
        caret = text.Length;
    }

    public void Focus() => Root?.SetFocus(this);

    public override bool CanTakeFocus => true;

    public override bool OnPress(PointerEvent e) => true;

    public override bool OnClick(PointerEvent e)
    {
        if (!IsFocused) Focus();
        caret = anchor = CaretAt(e.Position.X);
        return true;
    }

    public override bool OnText(string typed)
    {
        var clean = new string(typed.Where(c => !char.IsControl(c)).ToArray());
        if (clean.Length > 0) Replace(clean);
        return true;
    }

    public override bool OnPaste(string pasted) => OnText(pasted.Replace('\n', ' ').Replace('\r', ' '));

    public override bool OnKey(Key key)
    {
        var (start, length) = Selection;
        switch (key)
        {
            case Key.Backspace when length > 0:
            case Key.Delete when length > 0:
                Replace("");
                break;
            case Key.Backspace when caret > 0:
                anchor = caret - 1;
                Replace("");
                break;
            case Key.Delete when caret < text.Length:
                anchor = caret + 1;
                Replace("");
                break;
            case Key.Left:
                caret = anchor = length > 0 ? start : Math.Max(0, caret - 1);
                break;
            case Key.Right:
                caret = anchor = length > 0 ? start + length : Math.Min(text.Length, caret + 1);
                break;
            case Key.Home:
                caret = anchor = 0;
                break;
            case Key.End:
                caret = anchor = text.Length;
                break;
            case Key.SelectLeft:
                caret = Math.Max(0, caret - 1);
                break;
            case Key.SelectRight:
                caret = Math.Min(text.Length, caret + 1);
                break;
            case Key.SelectHome:
                caret = 0;
                break;
            case Key.SelectEnd:
                caret = text.Length;
                break;
            case Key.SelectAll:
                SelectAll();
                break;
            case Key.Copy:
                if (length > 0) Clipboard?.Write(text.Substring(start, length));
                break;
            case Key.Cut:
                if (length == 0 || Clipboard is not { } clipboard) break;
                clipboard.Write(text.Substring(start, length));
                Replace("");
                break;
            case Key.Enter:
                Root?.SetFocus(null);
                Submitted?.Invoke(text);
                break;
            default:
                return key is Key.Backspace or Key.Delete; // at an end of the text: nothing to remove, still ours
        }
        return true;
    }

    private IClipboard? Clipboard => Root?.Services.Find<IClipboard>();

    public override void OnBlur() => EndEdit?.Invoke(text);

    public override void Update()
    {
        if (IsFocused && Root is { } root) root.WantsFrames = true; // the caret blinks
    }

    private void Replace(string insert)
    {
        var (start, length) = Selection;
        var room = MaxLength - (text.Length - length);
        var cut = insert.Length > room;
        if (cut) insert = insert[..Math.Max(0, room)];
        var next = text[..start] + insert + text[(start + length)..];
        caret = anchor = start + insert.Length;
        if (next != text)
        {
            text = next;
            Changed?.Invoke(text);
        }
        if (cut) LimitReached?.Invoke(); // after the change, so a note about it outlasts the change's own handling
    }

    private string Limit(string value) => value.Length <= MaxLength ? value : value[..MaxLength];

    private int CaretAt(float x)
    {
        var measurer = Root?.Measurer ?? new FixedWidthMeasurer();
        var local = (x - InnerRect.X) / Math.Max(0.0001f, WorldScale.X);
        for (var i = 0; i < text.Length; i++)
            if (measurer.Width(text[..(i + 1)], FontSize, false) - measurer.Width(text[i].ToString(), FontSize, false) / 2 > local)
                return i;
        return text.Length;
    }

    protected override void DrawSelf(DrawContext context)
    {
        base.DrawSelf(context);
        var measurer = Root?.Measurer ?? new FixedWidthMeasurer();
        var scale = WorldScale.Y;
        var size = FontSize * scale;
        var inner = InnerRect;
        var y = inner.Y + (inner.Height - size) / 2;
        float X(int index) => inner.X + measurer.Width(text[..index], FontSize, false) * scale;
        var (start, length) = Selection;
        if (IsFocused && length > 0) context.FillRect(new Layout.Rect(X(start), y, X(start + length) - X(start), size), SelectionColour);
        if (text.Length > 0) context.Text(text, new Vector2(inner.X, y), size, TextColour, false);
        else if (Placeholder.Length > 0 && !IsFocused) context.Text(Placeholder, new Vector2(inner.X, y), size, PlaceholderColour, false);
        // The caret blinks twice a second on the virtual clock.
        if (IsFocused && ((Root?.Now ?? 0) % 1.0) < 0.6) context.FillRect(new Layout.Rect(X(caret), y, 3 * scale, size), TextColour);
    }
}
