using static Quirdelax.Client.Sound.Voice;

namespace Quirdelax.Client.Sound;

/// <summary>
/// The game's sounds, made from a few notes each when the game starts: soft, short (under 0.6 s) and quiet,
/// the small ones (a key, a tick) quieter than the moments that matter (a word found, the result).
/// </summary>
public static class CueSounds
{
    /// <summary>Every cue's sound.</summary>
    public static IReadOnlyDictionary<SoundCue, SoundClip> MakeAll() => Enum.GetValues<SoundCue>().ToDictionary(c => c, Make);

    public static SoundClip Make(SoundCue cue) => cue switch
    {
        // A soft tap: a falling blip over a breath of noise.
        SoundCue.KeyPress => Synthesizer.Render(
        [
            new(0, 0.05, 1320, Waveform.Triangle) { EndFrequency = 990, Decay = 3 },
            new(0, 0.02, 0, Waveform.Noise, 0.25) { Attack = 0.002 },
        ], 0.22),
        // Two rising notes, a fifth apart.
        SoundCue.RightLetter => Synthesizer.Render(
        [
            new(0, 0.12, Note(84)) { Decay = 2.5 },
            new(0.07, 0.22, Note(91)) { Decay = 2.5 },
            new(0.07, 0.22, Note(103), Gain: 0.15) { Decay = 3 },
        ], 0.32),
        // A low note that sinks.
        SoundCue.WrongLetter => Synthesizer.Render(
        [
            new(0, 0.26, Note(63), Waveform.Triangle) { EndFrequency = Note(58), Attack = 0.01, Decay = 1.6 },
        ], 0.3),
        // A rising sweep with a breath on it: the letters are on their way.
        SoundCue.Send => Synthesizer.Render(
        [
            new(0, 0.2, 420) { EndFrequency = 1260, Attack = 0.03, Decay = 1.5 },
            new(0, 0.16, 0, Waveform.Noise, 0.12) { Attack = 0.04, Decay = 1.5 },
        ], 0.26),
        // The tiniest high tick.
        SoundCue.SummaryTick => Synthesizer.Render(
        [
            new(0, 0.03, Note(93)) { Attack = 0.002, Decay = 3 },
        ], 0.16),
        // A quick rising arpeggio to the octave.
        SoundCue.WordFound => Synthesizer.Render(
        [
            new(0, 0.14, Note(72), Waveform.Triangle) { Decay = 2.5 },
            new(0.07, 0.14, Note(76), Waveform.Triangle) { Decay = 2.5 },
            new(0.14, 0.14, Note(79), Waveform.Triangle) { Decay = 2.5 },
            new(0.21, 0.3, Note(84), Waveform.Triangle) { Decay = 2 },
            new(0.21, 0.3, Note(96), Gain: 0.12) { Decay = 3 },
        ], 0.36),
        // Two low buzzes, the second lower.
        SoundCue.WrongWord => Synthesizer.Render(
        [
            new(0, 0.13, Note(57), Waveform.Square) { Attack = 0.008, Decay = 1.5 },
            new(0.14, 0.22, Note(54), Waveform.Square) { Attack = 0.008, Decay = 1.8 },
        ], 0.28),
        // A wood block.
        SoundCue.ClockTick => Synthesizer.Render(
        [
            new(0, 0.06, 1000) { Attack = 0.002, Decay = 4 },
            new(0, 0.03, 2400, Gain: 0.3) { Attack = 0.002, Decay = 4 },
        ], 0.24),
        // A bell that rings out: time is up.
        SoundCue.RoundEnd => Synthesizer.Render(
        [
            new(0, 0.55, Note(79)) { Attack = 0.002, Decay = 3 },
            new(0, 0.4, Note(91), Gain: 0.35) { Attack = 0.002, Decay = 4 },
            new(0, 0.25, Note(79) * 2.76, Gain: 0.12) { Attack = 0.002, Decay = 4 },
        ], 0.32),
        // A little fanfare up to a held major chord.
        SoundCue.Win => Synthesizer.Render(
        [
            new(0, 0.1, Note(72), Waveform.Triangle) { Decay = 1.5 },
            new(0.09, 0.1, Note(76), Waveform.Triangle) { Decay = 1.5 },
            new(0.18, 0.1, Note(79), Waveform.Triangle) { Decay = 1.5 },
            new(0.27, 0.31, Note(84), Waveform.Triangle) { Decay = 1.6 },
            new(0.27, 0.31, Note(76), Waveform.Triangle, 0.5) { Decay = 1.6 },
            new(0.27, 0.31, Note(79), Waveform.Triangle, 0.5) { Decay = 1.6 },
        ], 0.38),
        // Three notes falling in a minor key.
        SoundCue.Lose => Synthesizer.Render(
        [
            new(0, 0.16, Note(67), Waveform.Triangle) { Decay = 1.5 },
            new(0.15, 0.16, Note(63), Waveform.Triangle) { Decay = 1.5 },
            new(0.3, 0.28, Note(60), Waveform.Triangle) { EndFrequency = Note(59), Decay = 1.6 },
        ], 0.32),
        _ => Synthesizer.Render([], 0),
    };
}
