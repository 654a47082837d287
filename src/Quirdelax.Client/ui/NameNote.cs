using System.Globalization;
using Quirdelax.Client.Localization;
using Quirdelax.Toolkit.Controls;

namespace Quirdelax.Client.Ui;

/// <summary>
/// The line under a player-name field that says why a name is not taken: none typed, or more characters than
/// a name may have. Hidden while there is nothing to say.
/// </summary>
public sealed class NameNote : TextLabel
{
    private readonly UIText text;
    private readonly InputField field;

    public NameNote(InputField field)
    {
        this.field = field;
        Name = "name note";
        Widgets.Message(this);
        Visible = false;
        text = new UIText(this);
        field.MaxLength = GameNumbers.MaxNameLength;
        field.LimitReached += SayTooLong;
        field.Changed += typed => { if (!string.IsNullOrWhiteSpace(typed)) Hide(); };
    }

    /// <summary>The note's key while shown, else null.</summary>
    public string? Key { get; private set; }

    /// <summary>Whether <paramref name="name"/> may be sent; if not, the note says why.</summary>
    public bool Accepts(string name)
    {
        if (!string.IsNullOrWhiteSpace(name)) return true;
        Say("name_required", []);
        return false;
    }

    /// <summary>Fills the field with <paramref name="name"/>; one too long is cut to fit, and the note says so.</summary>
    public void Fill(string name)
    {
        Hide();
        field.Text = name;
        if (name.Length > field.MaxLength) SayTooLong();
    }

    public void Hide()
    {
        Visible = false;
        Key = null;
    }

    private void SayTooLong() => Say("name_too_long", [GameNumbers.MaxNameLength.ToString(CultureInfo.InvariantCulture)]);

    private void Say(string key, string[] values)
    {
        Key = key;
        text.Translate(key, values);
        Visible = true;
    }
}
