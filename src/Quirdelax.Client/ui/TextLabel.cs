using Quirdelax.Client.Core;
using Quirdelax.Client.Localization;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Graphics;

namespace Quirdelax.Client.Ui;

/// <summary>A label that the text components (<see cref="UIText"/>, <see cref="LocalizationText"/>) can drive.</summary>
public class TextLabel : Label, ITextElement
{
    Color ITextElement.Color
    {
        get => TextColour;
        set => TextColour = value;
    }
}

/// <summary>
/// A fixed label with its own translation key: translated when it appears, registered for language changes
/// while it is on screen, unregistered when it goes.
/// </summary>
public sealed class LocalizedLabel : TextLabel
{
    private readonly string key;

    public LocalizedLabel(string key) => this.key = key;

    /// <summary>The label's text component; null until the label is on screen.</summary>
    public LocalizationText? Localization { get; private set; }

    protected override void OnAttached() => Localization = new LocalizationText(this, this.Session().Localization, key);

    protected override void OnDetached()
    {
        Localization?.Destroy();
        Localization = null;
    }
}
