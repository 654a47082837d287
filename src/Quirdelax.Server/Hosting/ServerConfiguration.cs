/*
 * Turns configuration keys into the ServerOptions that QuirdelaxServer builds a host from, filling
 * in a default for each optional key that is absent. Switches is only a lookup table: it takes
 * effect where it is given to the command-line configuration provider as its switch mappings.
 */
namespace Quirdelax.Server.Hosting;

/// <summary>Reads <see cref="ServerOptions"/> from configuration (appsettings, environment, command line).</summary>
public static class ServerConfiguration
{
    /// <summary>Short command-line names for the keys people type most.</summary>
    public static readonly Dictionary<string, string> Switches = new()
    {
        ["--data-dir"] = "DataDir",
        ["--min-client-version"] = "Clients:MinimumVersion",
    };

    /// <summary>
    /// Urls defaults to the fixed port 5080 here, while a ServerOptions made in code picks a free
    /// port. An unreadable MaxRequestBytes falls back to the default, so "1MB" gives 1048576,
    /// whereas GetValue throws on text it cannot convert. Get returns null for an absent section,
    /// hence the new options objects; a section that sets some keys keeps the property defaults for
    /// the others. Clock is not read, so it stays the system clock.
    /// </summary>
    public static ServerOptions Read(IConfiguration configuration) => new()
    {
        Urls = configuration["Urls"] ?? "http://127.0.0.1:5080",
        DataDir = configuration["DataDir"] ?? "data",
        StorageProvider = (configuration["Storage:Provider"] ?? "sqlite").ToLowerInvariant(),
        ConnectionString = configuration["Storage:ConnectionString"],
        MinimumClientVersion = configuration["Clients:MinimumVersion"] ?? "0.0.0",
        ExtraEnglishDictionary = configuration["Dictionary:ExtraEnglish"],
        MaxRequestBytes = long.TryParse(configuration["Limits:MaxRequestBytes"], out var max) ? max : 1024 * 1024,
        MaxDatabaseMegabytes = configuration.GetValue<double?>("Storage:MaxDatabaseMegabytes"),
        LogCheckpointMegabytes = configuration.GetValue<double?>("Storage:LogCheckpointMegabytes"),
        Bots = configuration.GetSection("Bots").Get<BotOptions>() ?? new BotOptions(),
        Games = configuration.GetSection("Games").Get<GameEndOptions>() ?? new GameEndOptions(),
        Boards = configuration.GetSection("Boards").Get<BoardOptions>() ?? new BoardOptions(),
        Limits = configuration.GetSection("Limits").Get<LimitOptions>() ?? new LimitOptions(),
        Sessions = configuration.GetSection("Sessions").Get<SessionLifetimeOptions>() ?? new SessionLifetimeOptions(),
        Store = configuration.GetSection("Store").Get<StoreOptions>() ?? new StoreOptions(),
        LinksHost = configuration["Links:Host"],
        AllowedHosts = configuration["AllowedHosts"],
        PushKeepAliveSeconds = configuration.GetValue("Push:KeepAliveSeconds", 15.0),
        BenchEnabled = configuration.GetValue("Bench:Enabled", false),
    };
}
