/*
 * Assembles the web host for the game and dictionary APIs and, for a program that embeds it,
 * starts it too. BuildAsync begins reading the dictionaries on other threads, registers the
 * services meanwhile, awaits the dictionaries, then builds the app, migrates the storage and maps
 * the routes. It returns an app that is not yet listening. StartAsync takes that app, starts it
 * and wraps it in a RunningServer with the addresses it really bound. The private helpers choose
 * the database and load the word lists.
 */
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Quirdelax.Content;
using Quirdelax.Content.Dictionaries;
using Quirdelax.Server.Api;
using Quirdelax.Server.Dictionary;
using Quirdelax.Server.Games;
using Quirdelax.Server.Players;
using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Hosting;

/// <summary>Builds and starts the game server and the dictionary server on one host.</summary>
public static class QuirdelaxServer
{
    /// <summary>Starts a server in this process (the desktop's embedded mode, tests) and answers its base addresses.</summary>
    public static async Task<RunningServer> StartAsync(ServerOptions options, Action<ILoggingBuilder>? logging = null, CancellationToken cancellationToken = default)
    {
        // The empty argument list keeps the embedding program's own command line out of the
        // server's configuration.
        var app = await BuildAsync(options, [], logging, cancellationToken, inProcess: true);
        await app.StartAsync(cancellationToken);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var root = address.TrimEnd('/');
        // The RunningServer now owns the app: disposing it stops the host and then releases it.
        return new RunningServer(app, root + "/api/", root + "/dict/");
    }

    /// <summary>
    /// Builds the host: storage migrated, dictionaries loaded, every route mapped. <paramref name="inProcess"/>: a
    /// server inside another program, which keeps the process's stop signals to itself.
    /// </summary>
    public static async Task<WebApplication> BuildAsync(ServerOptions options, string[] args, Action<ILoggingBuilder>? logging = null,
        CancellationToken cancellationToken = default, bool inProcess = false)
    {
        // The dictionaries take the longest to load: each language on a thread of its own while the host is put together.
        var loading = LoadDictionariesAsync(options);
        // The content root is the folder of the binaries, so appsettings files are found there
        // whatever the working directory is.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        // The builder has already registered the console lifetime; when one service is resolved
        // the last registration wins, so this line must come after CreateBuilder.
        if (inProcess) builder.Services.AddSingleton<IHostLifetime, InProcessLifetime>();
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = options.MaxRequestBytes);
        if (logging is not null) logging(builder.Logging);
        builder.Services.AddOpenApi(Contract.Describe);
        // The document describes numbers as the operations read them: JSON numbers only, never numbers in strings.
        builder.Services.ConfigureHttpJsonOptions(o => o.SerializerOptions.NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.Strict);
        PublicAddress.Check(options.LinksHost);
        // Host names are checked by AllowedHosts, which answers in JSON; the framework's own filter lets all through.
        builder.Services.Configure<Microsoft.AspNetCore.HostFiltering.HostFilteringOptions>(o => o.AllowedHosts = ["*"]);

        // BoardSource and DictionaryService below take the finished dictionaries, so the wait ends
        // here. A dictionary that failed to load throws at this point, before any database is
        // opened.
        var dictionaries = await loading;
        var services = builder.Services;
        // A factory, because the logger exists only once the container is built. It first runs at
        // the MigrateAsync step below, so a wrong storage provider or a missing connection string
        // surfaces there.
        services.AddSingleton<IDatabase>(sp => OpenDatabase(options, sp.GetRequiredService<ILoggerFactory>().CreateLogger("Quirdelax.Storage")));
        services.AddSingleton(options.Clock);
        services.AddSingleton(new StorageHealth(options.Clock));
        services.AddSingleton(options);
        services.AddSingleton(options.Limits);
        services.AddSingleton<RequestLimits>();
        services.AddHttpContextAccessor();
        // Version.Parse needs at least two numeric parts: "1.2" is accepted, while "1" throws and
        // ends the build.
        services.AddSingleton(new ClientVersion(Version.Parse(options.MinimumClientVersion)));
        services.AddSingleton<Push.PushHub>();
        services.AddSingleton<Push.OutboxEvents>();
        services.AddSingleton<Bots.BotAlarm>();
        // GameService reports through this wrapper, which is built over the same OutboxEvents and
        // BotAlarm singletons that the rest of the container resolves.
        services.AddSingleton<IGameEvents>(sp => new Bots.BotWakeups(sp.GetRequiredService<Push.OutboxEvents>(), sp.GetRequiredService<Bots.BotAlarm>()));
        services.AddHostedService<Push.PostgresPushListener>();
        services.AddSingleton<GameEnds>();
        services.AddSingleton<Links.ShortLinks>();
        services.AddSingleton<PublicAddress>();
        services.AddHostedService<GameEndService>();
        services.AddHostedService<GlossaryBackfillService>();
        services.AddSingleton<Bots.BotService>();
        // Hands the host the singleton registered above. Registering the type again would run a
        // second BotService, and callers resolving BotService would reach the one that is not
        // running.
        services.AddHostedService(sp => sp.GetRequiredService<Bots.BotService>());
        services.AddSingleton(new BoardSource(dictionaries, options.Boards));
        services.AddHostedService<BoardPoolWorker>();
        services.AddSingleton<IReadOnlyDictionary<string, LanguageDictionary>>(dictionaries);
        services.AddSingleton(sp => new GameService(sp.GetRequiredService<IDatabase>(), options.Clock, sp.GetRequiredService<BoardSource>(),
            PowerUpCatalogue.Bundled, sp.GetRequiredService<IGameEvents>(), options.Games.RoundLatencySeconds));
        services.AddSingleton<SessionCache>();
        services.AddSingleton<PlayerService>();
        services.AddSingleton(new Chat.BotGreetings(options.Bots.GreetingReplyChance, new Random()));
        services.AddSingleton<Chat.ChatService>();
        services.AddSingleton<IPurchaseVerifier>(new TestStorePurchases(options.Store));
        services.AddSingleton(sp => new DictionaryService(dictionaries, sp.GetRequiredService<IDatabase>(), options.Clock,
            sp.GetRequiredService<SessionCache>(), sp.GetRequiredService<RequestLimits>()));

        var app = builder.Build();
        // Migration goes first, since loading the board usage reads from the database. Both finish
        // before the app is started, so the hosted services begin on a migrated schema.
        await app.Services.GetRequiredService<IDatabase>().MigrateAsync(cancellationToken);
        await app.Services.GetRequiredService<BoardSource>().LoadUsageAsync(app.Services.GetRequiredService<IDatabase>(), cancellationToken);
        // Middleware runs in the order it is added, so ApiErrors wraps the host check, the status
        // replies and the endpoints.
        app.UseMiddleware<ApiErrors>();
        app.UseMiddleware<AllowedHosts>();
        // Replies without a body of their own (an unknown path, a wrong method) still answer in JSON.
        app.UseStatusCodePages(context => context.HttpContext.Response.ContentLength is null or 0 && !context.HttpContext.Response.HasStarted
            ? JsonReplies.ErrorAsync(context.HttpContext.Response, context.HttpContext.Response.StatusCode,
                context.HttpContext.Response.StatusCode == 405 ? "this operation takes another method" : "no such operation")
            : Task.CompletedTask);
        app.MapGet("/healthz", async (HttpContext c, IDatabase d, StorageHealth h) =>
        {
            // Readiness: a read and a rolled-back write of the database, so a balancer stops sending to a node that cannot store.
            if (await h.ProblemAsync(d, c.RequestAborted) is { } problem) await JsonReplies.ErrorAsync(c.Response, 503, problem);
            else await JsonReplies.WriteAsync(c.Response, new Dictionary<string, string> { ["status"] = "ok" });
        }).WithName("health").WithSummary("Whether the server can read and write its database").Produces<Dictionary<string, string>>()
            .Produces<Api.ErrorReply>(503);
        app.MapOpenApi("/openapi/v1.json");
        Endpoints.Map(app);
        return app;
    }

    /// <summary>
    /// The match is case-sensitive. ServerConfiguration lowercases the setting, but options built
    /// directly in code must already say "sqlite" or "postgres"; "Postgres" would reach the last
    /// arm and throw.
    /// </summary>
    private static IDatabase OpenDatabase(ServerOptions options, ILogger log) => options.StorageProvider switch
    {
        "sqlite" => new SqliteDatabase(SqlitePath(options.DataDir), log, options.MaxDatabaseMegabytes,
            options.LogCheckpointMegabytes is { } megabytes ? SqliteLogLimits.Of(megabytes) : null),
        "postgres" => new PostgresDatabase(options.ConnectionString ?? throw new InvalidOperationException("Storage:ConnectionString is required for postgres"), log),
        var other => throw new InvalidOperationException($"Storage:Provider must be sqlite or postgres, not '{other}'"),
    };

    private static async Task<Dictionary<string, LanguageDictionary>> LoadDictionariesAsync(ServerOptions options)
    {
        // ToList makes the query run at once and starts every load. Left lazy, each task would
        // start only when the loop below reached it, and the languages would load one after
        // another.
        var loads = BundledContent.Languages.Select(lang => (Lang: lang, Load: Task.Run(() => BundledContent.Dictionary(lang)))).ToList();
        var extra = options.ExtraEnglishDictionary is { } file ? Task.Run(() => DictionaryReader.Load(file)) : null;
        var dictionaries = new Dictionary<string, LanguageDictionary>();
        // The tasks already run side by side, so awaiting them in turn costs about as long as the
        // slowest one. ConfigureAwait(false) keeps the continuation off the caller's context, such
        // as a desktop's UI thread.
        foreach (var (lang, load) in loads) dictionaries[lang] = await load.ConfigureAwait(false);
        // Has to follow the loop, because it extends the bundled "en" entry and puts the result in
        // its place.
        if (extra is not null) dictionaries["en"] = dictionaries["en"].With(await extra.ConfigureAwait(false));
        return dictionaries;
    }

    private static string SqlitePath(string dataDir)
    {
        // SQLite can create its file but not the folder around it; an existing folder is left as
        // it is. A relative path is resolved against the working directory, not the content root:
        // "data" under /srv gives /srv/data/quirdelax.db.
        Directory.CreateDirectory(dataDir);
        return Path.Combine(Path.GetFullPath(dataDir), "quirdelax.db");
    }
}
