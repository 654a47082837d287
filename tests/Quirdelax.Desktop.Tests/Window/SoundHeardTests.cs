using System.Diagnostics;
using System.Numerics;
using Quirdelax.Client.Platform;
using Quirdelax.Desktop.Tests.Support;

namespace Quirdelax.Desktop.Tests.Window;

/// <summary>The real program with a sound server to play to: its sounds come out of the device, and turning sound off silences them.</summary>
public sealed class SoundHeardTests
{
    private static readonly Vector2 SettingsButton = new(870, 1814); // home, bottom right
    private static readonly Vector2 LouderButton = new(782, 1628);   // settings, the sound row's "+"
    private static readonly Vector2 SoundSwitch = new(378, 1628);    // settings, the sound row's switch
    private const int Audible = 1000;                                 // of 32768: far above the null sink's silence

    /// <summary>The loudest sample after pressing "+" <paramref name="presses"/> times (each press plays a sample at the new volume).</summary>
    private static int PeakAfterPresses(GameWindow window, NullSoundServer sound, int presses)
    {
        var mark = sound.Recorded;
        for (var i = 0; i < presses; i++)
        {
            window.Click(LouderButton);
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < 1.5 && sound.Peak(mark) < Audible) Thread.Sleep(50);
        }
        return sound.Peak(mark);
    }

    [SkippableFact]
    public void A_volume_press_in_settings_is_heard_on_the_device_and_nothing_once_sound_is_off()
    {
        WindowMachine.Require("xdotool", "pulseaudio", "parec");
        var data = Directory.CreateTempSubdirectory("quirdelax-heard-").FullName;
        try
        {
            using var sound = new NullSoundServer();
            using var window = new GameWindow(data, "", sound.Environment);
            window.WaitUntilReady();
            Assert.Contains("Sound is on", window.Log);
            window.Type("Ana");
            window.Key("Return");
            window.WaitForLog("Logged in as", 30);
            sound.Record();
            // Home comes once its first page is in: press Settings until the screen opens.
            var opened = "Event " + AnalyticsActions.OPENED_SETTINGS_SCREEN;
            for (var i = 0; i < 20 && !window.Log.Contains(opened); i++)
            {
                window.Click(SettingsButton);
                try
                {
                    window.WaitForLog(opened, 1.5);
                }
                catch (GameWindowException)
                {
                    // not home yet
                }
            }
            window.WaitForLog(opened, 1);
            Thread.Sleep(800); // the settings screen slides in

            Assert.True(PeakAfterPresses(window, sound, 3) >= Audible, $"no sound reached the device:\n{window.Log}");

            // The switch stores the choice in the profile's settings at once.
            var settings = Path.Combine(data, "Quirdelax", "profiles", "default", "settings.json");
            var before = File.ReadAllText(settings);
            window.Click(SoundSwitch);
            window.WaitFor(() => File.ReadAllText(settings) != before, 5, "sound switched off and stored");
            Thread.Sleep(300); // the last sample played out
            Assert.True(PeakAfterPresses(window, sound, 2) < Audible, "sound switched off, yet a press was heard");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
