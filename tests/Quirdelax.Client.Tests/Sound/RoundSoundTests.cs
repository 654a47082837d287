using Quirdelax.Client.Definitions;
using Timer = Quirdelax.Client.Definitions.Timer;
using Quirdelax.Client.Tests.Definitions;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using static Quirdelax.Client.Sound.SoundCue;
using InputKey = Quirdelax.Toolkit.Input.Key;

namespace Quirdelax.Client.Tests.Sound;

/// <summary>The definitions round's sounds, on the real server: the answers, the last ten seconds and the end.</summary>
public sealed class RoundSoundTests : ClientTest, IClassFixture<LiveServer>
{
    private readonly LiveUi live;
    private readonly WordRounds rounds;
    private readonly RecordingSoundPlayer speaker;

    public RoundSoundTests(LiveServer server)
    {
        live = new LiveUi(server);
        rounds = new WordRounds(live, server);
        speaker = new RecordingSoundPlayer(() => live.Ui.Now);
        live.Platform.Sound = speaker;
    }

    protected override TestClient Client => live;

    [Fact]
    public void Answers_sound_right_or_wrong_the_last_ten_seconds_tick_once_a_second_and_the_end_rings_once()
    {
        var screen = rounds.Open(rounds.NewGameInWords());
        live.Ui.Key(InputKey.Enter); // starts the round
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Running), screen.Layout.ToString());
        rounds.TypeAnswer(screen, WordRounds.Answer(screen));
        rounds.TypeAnswer(screen, WordRounds.WrongWord(screen));
        Assert.Equal([WordFound, WrongWord], speaker.Cues);

        live.Ui.RunUntil(() => screen.Timer.CurrentTime == Timer.WARNING_COUNTDOWN + 1, Timer.START_TIME);
        Assert.Equal(2, speaker.Played.Count); // nothing ticks before the last ten seconds
        live.Ui.Advance(Timer.WARNING_COUNTDOWN + 1);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Finished), screen.Layout + " " + screen.SendError);
        live.Ui.Advance(1); // the pending result has shown: it makes no sound

        var rest = speaker.Played.Skip(2).ToList();
        Assert.Equal([.. Enumerable.Repeat(ClockTick, Timer.WARNING_COUNTDOWN), RoundEnd], rest.Select(p => p.Cue));
        for (var i = 1; i < rest.Count; i++)
            Assert.InRange(rest[i].At - rest[i - 1].At, 1 - 1.5 / 60, 1 + 1.5 / 60); // a second apart, give or take a frame
    }
}
