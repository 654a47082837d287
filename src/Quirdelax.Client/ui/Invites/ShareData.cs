using Quirdelax.Client.Platform;

namespace Quirdelax.Client.Ui.Invites;

/// <summary>The one way to the share sheet: the text goes out at the end of the frame it was asked in.</summary>
public sealed class ShareData
{
    private readonly ClientPlatform platform;
    private readonly List<(string Text, Action? OnFinished)> pending = [];

    public ShareData(ClientPlatform platform) => this.platform = platform;

    /// <summary>Opens the share sheet with <paramref name="text"/>, then calls <paramref name="onFinished"/> at once, without waiting for the user.</summary>
    public void Share(string text, Action? onFinished) => pending.Add((text, onFinished));

    internal void EndFrame()
    {
        if (pending.Count == 0) return;
        var due = pending.ToArray();
        pending.Clear();
        foreach (var (text, onFinished) in due)
        {
            platform.Share.ShareText(text);
            onFinished?.Invoke();
        }
    }
}
