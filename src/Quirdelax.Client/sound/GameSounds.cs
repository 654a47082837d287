using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Client.Platform;
using Quirdelax.Toolkit.Time;

namespace Quirdelax.Client.Sound;

/// <summary>
/// The session's sounds: a cue goes to the platform's player at the chosen volume while sound is on. The same
/// cue coming again within its <see cref="RepeatGap"/> (a count-up's every frame) is left out, so it never piles up.
/// </summary>
public sealed class GameSounds(ClientPlatform platform, SoundSettings settings, VirtualClock clock)
{
    /// <summary>Seconds of virtual time before the same cue sounds again: keys as fast as anyone types, a count-up's ticks at most 16 a second.</summary>
    public static double RepeatGap(SoundCue cue) => cue == SoundCue.SummaryTick ? 0.06 : 0.02;

    private static readonly ILogger Log = ClientLog.For("Sound");

    private readonly Dictionary<SoundCue, double> lastPlayed = [];

    public SoundSettings Settings => settings;

    public void Play(SoundCue cue)
    {
        if (!settings.On || settings.Volume <= 0) return;
        if (lastPlayed.TryGetValue(cue, out var at) && clock.Now - at < RepeatGap(cue) - VirtualClock.Tolerance) return;
        lastPlayed[cue] = clock.Now;
        try
        {
            platform.Sound.Play(cue, settings.Volume / 100f);
        }
        catch (Exception e)
        {
            // A sound is never worth a frame.
            Log.LogWarning("Could not play the sound {Cue}: {Message}", cue, e.Message);
        }
    }
}
