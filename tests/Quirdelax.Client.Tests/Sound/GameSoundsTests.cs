/*
 * Checks which cues reach the sound player, how loud they are and how soon one may repeat. A test
 * plays cues through the session's GameSounds and reads what RecordingSoundPlayer kept. The store
 * holds the profile and outlives a client, so another TestClient over the same store shows what
 * the next start would read. Time moves as the test steps or advances client.Ui, and the repeat
 * gaps are measured against it.
 */
using Quirdelax.Client.Core;
using Quirdelax.Client.Sound;
using Quirdelax.Client.Tests.Support;

namespace Quirdelax.Client.Tests.Sound;

/// <summary>The sound settings of a profile and what reaches the loudspeaker because of them.</summary>
public sealed class GameSoundsTests
{
    private readonly MemoryPreferencesStore store = new();
    private readonly TestClient client;
    private readonly RecordingSoundPlayer speaker;

    /// <summary>
    /// The speaker reads its time from client.Ui, so the client is made first. The speaker is in
    /// place before Start, so the session starts with it.
    /// </summary>
    public GameSoundsTests()
    {
        client = new TestClient(store: store);
        speaker = new RecordingSoundPlayer(() => client.Ui.Now);
        client.Platform.Sound = speaker;
        client.Start();
    }

    private GameSounds Sounds => client.Session.Sounds;

    [Fact]
    public void A_new_profile_plays_at_sixty_percent_and_what_is_chosen_comes_back_in_the_next_start()
    {
        Sounds.Play(SoundCue.WordFound);
        Assert.Equal([(SoundCue.WordFound, 0.6f)], speaker.Played.Select(p => (p.Cue, p.Volume)));

        // Each setter stores its change at once: the next client reads it without any save or
        // shutdown in between.
        Sounds.Settings.SetVolume(30);
        Sounds.Settings.SetOn(false);
        var next = new TestClient(store: store); // the next start of the game on this profile
        Assert.Equal((false, 30), (next.Session.Sounds.Settings.On, next.Session.Sounds.Settings.Volume));

        // Switching sound off did not lose the volume, so switching it on again plays at 30
        // percent, passed on as 0.3.
        next.Session.Sounds.Settings.SetOn(true);
        var nextSpeaker = new RecordingSoundPlayer();
        next.Platform.Sound = nextSpeaker;
        next.Session.Sounds.Play(SoundCue.Win);
        Assert.Equal([(SoundCue.Win, 0.3f)], nextSpeaker.Played.Select(p => (p.Cue, p.Volume)));
        var third = new TestClient(store: store).Session.Sounds.Settings;
        Assert.Equal((true, 30), (third.On, third.Volume));
    }

    [Fact]
    public void With_sound_off_or_at_zero_no_cue_reaches_the_loudspeaker()
    {
        Sounds.Settings.SetOn(false);
        foreach (var cue in Enum.GetValues<SoundCue>()) Sounds.Play(cue);
        Sounds.Settings.SetOn(true);
        Sounds.Settings.SetVolume(0);
        // One second takes every cue past its repeat gap, so the silence that follows is due to
        // the zero volume.
        client.Ui.Advance(1);
        foreach (var cue in Enum.GetValues<SoundCue>()) Sounds.Play(cue);
        Assert.Empty(speaker.Played);

        // One step up from 0 is 10 percent, heard as 0.1.
        Sounds.Settings.StepVolume(+1);
        Sounds.Play(SoundCue.KeyPress);
        Assert.Equal([(SoundCue.KeyPress, 0.1f)], speaker.Played.Select(p => (p.Cue, p.Volume)));
    }

    /// <summary>
    /// Pairs of asked and kept volume. The value goes to the nearest ten, with a half going up (64
    /// gives 60, 65 gives 70), and stays within 0 and 100 (140 gives 100, -20 gives 0).
    /// </summary>
    public static TheoryData<int, int> Volumes => new()
    {
        { 64, 60 }, { 65, 70 }, { 100, 100 }, { 140, 100 }, { 4, 0 }, { -20, 0 },
    };

    [Theory, MemberData(nameof(Volumes))]
    public void The_volume_keeps_to_steps_of_ten_between_0_and_100(int asked, int kept)
    {
        Sounds.Settings.SetVolume(asked);
        Assert.Equal(kept, Sounds.Settings.Volume);
        Assert.Equal(kept, new TestClient(store: store).Session.Sounds.Settings.Volume);
    }

    /// <summary>
    /// Text that cannot be parsed gives the defaults for both settings. When just the volume is out
    /// of range, it is brought back to 100 and the stored "off" is kept.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"on":false,"volume":250}""")]
    public void A_stored_value_out_of_shape_or_range_reads_as_something_playable(string stored)
    {
        store.SetString(SoundSettings.PreferenceKey, stored);
        var settings = new TestClient(store: store).Session.Sounds.Settings;
        Assert.InRange(settings.Volume, 0, 100);
        if (stored.StartsWith('{')) Assert.Equal((false, 100), (settings.On, settings.Volume));
        else Assert.Equal((true, SoundSettings.DefaultVolume), (settings.On, settings.Volume));
    }

    [Fact]
    public void The_same_cue_sounds_at_most_once_in_its_repeat_gap_while_other_cues_still_sound()
    {
        // Both ticks fall in one frame, so no time passes between them and the second is dropped.
        // RightLetter has a gap of its own and still sounds.
        client.Ui.InFrame(() =>
        {
            Sounds.Play(SoundCue.SummaryTick);
            Sounds.Play(SoundCue.SummaryTick);
            Sounds.Play(SoundCue.RightLetter);
        });
        client.Ui.Step();
        client.Ui.Step(); // two frames later: still within the tick's gap, past a letter's
        Sounds.Play(SoundCue.SummaryTick);
        Sounds.Play(SoundCue.RightLetter);
        // After the whole gap the tick may sound again, which makes it the last of the four
        // expected cues.
        client.Ui.Advance(GameSounds.RepeatGap(SoundCue.SummaryTick));
        Sounds.Play(SoundCue.SummaryTick);
        Assert.Equal([SoundCue.SummaryTick, SoundCue.RightLetter, SoundCue.RightLetter, SoundCue.SummaryTick], speaker.Cues);
    }

    [Fact]
    public void A_loudspeaker_that_fails_costs_the_cue_and_nothing_else()
    {
        client.Platform.Sound = new FailingSpeaker();
        Sounds.Play(SoundCue.Send);
        // Swapping the speaker works in mid-session because the cue goes to whatever
        // Platform.Sound holds at that moment.
        client.Platform.Sound = speaker;
        // Moves past the gap of Send, so that the second one is not dropped as a repeat of the
        // failed one.
        client.Ui.Advance(0.1);
        Sounds.Play(SoundCue.Send);
        Assert.Equal([SoundCue.Send], speaker.Cues);
    }

    private sealed class FailingSpeaker : Quirdelax.Client.Platform.ISoundPlayer
    {
        public void Play(SoundCue cue, float volume) => throw new InvalidOperationException("the device went away");
    }
}
