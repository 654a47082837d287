using System.Globalization;
using Quirdelax.Toolkit.Graphics;

namespace Quirdelax.Client.Localization;

/// <summary>
/// A text on screen set to a plain value or to a translation. It keeps what it was given until it is set
/// again; fixed labels that follow language changes are <see cref="LocalizationText"/>.
/// </summary>
public class UIText
{
    protected readonly ITextElement text;

    public UIText(ITextElement text) => this.text = text;

    /// <summary>The values of the last <see cref="Translate(string, string[])"/>; empty at first.</summary>
    public IReadOnlyList<string> SetValues { get; protected set; } = [];

    public void SetValue(string value) => text.Text = value;

    /// <summary>Shows the number rounded to a whole number, whatever the device's regional settings.</summary>
    public void SetValue(float value) => text.Text = value.ToString("0", CultureInfo.InvariantCulture);

    public void SetValue(int value) => text.Text = value.ToString(CultureInfo.InvariantCulture);

    public void Translate(string key) => Translate(key, []);

    public void Translate(string key, string[] values)
    {
        SetValues = values;
        text.Text = Localization.Translate(key, values);
    }

    /// <summary>Shows <paramref name="key"/> translated with the recorded values.</summary>
    protected void ForceTranslate(string key) => text.Text = Localization.Translate(key, [.. SetValues]);

    public string GetText() => text.Text;

    public void SetColor(Color color) => text.Color = color;
}
