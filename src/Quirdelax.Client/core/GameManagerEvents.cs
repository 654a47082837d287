using Microsoft.Extensions.Logging;
using Quirdelax.Client.Model;

namespace Quirdelax.Client.Core;

public delegate void OnNotificationUpdate<in T>(T data, string action);

public delegate void OnRefreshUpdate();

public delegate void PlayerUpdate(Player player);

/// <summary>
/// The hub's four events. Subscribers run synchronously in subscription order; a raise calls the
/// subscribers present when it began, so a handler may subscribe or unsubscribe (itself or another) safely.
/// A failing subscriber is logged and does not keep the others from their update.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>A newer copy of one game was fetched. The hub's own cache handler is always first.</summary>
    public event OnNotificationUpdate<Game>? OnGameUpdate;

    /// <summary>A full reload has succeeded.</summary>
    public event OnRefreshUpdate? OnRefresh;

    /// <summary>The friend list changed.</summary>
    public event OnNotificationUpdate<List<Player>>? OnFriendsUpdate;

    /// <summary>A newer player record was applied to the session player.</summary>
    public event PlayerUpdate? OnPlayerUpdate;

    public void RaiseGameUpdate(Game game, string action) => Raise(OnGameUpdate, h => h(game, action));

    public void RaiseRefresh() => Raise(OnRefresh, h => h());

    public void NotifyFriends(List<Player> players, string action) => Raise(OnFriendsUpdate, h => h(players, action));

    private void RaisePlayerUpdate(Player player) => Raise(OnPlayerUpdate, h => h(player));

    private static void Raise<T>(T? handlers, Action<T> call) where T : Delegate
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                call((T)handler);
            }
            catch (Exception e)
            {
                Log.LogError(e, "A subscriber of {Event} failed", typeof(T).Name);
            }
        }
    }

}
