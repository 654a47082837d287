/*
 * Works the sound row of the settings screen by keys, taps and drags, and compares what it shows,
 * what is stored and what is heard. OpenSettings signs in on the live server and goes to the
 * screen, and TabTo then brings the focus to a control. Stored reads the preferences anew, so it
 * gives the saved values and not those the screen holds.
 */
using System.Numerics;
using Quirdelax.Client.Sound;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Client.Ui.Settings;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using InputKey = Quirdelax.Toolkit.Input.Key;

namespace Quirdelax.Client.Tests.Sound;

/// <summary>The sound row of the settings screen, signed in on the real server, played with the keyboard and the pointer.</summary>
public sealed class SoundSettingsScreenTests : ClientTest, IClassFixture<LiveServer>
{
    private readonly LiveUi live;
    private readonly RecordingSoundPlayer speaker = new();

    public SoundSettingsScreenTests(LiveServer server)
    {
        live = new LiveUi(server);
        live.Platform.Sound = speaker;
    }

    protected override TestClient Client => live;

    /// <summary>
    /// Signing in loads data from the server, so the loading modal must be gone before the settings
    /// button is tapped. The short advances give the screens time to change.
    /// </summary>
    private SettingsScreen OpenSettings()
    {
        live.SignIn("Ana");
        Assert.True(live.Until(() => LoadingModal.Current(Session) is null));
        live.Ui.Advance(0.3);
        live.Ui.Tap(UIManager.Current.Named<Button>("settings"));
        live.Ui.Advance(0.5);
        return Assert.IsType<SettingsScreen>(UIManager.Current);
    }

    /// <summary>Tab until <paramref name="control"/> has the focus; false when a full round of the controls never reaches it.</summary>
    private bool TabTo(Element control)
    {
        // The limit of 30 presses ends the loop when the control is not in the tab order.
        for (var i = 0; i < 30 && !ReferenceEquals(live.Ui.Root.Focus, control); i++) live.Ui.Key(InputKey.Tab);
        return ReferenceEquals(live.Ui.Root.Focus, control);
    }

    /// <summary>
    /// Builds a new SoundSettings at each read, so no earlier value is kept.
    /// </summary>
    private SoundSettings Stored => new(LocalPreferences);

    [Fact]
    public void The_keyboard_turns_sound_off_and_on_and_steps_the_volume_each_change_stored_and_heard()
    {
        var row = OpenSettings().SoundRow;
        Assert.Equal((true, "60%"), (row.ShowsOn, row.PercentText));

        Assert.True(TabTo(row.Switch), "Tab never reached the sound switch");
        live.Ui.Key(InputKey.Enter);
        Assert.Equal((false, false, false), (row.ShowsOn, Stored.On, row.Louder.Enabled));
        Assert.Empty(speaker.Played); // turned off: silent

        live.Ui.Key(InputKey.Enter);
        Assert.True(Stored.On);
        live.Ui.Key(InputKey.Tab);
        Assert.Same(row.Quieter, live.Ui.Root.Focus);
        // The pauses between presses let the cue's repeat gap pass. Without them a change could be
        // silent and its volume missing from the list below.
        live.Ui.Advance(0.1);
        live.Ui.Key(InputKey.Enter);
        live.Ui.Key(InputKey.Tab); // the slider is for the pointer: the next stop is +
        Assert.Same(row.Louder, live.Ui.Root.Focus);
        live.Ui.Advance(0.1);
        live.Ui.Key(InputKey.Enter);
        live.Ui.Advance(0.1);
        live.Ui.Key(InputKey.Enter);

        Assert.Equal((70, "70%", 70f), (Stored.Volume, row.PercentText, row.Volume.Value));
        // The four volumes in order: 0.6 on switching on, 0.5 after one press of the quieter
        // button, then 0.6 and 0.7 after two of the louder one.
        Assert.Equal([0.6f, 0.5f, 0.6f, 0.7f], speaker.Played.Select(p => p.Volume)); // each change lets the new volume be heard
    }

    [Fact]
    public void The_slider_sets_the_volume_to_the_nearest_step_and_the_percentage_follows_the_language()
    {
        var screen = OpenSettings();
        var row = screen.SoundRow;
        // Brings the layout up to date, so that WorldRect gives the track's real place for the
        // pointer.
        live.Ui.Root.LayoutTree();
        var track = row.Volume.WorldRect;
        // A tap at 27 percent of the track's width is rounded to 30.
        live.Ui.Tap(new Vector2(track.X + track.Width * 0.27f, track.Y + track.Height / 2));
        Assert.Equal((30, "30%"), (Stored.Volume, row.PercentText));
        // The drag ends 40 units past the track's right end, and the volume stops at 100.
        live.Ui.Drag(new(track.X + track.Width * 0.3f, track.Y + track.Height / 2), new(track.Right + 40, track.Y + track.Height / 2));
        Assert.Equal(100, Stored.Volume);

        // The row on screen rewrites its text when the language changes; Spanish sets a space
        // before the percent sign.
        live.Ui.Tap(screen.languageItems.Single(l => l.language == "es").button);
        Assert.Equal("100 %", row.PercentText);
    }
}
