using Quirdelax.Toolkit.Input;

namespace Quirdelax.Client.Platform;

/// <summary>The text fields' clipboard: the platform's shell, looked up at each use since a host may change it.</summary>
public sealed class ShellClipboard(ClientPlatform platform) : IClipboard
{
    public void Write(string text) => platform.Shell.CopyToClipboard(text);
}
