/*
 * Checks AudioProbe.MayHaveDevice without touching the machine's real sound setup. Each row of
 * Machines describes a machine by its environment variables, one socket and its cards file, and
 * the test hands these to the probe as three lookup functions.
 */
using Quirdelax.Desktop.Platform;

namespace Quirdelax.Desktop.Tests.Platform;

/// <summary>Whether a Linux machine may have somewhere to play sound, from what it shows of its sound servers and cards.</summary>
public sealed class AudioProbeTests
{
    private const string NoCards = " --- no soundcards ---\n";
    private const string OneCard = " 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n                      HDA Intel PCH at 0xf7f10000 irq 32\n";

    /// <summary>
    /// Null means the variable, socket or file is absent; an empty string means it is there but
    /// empty. Either a sound server or a card is enough, so the PipeWire row passes although its
    /// cards file lists none.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string?, bool> Machines => new()
    {
        // what, PULSE_SERVER, XDG_RUNTIME_DIR, the socket there, the cards file, may play
        { "a container: nothing at all", null, null, null, null, false },
        { "no cards and no server", null, "/run/user/1000", null, NoCards, false },
        { "an empty cards file", null, null, null, "", false },
        { "a sound card", null, null, null, OneCard, true },
        { "a PulseAudio socket", null, "/run/user/1000", "pulse/native", null, true },
        { "a PipeWire socket", null, "/run/user/1000", "pipewire-0", NoCards, true },
        { "a socket without a runtime folder to find it in", null, "", "pulse/native", null, false },
        { "a sound server elsewhere", "tcp:10.0.0.2", null, null, null, true },
    };

    [Theory, MemberData(nameof(Machines))]
    public void A_machine_may_play_with_a_sound_server_or_a_card_and_not_without(string _, string? pulse, string? runtime, string? socket, string? cards, bool may)
    {
        var variables = new Dictionary<string, string?> { ["PULSE_SERVER"] = pulse, ["XDG_RUNTIME_DIR"] = runtime };
        // With no runtime folder the socket has no full path, so "there" stays null and the lookup
        // below finds no socket.
        var there = socket is null || string.IsNullOrEmpty(runtime) ? null : Path.Combine(runtime, socket);
        Assert.Equal(may, AudioProbe.MayHaveDevice(
            name => variables.GetValueOrDefault(name),
            path => path == there,
            path => path == AudioProbe.CardsFile ? cards : null));
    }
}
