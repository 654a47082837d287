using Quirdelax.Client.Core;
using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Sound;

/// <summary>How an element on screen makes a sound: through its session; off the tree it stays silent.</summary>
public static class SoundLookup
{
    public static void PlaySound(this Element element, SoundCue cue) => element.Root?.Services.Find<ClientSession>()?.Sounds.Play(cue);
}
