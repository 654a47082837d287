using System.Globalization;
using Quirdelax.Client.Core;
using Quirdelax.Toolkit.Graphics;

namespace Quirdelax.Client.Localization;

/// <summary>
/// A text on screen set to a plain value or to a translation. It keeps what it was given until it is set
/// again; fixed labels that follow language changes are <see cref="LocalizationText"/>.
/// </summary>
public class UIText
{
    protected readonly ITextElement text;
    private readonly Localization? given;

    /// <param name="localization">The tables to translate with; by default those of the session the text element is shown in.</param>
    public UIText(ITextElement text, Localization? localization = null)
    {
        this.text = text;
        given = localization;
    }

    protected Localization localization => given
        ?? (text as Toolkit.Elements.Element)?.Session().Localization
        ?? throw new InvalidOperationException("A text that is not on screen needs its localization");

    /// <summary>The values of the last <see cref="Translate(string, string[])"/>; empty at first.</summary>
    public IReadOnlyList<string> SetValues { get; protected set; } = [];

    public void SetValue(string value)
    {
        pendingKey = null; // a plain value set meanwhile wins over a translation still waiting
        pendingCount = null;
        text.Text = value;
    }

    /// <summary>Shows the number rounded to a whole number, whatever the device's regional settings.</summary>
    public void SetValue(float value) => SetValue(value.ToString("0", CultureInfo.InvariantCulture));

    public void SetValue(int value) => SetValue(value.ToString(CultureInfo.InvariantCulture));

    public void Translate(string key) => Translate(key, []);

    public void Translate(string key, string[] values)
    {
        SetValues = values;
        pendingCount = null;
        if (given is null && text is Toolkit.Elements.Element { IsAlive: false } element)
        {
            // Not on screen yet, so no session to translate with: the text is filled in when it gets there.
            pendingKey = key;
            if (!waiting)
            {
                waiting = true;
                element.Attached += ShowPending;
            }
            return;
        }
        text.Text = localization.Translate(key, values);
    }

    /// <summary>Shows the form of the counted text <paramref name="key"/> that <paramref name="count"/> takes.</summary>
    public void TranslateCount(string key, long count)
    {
        if (given is null && text is Toolkit.Elements.Element { IsAlive: false })
        {
            Translate(key, []);
            SetValues = [count.ToString(CultureInfo.InvariantCulture)];
            pendingCount = count;
            return;
        }
        pendingCount = null;
        SetValues = [count.ToString(CultureInfo.InvariantCulture)];
        text.Text = localization.TranslateCount(key, count);
    }

    private string? pendingKey;
    private long? pendingCount;
    private bool waiting;

    private void ShowPending()
    {
        if (text is Toolkit.Elements.Element element) element.Attached -= ShowPending;
        waiting = false;
        if (pendingKey is { } key)
            text.Text = pendingCount is { } count ? localization.TranslateCount(key, count) : localization.Translate(key, [.. SetValues]);
        pendingKey = null;
        pendingCount = null;
    }

    /// <summary>Shows <paramref name="key"/> translated with the recorded values.</summary>
    protected void ForceTranslate(string key) => text.Text = localization.Translate(key, [.. SetValues]);

    public string GetText() => text.Text;

    public void SetColor(Color color) => text.Color = color;
}
