using Quirdelax.Client.Platform;
using Quirdelax.Client.Ui.Toasts;
using L = Quirdelax.Client.Localization.Localization;

namespace Quirdelax.Client.Ui.Invites;

/// <summary>The desktop's share sheet: the text goes to the clipboard, and a toast says so.</summary>
public sealed class ClipboardShare(IPlatformShell shell) : IShareSheet
{
    public void ShareText(string text)
    {
        shell.CopyToClipboard(text);
        ToastTray.Show(L.Translate("invite_copied"));
    }
}
