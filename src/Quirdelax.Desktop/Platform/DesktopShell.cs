using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Platform;
using Quirdelax.Desktop.Window;
using Raylib_cs;

namespace Quirdelax.Desktop.Platform;

/// <summary>The window and the operating system as the game client sees them.</summary>
public sealed class DesktopShell(RaylibWindow window, ILogger log) : IPlatformShell
{
    public void MoveToBack() => window.Minimize();

    /// <summary>Opens an http(s) address in the default browser; the address is passed as one argument, never through a shell.</summary>
    public void OpenInBrowser(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.LogWarning("Refusing to open {Url}: not a web address", url);
            return;
        }
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(start)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.LogWarning("Could not open the browser for {Url}: {Message}", uri, e.Message);
        }
    }

    public void CopyToClipboard(string text) => Raylib.SetClipboardText(text);

    public string? ReadClipboard() => Raylib.GetClipboardText_();
}
