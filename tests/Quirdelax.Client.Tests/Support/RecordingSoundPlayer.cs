using Quirdelax.Client.Platform;
using Quirdelax.Client.Sound;

namespace Quirdelax.Client.Tests.Support;

/// <summary>A loudspeaker that keeps what it is asked to play, in order, with the volume and the host's time.</summary>
public sealed class RecordingSoundPlayer(Func<double>? now = null) : ISoundPlayer
{
    public List<(SoundCue Cue, float Volume, double At)> Played { get; } = [];

    public List<SoundCue> Cues => [.. Played.Select(p => p.Cue)];

    public void Play(SoundCue cue, float volume) => Played.Add((cue, volume, now?.Invoke() ?? 0));
}
