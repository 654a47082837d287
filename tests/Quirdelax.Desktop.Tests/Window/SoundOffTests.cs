using System.Text.RegularExpressions;
using Quirdelax.Desktop.Platform;
using Quirdelax.Desktop.Tests.Support;

namespace Quirdelax.Desktop.Tests.Window;

/// <summary>The real program under Xvfb, where there is normally no audio device: it starts all the same, and says how sound is once.</summary>
public sealed class SoundOffTests
{
    [SkippableFact]
    public void The_game_starts_and_says_once_whether_it_has_sound()
    {
        WindowMachine.Require("xdotool");
        var data = Directory.CreateTempSubdirectory("quirdelax-sound-").FullName;
        try
        {
            using var window = new GameWindow(data, "");
            window.WaitUntilReady(); // the sign-in asks for a name: the game is up
            var said = Regex.Matches(window.Log, @"Sound is (on|off)\b").Select(m => m.Value).ToList();
            Assert.Single(said);
            if (AudioProbe.MayHaveDevice()) return; // a machine with sound: on or off, the device says
            Assert.Equal("Sound is off", said[0]);
            Assert.DoesNotContain("ALSA lib", window.Log); // nothing asked a sound library for a device that is not there
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
