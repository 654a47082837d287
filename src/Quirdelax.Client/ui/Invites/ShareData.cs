using Quirdelax.Client.Platform;
using Quirdelax.Toolkit.Hosting;

namespace Quirdelax.Client.Ui.Invites;

/// <summary>The one way to the share sheet: the text goes out at the end of the frame it was asked in.</summary>
public sealed class ShareData
{
    private readonly List<(string Text, Action? OnFinished)> pending = [];

    public static ShareData Instance { get; private set; } = new();

    /// <summary>Makes a fresh instance that shares at the end of <paramref name="host"/>'s frames.</summary>
    public static void Install(UiHost host)
    {
        Instance = new ShareData();
        var instance = Instance;
        host.FrameEnded += instance.EndFrame;
    }

    /// <summary>Opens the share sheet with <paramref name="text"/>, then calls <paramref name="onFinished"/> at once, without waiting for the user.</summary>
    public void Share(string text, Action? onFinished) => pending.Add((text, onFinished));

    private void EndFrame()
    {
        if (pending.Count == 0) return;
        var due = pending.ToArray();
        pending.Clear();
        foreach (var (text, onFinished) in due)
        {
            LinkPlatform.Share.ShareText(text);
            onFinished?.Invoke();
        }
    }
}
