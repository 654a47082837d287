using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Services;
using Quirdelax.Client.Ui.Modals;

namespace Quirdelax.Client.Ui.Invites;

/// <summary>
/// Receives invite links for the whole run: holds those that arrive before sign-in, then adds the inviting
/// player as a friend for each, once per link and run.
/// </summary>
public sealed class DynamicLinksManager
{
    private static readonly ILogger Log = ClientLog.For(nameof(DynamicLinksManager));
    private static DynamicLinksManager? current;
    private readonly IDynamicLinks links;
    private bool loggedIn;

    /// <summary>Links received before sign-in completed, oldest first.</summary>
    public Queue<ReceivedLinkEventArgs> eventArgs { get; } = new();

    /// <summary>Every link whose friend was added since the application started.</summary>
    public static List<string> addedThisSession { get; } = [];

    private DynamicLinksManager(IDynamicLinks links) => this.links = links;

    /// <summary>Starts receiving from the installed link service (replacing an earlier manager of this run).</summary>
    public static DynamicLinksManager Start()
    {
        current?.Stop();
        current = new DynamicLinksManager(LinkPlatform.Links);
        Login.OnLoggedIn += current.OnLoggedIn;
        current.links.DynamicLinkReceived += current.Received;
        return current;
    }

    private void Stop()
    {
        Login.OnLoggedIn -= OnLoggedIn;
        links.DynamicLinkReceived -= Received;
    }

    private void Received(ReceivedLinkEventArgs e)
    {
        if (loggedIn) Process(e);
        else eventArgs.Enqueue(e);
    }

    private void OnLoggedIn()
    {
        Login.OnLoggedIn -= OnLoggedIn;
        loggedIn = true;
        while (eventArgs.TryDequeue(out var e)) Process(e);
    }

    private async void Process(ReceivedLinkEventArgs e)
    {
        if (e.ReceivedDynamicLink is not { } link) return;
        var u = link.OriginalString;
        if (addedThisSession.Contains(u)) return;
        Log.LogInformation("Received dynamic link {Link}", u);
        var parameters = InviteLinks.DecodeQueryParameters(link);
        UIManager.SwitchTo(GameScreen.NewGame, false);
        var loading = LoadingModal.Show("adding_friend");
        if (!parameters.TryGetValue(InviteLinks.ADD_FRIEND, out var friendId))
        {
            loading.Close();
            return;
        }
        Log.LogInformation("Agregando amigo...");
        try
        {
            var friends = await QuirdelaxAPI.AddFriend(friendId);
            addedThisSession.Add(u);
            GameManager.NotifyFriends(friends.Items, "");
            GameManager.ReloadData();
            loading.Close();
            AddedFriendModal.Init();
        }
        catch (Exception error)
        {
            loading.SetError("error_adding_friend");
            Log.LogError("Could not add the friend of {Link}: {Message}", u, error.Message);
        }
    }
}
