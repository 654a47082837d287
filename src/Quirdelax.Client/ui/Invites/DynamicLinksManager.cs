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
    private readonly ClientSession session;
    private IDynamicLinks? links;
    private bool loggedIn;

    /// <summary>Links received before sign-in completed, oldest first.</summary>
    public Queue<ReceivedLinkEventArgs> eventArgs { get; } = new();

    /// <summary>Every link whose friend was added since the application started.</summary>
    public List<string> addedThisSession { get; } = [];

    public DynamicLinksManager(ClientSession session) => this.session = session;

    /// <summary>Starts receiving from the installed link service (replacing an earlier manager of this run).</summary>
    public void Start()
    {
        links = session.Platform.Links;
        session.OnLoggedIn += OnLoggedIn;
        links.DynamicLinkReceived += Received;
    }


    private void Received(ReceivedLinkEventArgs e)
    {
        if (loggedIn) Process(e);
        else eventArgs.Enqueue(e);
    }

    private void OnLoggedIn()
    {
        session.OnLoggedIn -= OnLoggedIn;
        loggedIn = true;
        while (eventArgs.TryDequeue(out var e)) Process(e);
    }

    private async void Process(ReceivedLinkEventArgs e)
    {
        if (e.ReceivedDynamicLink is not { } link) return;
        var u = link.OriginalString;
        if (addedThisSession.Contains(u) || !adding.Add(u)) return; // a link pasted again while its friend is being added waits for nothing
        Log.LogInformation("Received dynamic link {Link}", u);
        var parameters = InviteLinks.DecodeQueryParameters(link);
        session.UIManager.SwitchTo(GameScreen.NewGame, false);
        var loading = LoadingModal.Show(session, "adding_friend");
        if (!parameters.TryGetValue(InviteLinks.ADD_FRIEND, out var friendId))
        {
            adding.Remove(u);
            loading.Close();
            return;
        }
        Log.LogInformation("Agregando amigo...");
        try
        {
            var friends = await session.QuirdelaxAPI.AddFriend(friendId);
            addedThisSession.Add(u);
            session.GameManager.NotifyFriends(friends.Items, "");
            session.GameManager.ReloadData();
            loading.Close();
            AddedFriendModal.Init(session);
        }
        catch (Exception error)
        {
            loading.SetError("error_adding_friend", error);
            Log.LogError("Could not add the friend of {Link}: {Message}", u, error.Message);
        }
        finally
        {
            adding.Remove(u);
        }
    }

    /// <summary>Links whose friend is being added right now.</summary>
    private readonly HashSet<string> adding = [];
}
