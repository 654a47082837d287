using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Ui.Modals;

namespace Quirdelax.Client.Ui.Invites;

/// <summary>Making friends by link: sharing an invite to this player, and taking a pasted one.</summary>
public static class FriendInvites
{
    private static readonly ILogger Log = ClientLog.For("NewGame");


    /// <summary>Builds and shortens an invite link to this player and shares the translated invitation with it.</summary>
    public static async Task InviteFriend(ClientSession session)
    {
        var request = InviteLinks.Request(session.QuirdelaxAPI.MAIN_API_URL, session.GameManager.Player?.ID ?? "");
        var loading = LoadingModal.Show(session, "creating_invite");
        ShortLinkResult result;
        try
        {
            result = await session.Platform.Links.GetShortLinkAsync(request);
        }
        catch (OperationCanceledException)
        {
            Log.LogError("GetShortLinkAsync was canceled.");
            loading.SetError("error_creating_invite");
            return;
        }
        catch (Exception e)
        {
            Log.LogError("GetShortLinkAsync encountered an error: {Message}", e.Message);
            loading.SetError("error_creating_invite", e);
            return;
        }
        session.AnalyticsActions.AddEvent(AnalyticsActions.INVITE_FRIEND);
        Log.LogInformation("Generated short link {Link}", result.ShortUrl);
        var text = session.Localization.Translate("invite_text", [result.ShortUrl]);
        session.ShareData.Share(text, loading.Close);
        foreach (var warning in result.Warnings) Log.LogWarning("{Warning}", warning);
    }

    /// <summary>A link that is no invite (a wrong paste, an expired link) says so in an error toast.</summary>
    public static void ReportRefusedLinks(ClientSession session, Services.ServerLinks links) =>
        links.Refused += _ => session.Toasts.ShowError(session.Localization.Translate("invite_link_invalid"));

    /// <summary>Treats the clipboard's text as an opened link.</summary>
    public static void PasteInvite(ClientSession session) => session.Platform.Links.Open(session.Platform.Shell.ReadClipboard() ?? "");
}
