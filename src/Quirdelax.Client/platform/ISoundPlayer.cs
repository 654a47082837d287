using Quirdelax.Client.Sound;

namespace Quirdelax.Client.Platform;

/// <summary>
/// The platform's loudspeaker: plays a cue's sound at once, over whatever is playing, at a volume from 0 to 1.
/// Never blocks and never throws; a platform without sound plays nothing.
/// </summary>
public interface ISoundPlayer
{
    void Play(SoundCue cue, float volume);
}

/// <summary>No sound at all: the default until a host brings its own.</summary>
public sealed class SilentSoundPlayer : ISoundPlayer
{
    public void Play(SoundCue cue, float volume) { }
}
