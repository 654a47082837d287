/*
 * Ties a switch, two step buttons and a slider to the session's sound settings, in both
 * directions. Input only writes to the settings; their Changed event then refreshes the whole row
 * through Show, so a change made elsewhere appears here too. The settings arrive in OnAttached, so
 * before that the handlers and Show do nothing, and OnDetached ends the subscription.
 */
using System.Numerics;
using Quirdelax.Client.Board;
using Quirdelax.Client.Core;
using Quirdelax.Client.Localization;
using Quirdelax.Client.Sound;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Settings;

/// <summary>
/// The sound on one row: a switch, then the volume with − and + buttons around a slider and its percentage.
/// The switch and the buttons take Tab and Enter like any button; each change is stored at once and, with
/// sound on, lets the player hear the new volume.
/// </summary>
public sealed class SoundSettingsRow : Element
{
    private const float Height = 90;
    private const float Dimmed = 0.45f;

    private readonly Toggle switchLook;
    private readonly TextLabel percentLabel;
    private LocalizationText? percentText;
    private SoundSettings? settings;

    public SoundSettingsRow()
    {
        Name = "sound settings";
        RelativeSizeAxes = Axes.X;
        Size = new(1, Height);
        Add(new LocalizedLabel("sound") { Size = new(200, Height), FontSize = Style.BodySize, Bold = true, TextColour = Style.Ink });
        // The button is transparent and takes the presses and the keys; the toggle laid over it
        // only draws the state, and ignores the pointer so that presses reach the button.
        Switch = Add(new Button { Name = "sound switch", Position = new(200, 3), Size = new(140, 84), CornerRadius = 42, Fill = new Color(0, 0, 0, 0) });
        switchLook = Switch.Add(new Toggle
        {
            RelativeSizeAxes = Axes.Both, Size = Vector2.One, CornerRadius = 42, OnColour = Style.Accent, OffColour = GameColors.DISABLED_BG,
            IgnoresPointer = true,
        });
        Switch.Clicked += () => settings?.SetOn(!settings.On);
        Quieter = Add(RoundButton("sound quieter", "–", 360));
        Quieter.Clicked += () => settings?.StepVolume(-1);
        // Spans 456 to 616, between the quieter button, which ends at 360 + 84 = 444, and the
        // louder one at 632; 31 from the top centres its 28 in the row's 90.
        Volume = Add(new Slider
        {
            Name = "volume", Position = new(456, 31), Size = new(160, 28), Minimum = 0, Maximum = 100,
            TrackColour = GameColors.DISABLED_BG, FillColour = Style.Accent,
        });
        // The settings take whole percents; Math.Round sends halves to the even neighbour, so 62.5
        // is stored as 62.
        Volume.Changed += value => settings?.SetVolume((int)Math.Round(value));
        Louder = Add(RoundButton("sound louder", "+", 632));
        Louder.Clicked += () => settings?.StepVolume(+1);
        percentLabel = Add(new TextLabel
        {
            Name = "volume percent", Position = new(720, 0), Size = new(144, Height), FontSize = Style.BodySize, Bold = true, TextColour = Style.Ink,
            HorizontalAlign = TextAlign.End,
        });
    }

    /// <summary>Sound on or off.</summary>
    public Button Switch { get; }

    public Button Quieter { get; }

    public Button Louder { get; }

    public Slider Volume { get; }

    public bool ShowsOn => switchLook.IsOn;

    public string PercentText => percentLabel.Text;

    protected override void OnAttached()
    {
        var session = this.Session();
        settings = session.Sounds.Settings;
        // Made anew on each attach because OnDetached destroys it, and before Show, which writes
        // the percentage through it.
        percentText = new LocalizationText(percentLabel, session.Localization, "volume_percent");
        settings.Changed += OnChanged;
        Show();
    }

    protected override void OnDetached()
    {
        // The settings belong to the session; a handler left on them would keep a detached row
        // alive and still refresh it.
        if (settings is not null) settings.Changed -= OnChanged;
        percentText?.Destroy();
        percentText = null;
    }

    private void OnChanged()
    {
        Show();
        this.PlaySound(SoundCue.RightLetter); // the new volume, heard
    }

    private void Show()
    {
        if (settings is null) return;
        switchLook.Set(settings.On, notify: false);
        Volume.Value = settings.Volume;
        percentText?.Set(settings.Volume);
        // The switch is left out of this: with sound off it must still work, being the row's way
        // to turn the sound on again.
        Quieter.Enabled = Louder.Enabled = settings.On;
        Volume.Interactive = settings.On;
        Volume.Alpha = percentLabel.Alpha = settings.On ? 1 : Dimmed;
    }

    private static Button RoundButton(string name, string sign, float x)
    {
        var button = new Button { Name = name, Position = new(x, 3), Size = new(84, 84), CornerRadius = 42, Fill = Style.Background };
        button.Add(new TextLabel
        {
            RelativeSizeAxes = Axes.Both, Size = Vector2.One, Text = sign, FontSize = Style.HeadingSize, Bold = true, TextColour = Style.Accent,
            HorizontalAlign = TextAlign.Center, IgnoresPointer = true,
        });
        return button;
    }
}
