using System.Text.Json;
using System.Text.Json.Serialization;
using Quirdelax.Client.Core;

namespace Quirdelax.Client.Sound;

/// <summary>
/// Whether the game makes sounds and how loud, from 0 to 100 % in steps of ten, kept in the profile's local
/// preferences. On at 60 % until the player says otherwise; an unreadable stored value reads as that too.
/// </summary>
public sealed class SoundSettings
{
    public const string PreferenceKey = "sound";
    public const int DefaultVolume = 60;
    public const int VolumeStep = 10;

    private readonly LocalPreferences preferences;

    public SoundSettings(LocalPreferences preferences)
    {
        this.preferences = preferences;
        var stored = Read(preferences);
        On = stored?.On ?? true;
        Volume = Math.Clamp(stored?.Volume ?? DefaultVolume, 0, 100);
    }

    public bool On { get; private set; }

    /// <summary>The volume in percent.</summary>
    public int Volume { get; private set; }

    /// <summary>Raised after a change, once it is stored.</summary>
    public event Action? Changed;

    public void SetOn(bool on)
    {
        if (On == on) return;
        On = on;
        Save();
    }

    /// <summary>Sets the volume to the nearest step, between 0 and 100 %.</summary>
    public void SetVolume(int percent)
    {
        var next = Math.Clamp((int)Math.Round(percent / (double)VolumeStep, MidpointRounding.AwayFromZero) * VolumeStep, 0, 100);
        if (next == Volume) return;
        Volume = next;
        Save();
    }

    /// <summary>One step louder (positive) or quieter (negative).</summary>
    public void StepVolume(int steps) => SetVolume(Volume + steps * VolumeStep);

    private void Save()
    {
        preferences.SaveItem(PreferenceKey, new Stored(On, Volume));
        Changed?.Invoke();
    }

    private static Stored? Read(LocalPreferences preferences)
    {
        try
        {
            return preferences.GetItem<Stored>(PreferenceKey);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private sealed record Stored([property: JsonPropertyName("on")] bool On, [property: JsonPropertyName("volume")] int Volume);
}
