namespace Quirdelax.Desktop.Platform;

/// <summary>
/// Whether the machine may have somewhere to play sound. On Linux a machine without a sound server and without
/// a sound card (a container, CI, Xvfb) has none: opening the audio device there only fills the console with the
/// sound library's complaints, so the game does not try. Elsewhere the device itself answers.
/// </summary>
public static class AudioProbe
{
    public const string CardsFile = "/proc/asound/cards";

    public static bool MayHaveDevice() => !OperatingSystem.IsLinux()
        || MayHaveDevice(Environment.GetEnvironmentVariable, path => File.Exists(path) || Directory.Exists(path), ReadOrNull);

    /// <param name="variable">An environment variable's value, or null.</param>
    /// <param name="exists">Whether a file, socket or folder is there.</param>
    /// <param name="read">A file's text, or null when it cannot be read.</param>
    public static bool MayHaveDevice(Func<string, string?> variable, Func<string, bool> exists, Func<string, string?> read)
    {
        if (!string.IsNullOrEmpty(variable("PULSE_SERVER"))) return true;
        if (variable("XDG_RUNTIME_DIR") is { Length: > 0 } runtime
            && (exists(Path.Combine(runtime, "pulse", "native")) || exists(Path.Combine(runtime, "pipewire-0")))) return true;
        // The cards file lists one card a line pair, or says "--- no soundcards ---".
        return read(CardsFile) is { } cards && cards.Split('\n').Any(line => line.Trim() is { Length: > 0 } text && !text.StartsWith("---", StringComparison.Ordinal));
    }

    private static string? ReadOrNull(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
