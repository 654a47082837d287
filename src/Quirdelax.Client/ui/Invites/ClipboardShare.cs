using Quirdelax.Client.Core;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Ui.Toasts;

namespace Quirdelax.Client.Ui.Invites;

/// <summary>The desktop's share sheet: the text goes to the clipboard, and a toast says so.</summary>
public sealed class ClipboardShare(IPlatformShell shell, ClientSession session) : IShareSheet
{
    public void ShareText(string text)
    {
        shell.CopyToClipboard(text);
        session.Toasts.Show(session.Localization.Translate("invite_copied"));
    }
}
