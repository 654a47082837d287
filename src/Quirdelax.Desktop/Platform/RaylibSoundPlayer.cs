/*
 * Loads a sound for each cue in the constructor, so that Play only has to look one up and start
 * it. If the probe, the native library or the device fails, the constructor returns early and
 * leaves the dictionary empty, which makes IsOn false and Play a silent no-op. Dispose releases
 * the sounds and then the device, if it was opened.
 */
using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Sound;
using Raylib_cs;

namespace Quirdelax.Desktop.Platform;

/// <summary>
/// The desktop's loudspeaker: Raylib's audio device with every cue's sound made and loaded once at start.
/// Without an audio device (a server, Xvfb) it says so in one log line and plays nothing.
/// </summary>
public sealed class RaylibSoundPlayer : ISoundPlayer, IDisposable
{
    private readonly Dictionary<SoundCue, Sound> sounds = [];
    private readonly bool deviceOpen;

    public RaylibSoundPlayer(ILogger log)
    {
        if (!AudioProbe.MayHaveDevice())
        {
            log.LogInformation("Sound is off: no audio device");
            return;
        }
        try
        {
            Raylib.InitAudioDevice();
            // Stays false on each early exit, so Dispose closes only a device that became ready.
            deviceOpen = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.LogWarning("Sound is off: the audio library could not be used ({Message})", e.Message);
            return;
        }
        if (!deviceOpen)
        {
            log.LogInformation("Sound is off: no audio device");
            return;
        }
        var made = Stopwatch.StartNew();
        var clips = CueSounds.MakeAll();
        // A snapshot of the running stopwatch: at 120 ms here and 150 ms at the end, the log reads
        // 120 made and 30 loaded.
        var synthesis = made.Elapsed;
        foreach (var (cue, clip) in clips)
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", WavFile.Of(clip));
            var sound = Raylib.LoadSoundFromWave(wave);
            // The sound holds its own copy of the samples, so the wave can be freed before the
            // sound is ever played.
            Raylib.UnloadWave(wave);
            if (Raylib.IsSoundValid(sound)) sounds[cue] = sound;
            else log.LogWarning("The sound {Cue} could not be loaded", cue);
        }
        log.LogInformation("Sound is on: {Count} sounds made in {Made:0} ms, loaded in {Loaded:0} ms",
            sounds.Count, synthesis.TotalMilliseconds, (made.Elapsed - synthesis).TotalMilliseconds);
    }

    public bool IsOn => sounds.Count > 0;

    public void Play(SoundCue cue, float volume)
    {
        if (!sounds.TryGetValue(cue, out var sound)) return;
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0, 1));
        Raylib.PlaySound(sound);
    }

    public void Dispose()
    {
        foreach (var sound in sounds.Values) Raylib.UnloadSound(sound);
        // Emptying the dictionary turns IsOn false and keeps a later Play from using an unloaded
        // sound.
        sounds.Clear();
        if (deviceOpen) Raylib.CloseAudioDevice();
    }
}
