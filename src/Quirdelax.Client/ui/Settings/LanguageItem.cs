using Quirdelax.Client.Core;
using System.Numerics;
using Quirdelax.Client.Platform;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Settings;

/// <summary>
/// One interface language to choose: its flag and name, a tick and a tinted background while it is the
/// chosen one. Tapping it switches the whole interface to that language.
/// </summary>
public sealed class LanguageItem : Element
{
    /// <summary>Alpha of the background of the chosen item.</summary>
    public const float SelectedAlpha = 100f / 255;

    public LanguageItem(string language)
    {
        this.language = language;
        Name = "language " + language;
        RelativeSizeAxes = Axes.X;
        Size = new(1, 130);
        background = Add(new Box { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Fill = Style.Accent, CornerRadius = Style.ButtonRadius, Alpha = 0 });
        button = Add(new Button { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Fill = new Color(0, 0, 0, 0), CornerRadius = Style.ButtonRadius });
        Flag = button.Add(new ImageView { Anchor = new(0, 0.5f), Pivot = new(0, 0.5f), Position = new(36, 0), Size = new(96, 64), CornerRadius = 10 });
        button.Add(new LocalizedLabel("lang_" + language)
        {
            Position = new(170, 0), RelativeSizeAxes = Axes.Both, Size = new(0.7f, 1), FontSize = Style.BodySize, Bold = true, TextColour = Style.Ink,
        });
        selectedTick = button.Add(new SelectionMark { Anchor = new(1, 0.5f), Pivot = new(1, 0.5f), Position = new(-36, 0), Size = new(72, 72), Visible = false });
        button.Clicked += () => SetSelected(true);
    }

    /// <summary>The language code this item chooses.</summary>
    public string language { get; }

    public SelectionMark selectedTick { get; }

    public Button button { get; }

    public Box background { get; }

    public ImageView Flag { get; }

    public bool IsSelected => selectedTick.Visible;

    /// <summary>Raised when the item has become the chosen one.</summary>
    public event Action<LanguageItem>? OnSelected;

    protected override void OnAttached()
    {
        var session = this.Session();
        session.Localization.SetImageFlag(Flag, language);
        if (session.Localization.IsLanguage(language)) SetSelected(false);
    }

    /// <summary>Shows the item as chosen; with <paramref name="setLang"/> the interface switches to its language.</summary>
    public void SetSelected(bool setLang)
    {
        var session = this.Session();
        selectedTick.Visible = true;
        button.Enabled = false;
        background.Alpha = SelectedAlpha;
        if (setLang)
        {
            session.Localization.SetGlobalLanguage(language);
            session.AnalyticsActions.AddEvent(AnalyticsActions.LANGUAGE_CHANGED);
        }
        OnSelected?.Invoke(this);
    }

    public void SetUnselected()
    {
        selectedTick.Visible = false;
        button.Enabled = true;
        background.Alpha = 0;
    }
}
