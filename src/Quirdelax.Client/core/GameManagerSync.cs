using Microsoft.Extensions.Logging;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Services;
using Quirdelax.Toolkit.Scheduling;

namespace Quirdelax.Client.Core;

/// <summary>The hub's work with the server: loading and reloading the lists, the background refresh, one game, the player, power-ups.</summary>
public sealed partial class GameManager
{
    private Scheduler? refreshScheduler;

    /// <summary>Starts the background refresh on the frame loop's scheduler: one cycle at a time, every 60 s of virtual time.</summary>
    public void StartBackgroundRefresh(Scheduler scheduler)
    {
        if (refreshScheduler is not null) return;
        refreshScheduler = scheduler;
        RefreshCache();
    }

    /// <summary>The first page of games and of friends; fails with the first failure, settles once.</summary>
    public Task LoadInitialData()
    {
        var done = new TaskCompletionSource();
        var successes = 0;
        async Task Track(Task request)
        {
            try
            {
                await request;
                if (++successes == 2) done.TrySetResult();
            }
            catch (Exception e)
            {
                done.TrySetException(e);
            }
        }
        _ = Track(session.QuirdelaxAPI.GetGamesListing(0, true));
        _ = Track(session.QuirdelaxAPI.GetPlayerFriends(0, true, true));
        return done.Task;
    }

    /// <summary>Reloads the lists, then refreshes the player and the open game and tells the screens.</summary>
    public async void ReloadData()
    {
        try
        {
            await LoadInitialData();
        }
        catch (Exception e)
        {
            Log.LogError("Error getting data {Message}", e.Message);
            return;
        }
        session.AnalyticsActions.AddEvent(AnalyticsActions.FORCED_REFRESH);
        UpdatePlayer();
        if (OpenedGameID is { } opened) UpdateGame(opened, "");
        RaiseRefresh();
    }

    /// <summary>One cycle of the background refresh: wait 60 s, reload while signed in, then the next cycle.</summary>
    public void RefreshCache()
    {
        refreshScheduler?.After(Constants.CACHE_REFRESH_TIME, () => _ = RefreshCycleAsync());
    }

    private async Task RefreshCycleAsync()
    {
        if (IsLoggedIn)
        {
            try
            {
                await LoadInitialData();
            }
            catch (Exception e)
            {
                Log.LogError("Error refreshing cache {Message}", e.Message);
            }
        }
        RefreshCache();
    }

    /// <summary>Fetches one game and hands it to every subscriber of <see cref="OnGameUpdate"/>.</summary>
    public async void UpdateGame(string id, string action)
    {
        try
        {
            RaiseGameUpdate(await session.QuirdelaxAPI.GetGame(id), action);
        }
        catch (Exception e)
        {
            Log.LogError("{Message}", e.Message);
            Log.LogError("Could not get game {Id} from notification", id);
        }
    }

    /// <summary>Fetches the signed-in player and applies it.</summary>
    public async void UpdatePlayer()
    {
        try
        {
            UpdatePlayer(await session.QuirdelaxAPI.GetCurrentPlayer());
        }
        catch (Exception e)
        {
            Log.LogError("{Message}", e.Message);
            Log.LogError("Could not get player after notification update");
        }
    }

    /// <summary>
    /// Pays for one power-up use; null when the server refused it or could not be reached (logged: nothing is
    /// taken and nothing recorded). On success the coins go from the session player, the use is recorded in the
    /// given game with the serial that game had (its record made when the game had none yet), and the reply goes
    /// into the list.
    /// </summary>
    public async Task<Game?> UsePowerUpAsync(Game game, string powerUpName, int coins, string? powerUpData)
    {
        var serial = game.Serial;
        Game reply;
        try
        {
            reply = await session.QuirdelaxAPI.UsePowerUp(game, powerUpName, coins, powerUpData);
        }
        catch (Exception e)
        {
            Log.LogError("{Message}", e.Message);
            Log.LogError("Could not use powerup {PowerUp} on game {Game}", powerUpName, game.ID);
            return null;
        }
        if (Player is not null) Player.Coins = Math.Max(0, Player.Coins - coins);
        var mine = game.GetPlayerIndex(Me);
        if (mine >= 0)
        {
            var records = game.PowerUps is { Length: 2 } uses ? uses : game.PowerUps = [new UsedPowerUps(), new UsedPowerUps()];
            (records[mine] ??= new UsedPowerUps()).MarkUsed(powerUpName, serial, coins, powerUpData);
        }
        OnReceiveGameUpdate(reply, "");
        if (Player is not null) RaisePlayerUpdate(Player);
        return reply;
    }
}
