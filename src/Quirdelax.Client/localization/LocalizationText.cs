using System.Globalization;

namespace Quirdelax.Client.Localization;

/// <summary>
/// A fixed label with its own translation key. It translates itself when created, registers with
/// <see cref="Localization"/>, and is translated again with its last values whenever the language changes.
/// Call <see cref="Destroy"/> when its element goes away.
/// </summary>
public class LocalizationText : UIText
{
    public LocalizationText(ITextElement text, Localization localization, string name = "") : base(text, localization)
    {
        Name = name;
        ForceTranslate(Name);
        localization.CreateLocalization(this);
    }

    /// <summary>The translation key, set at design time.</summary>
    public string Name { get; }

    public string Key => Name;

    public void Reload() => ForceTranslate(Name);

    /// <summary>
    /// Shows the key's text with <paramref name="values"/> and records them, so a language change keeps them.
    /// </summary>
    public void Set(string[] values)
    {
        SetValues = values;
        text.Text = localization.Translate(Name, values);
    }

    public void Set(string value) => Set([value]);

    public void Set(int value) => Set([value]);

    public void Set(int[] values) => Set(values.Select(v => v.ToString(CultureInfo.InvariantCulture)).ToArray());

    public void Set(float value) => Set([value]);

    /// <summary>Each value with one decimal and a point as separator, whatever the device's regional settings.</summary>
    public void Set(float[] values) => Set(values.Select(v => v.ToString("0.0", CultureInfo.InvariantCulture)).ToArray());

    public void SetVisibility(bool value) => text.Visible = value;

    public void Destroy() => localization.RemoveLocalization(this);
}
