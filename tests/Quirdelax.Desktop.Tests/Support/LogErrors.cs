namespace Quirdelax.Desktop.Tests.Support;

/// <summary>The error lines of a program's console log (Microsoft's console logger: "fail:" and "crit:"), with the message on the line after one where the logger writes it there.</summary>
public static class LogErrors
{
    public static List<string> In(string log)
    {
        var lines = log.Split('\n');
        var errors = new List<string>();
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.StartsWith("fail:", StringComparison.Ordinal) || line.StartsWith("crit:", StringComparison.Ordinal)
                || line.Contains("Unhandled exception", StringComparison.Ordinal))
                errors.Add(i + 1 < lines.Length && lines[i + 1].StartsWith(' ') ? line + " " + lines[i + 1].Trim() : line); // a message on its own line
        }
        return errors;
    }

    /// <summary>Fails with every error line of <paramref name="log"/>, said to come from <paramref name="program"/>.</summary>
    public static void AssertNone(string program, string log)
    {
        var errors = In(log);
        if (errors.Count > 0) throw new Xunit.Sdk.XunitException($"{program} logged {errors.Count} error(s):\n{string.Join("\n", errors)}\n--- its log ---\n{log}");
    }
}
