namespace Quirdelax.Client.Platform;

/// <summary>What the client asks of the window and the operating system around it.</summary>
public interface IPlatformShell
{
    /// <summary>Sends the whole application to the background (the desktop minimises the window).</summary>
    void MoveToBack();

    /// <summary>Opens an address in the system's browser.</summary>
    void OpenInBrowser(string url);

    /// <summary>Puts text on the clipboard.</summary>
    void CopyToClipboard(string text);

    /// <summary>The clipboard's text, or null when it holds none.</summary>
    string? ReadClipboard();
}

/// <summary>A shell that does nothing: headless runs and tests that do not look.</summary>
public sealed class NullShell : IPlatformShell
{
    public List<string> Calls { get; } = [];
    public void MoveToBack() => Calls.Add("back");
    public void OpenInBrowser(string url) => Calls.Add("open " + url);
    public void CopyToClipboard(string text)
    {
        Calls.Add("copy " + text);
        Clipboard = text;
    }

    public string? Clipboard { get; set; }
    public string? ReadClipboard() => Clipboard;
}
