using Npgsql;
using Quirdelax.Server.Hosting;

namespace Quirdelax.Server.Push;

/// <summary>
/// On PostgreSQL, listens for messages committed by any server node and wakes this node's streams; a lost
/// connection is reopened after a pause (streams also re-read the outbox on every keep-alive meanwhile).
/// </summary>
public sealed class PostgresPushListener(ServerOptions options, PushHub hub, ILogger<PostgresPushListener> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (options.StorageProvider != "postgres" || options.ConnectionString is null) return;
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await using var connection = new NpgsqlConnection(options.ConnectionString);
                await connection.OpenAsync(stoppingToken);
                connection.Notification += (_, e) => hub.Notify(e.Payload);
                await using (var listen = new NpgsqlCommand($"LISTEN {OutboxEvents.Channel}", connection))
                    await listen.ExecuteNonQueryAsync(stoppingToken);
                while (!stoppingToken.IsCancellationRequested) await connection.WaitAsync(stoppingToken);
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is NpgsqlException or InvalidOperationException)
            {
                log.LogWarning("Push listener lost its database connection ({Reason}); reconnecting", e.Message);
                await Task.Delay(TimeSpan.FromSeconds(2), stoppingToken).ContinueWith(_ => { });
            }
        }
    }
}
