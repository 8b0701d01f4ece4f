/*
 * Assembles the web server from its options and readies its data before requests are served. Build
 * collects configuration, registers the singletons, checks the settings, then adds middleware and
 * maps the endpoints. PrepareAsync must run on the built application, since it takes the store,
 * clock and engine from its container. The store, the clock and the SchedulerStatus are shared by
 * the engine, the background loop and the health checks, so each has one instance.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.OpenApi;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Zelq.Server.Hosting.Health;
using Zelq.Server.Hosting.Settings;
using Zelq.Server.Api;
using Zelq.Server.Api.Http;
using Zelq.Server.Fairness;
using Zelq.Server.Lottery;
using Zelq.Server.Storage;

namespace Zelq.Server.Hosting;

/// <summary>Builds the one web application that serves every area.</summary>
internal static class ServerApp
{
    public static WebApplication Build(ZelqServerOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ApplicationName = "Zelq.Server", ContentRootPath = AppContext.BaseDirectory });
        // Only our own sources: a host application's appsettings.json or ASPNETCORE_ variables must not leak in.
        builder.Configuration.Sources.Clear();
        ServerConfiguration.AddSources(builder.Configuration, options);
        // Added after the other sources, because the last source wins: the key from the file
        // overrides any Keys:ManagementApiKey set in them.
        if (options.ManagementKeyFile is { } keyFile)
            builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?> { ["Keys:ManagementApiKey"] = ManagementKeyFile.ReadOrCreate(keyFile) });

        // With the default providers gone and no LoggerFactory supplied, log lines go nowhere.
        builder.Logging.ClearProviders();
#pragma warning disable CA2000 // the provider holds nothing of its own; the factory stays its owner's
        if (options.LoggerFactory is { } factory) builder.Logging.AddProvider(new ForwardingLoggerProvider(factory));
#pragma warning restore CA2000

        builder.WebHost.UseUrls(options.Url);
        var services = builder.Services;
        services.AddServerSettings();
        // Deferred until Kestrel's options are resolved, because LimitsOptions is only available
        // from the built container.
        services.AddOptions<KestrelServerOptions>().Configure<IOptions<LimitsOptions>>((k, limits) =>
        {
            k.AddServerHeader = false;
            // The largest body any area takes; each request is held to its own area's limit below.
            k.Limits.MaxRequestBodySize = limits.Value.MaxAnalyticsBodyBytes;
        });
        // When embedded, this later registration takes the place of the default console lifetime,
        // which would otherwise react to the process's shutdown signals.
        if (options.Standalone) services.Configure<ConsoleLifetimeOptions>(o => o.SuppressStatusMessages = true);
        else services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        // The engine, the loop's timers and the scheduler health check share this clock, so a
        // supplied TimeProvider moves them together.
        services.AddSingleton(options.TimeProvider ?? TimeProvider.System);
        // The factory runs at the first resolve, not here, so the storage settings are read only
        // after the container exists.
        services.AddSingleton<ILotteryStore>(sp =>
        {
            var storage = sp.GetRequiredService<IOptions<StorageOptions>>().Value;
            var logger = sp.GetRequiredService<ILoggerFactory>().CreateLogger<LotteryStore>();
            return storage.IsPostgres
                ? LotteryStore.Postgres(storage.ConnectionString, storage.Writers, logger)
                : LotteryStore.Sqlite(storage.ResolvedPath(), logger);
        });
        // The cast ties the server to LotteryStore: another ILotteryStore would throw here and
        // make the database health check report unhealthy.
        services.AddSingleton<IDrawHistoryStore>(sp => ((LotteryStore)sp.GetRequiredService<ILotteryStore>()).DrawHistory);
        services.AddSingleton<Statistics.DrawHistory>();
        services.AddSingleton(sp =>
        {
            // An empty BeaconUrl gives the engine a null beacon client. The ten seconds bound a
            // single HTTP request; BeaconTimeoutSeconds is a separate limit handed to the engine.
            var draws = sp.GetRequiredService<IOptions<DrawsOptions>>().Value;
            return new LotteryEngine(
                sp.GetRequiredService<ILotteryStore>(), sp.GetRequiredService<TimeProvider>(), sp.GetRequiredService<ILogger<LotteryEngine>>(),
                draws.BeaconUrl.Length == 0 ? null : new BeaconClient(new HttpClient { Timeout = TimeSpan.FromSeconds(10) }, draws.BeaconUrl),
                TimeSpan.FromSeconds(draws.BeaconTimeoutSeconds));
        });
        services.AddSingleton<EventCatalog>();
        services.AddSingleton<HostedSessions>();
        services.AddSingleton<HostedFunctions>();
        services.AddSingleton<SpendLimitFunctions>();
        // LotteryLoop writes to this instance and SchedulerHealthCheck reads it. Running comes
        // from the same option that registers the loop below; if the two disagreed, the health
        // check would either ignore a running loop or wait for passes that nobody makes.
        services.AddSingleton(new SchedulerStatus { Running = options.RunScheduler });
        if (options.RunScheduler) services.AddHostedService<LotteryLoop>();
        services.AddHealthChecks().AddCheck<DatabaseHealthCheck>("database").AddCheck<SchedulerHealthCheck>("scheduler");
        services.ConfigureHttpJsonOptions(o => ApiJson.Apply(o.SerializerOptions));
        services.AddOpenApi(o =>
        {
            // Nested wire records share short names (EventBody.ExtraBody, WalletEntryBody.ExtraBody): name them by their outer type too.
            o.CreateSchemaReferenceId = info => info.Type.IsNested && OpenApiOptions.CreateDefaultSchemaReferenceId(info) is { } id
                ? info.Type.DeclaringType!.Name + id
                : OpenApiOptions.CreateDefaultSchemaReferenceId(info);
            o.AddOperationTransformer<ApiOperationTransformer>();
            o.AddSchemaTransformer<OmittedNullsSchemaTransformer>();
            o.AddDocumentTransformer((document, _, _) =>
            {
                document.Info.Title = "Zelq Lottery game backend";
                document.Info.Description = "Game, hosted-service, analytics, management, offerwall and fair-draw areas. Errors answer in the area's shape: "
                    + "EndpointErrorBody (extra holds a StatusBody as JSON text) or, under /hosted/, HostedError.";
                return Task.CompletedTask;
            });
        });
        services.AddExceptionHandler<ApiExceptionHandler>();
        // Makes parameter and body binding failures throw, so they reach the exception handler
        // instead of ending as a bare 400 response.
        services.Configure<RouteHandlerOptions>(o => o.ThrowOnBadRequest = true);

        WebApplication app;
        try
        {
            // Kestrel reads its limits while the application is built.
            app = builder.Build();
        }
        catch (Exception e) when (SettingsSections.AsSettingsFailure(e) is { } failure)
        {
            throw failure;
        }
        // Checks the settings before anything is mapped. The caller has no reference to the
        // application when this throws, so it has to be disposed here; the same holds for the key
        // check that follows.
        try
        {
            SettingsSections.Check(app.Services);
        }
        catch
        {
            ((IDisposable)app).Dispose();
            throw;
        }
        try
        {
            RefuseSharedKeysBeyondLoopback(app.Services.GetRequiredService<IOptions<KeysOptions>>().Value, options.Url);
        }
        catch
        {
            ((IDisposable)app).Dispose();
            throw;
        }
        var limits = app.Services.GetRequiredService<IOptions<LimitsOptions>>().Value;
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            // Only reached if the API's own handler declined (an answer already under way).
            ExceptionHandler = context => Task.CompletedTask,
        });
        // Comes after the exception handler, which therefore also catches what this middleware
        // throws, and before the body limit and the endpoints.
        app.UseMiddleware<ApiAccessMiddleware>();
        app.Use(async (context, next) =>
        {
            // Lowers the limit before any later step reads the body, since the feature turns
            // read-only once reading has begun. Paths under /live keep Kestrel's larger maximum.
            // Whole segments are compared, so /live/x is exempt but /lively is not.
            if (!context.Request.Path.StartsWithSegments("/live", StringComparison.Ordinal)
                && context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
                limit.MaxRequestBodySize = limits.MaxBodyBytes;
            await next(context).ConfigureAwait(false);
        });

        GameApi.Map(app);
        PaypalPages.Map(app);
        HostedApi.Map(app);
        AnalyticsApi.Map(app);
        ManagementApi.Map(app);
        OfferwallApi.Map(app);
        StatisticsApi.Map(app);
        ResultsApi.Map(app);
        FairApi.Map(app);
        HealthApi.Map(app);
        // Mapped only when the diagnostics setting asks for it; otherwise the route does not
        // exist.
        if (app.Services.GetRequiredService<IOptions<DiagnosticsOptions>>().Value.PlaintextEndpoint) app.MapGet("/plaintext", () => Results.Text("Hello, World!"));
        app.MapOpenApi();
        return app;
    }

    /// <summary>The shipped default keys are public: they may guard only a server that no other machine can reach.</summary>
    private static void RefuseSharedKeysBeyondLoopback(KeysOptions keys, string urls)
    {
        if (ServerConfiguration.ListensOnLoopbackOnly(urls)) return;
        var defaults = ServerConfiguration.Defaults();
        // Either key matching its default stops the start, and the message names the first one
        // found.
        foreach (var (name, value) in new[] { ("Keys:ManagementApiKey", keys.ManagementApiKey), ("Keys:OfferwallAppHash", keys.OfferwallAppHash) })
            if (SecretCompare.Matches(value, defaults[name] ?? ""))
                throw new ServerSettingsException($"{name} is the shared default while the server listens beyond loopback; set a key of its own.");
    }

    /// <summary>Creates or migrates the database, seeds it and schedules the first events before the first request.</summary>
    public static async Task PrepareAsync(WebApplication app, CancellationToken ct)
    {
        ILotteryStore store;
        // Covers both creating the store and initializing it, so unavailable storage surfaces as a
        // settings failure whichever step meets it.
        try
        {
            store = app.Services.GetRequiredService<ILotteryStore>();
            // Has to precede seeding, which reads and writes the store.
            await store.InitializeAsync(ct).ConfigureAwait(false);
        }
        catch (StorageUnavailableException e)
        {
            throw new ServerSettingsException(e.Message, e);
        }
        var time = app.Services.GetRequiredService<TimeProvider>();
        var profile = app.Services.GetRequiredService<IOptions<ScheduleOptions>>().Value.Profile;
        var appId = app.Services.GetRequiredService<IOptions<AppOptions>>().Value.Id;
        // Scales the seeded prize pools: at a rate of 1000, the demo profile's daily pool is 1000
        // * 1000 = 1,000,000.
        var vouchersPerUnit = app.Services.GetRequiredService<IOptions<PayoutsOptions>>().Value.ExchangeRate;
        // Goes before the engine's pass so that the pass finds the profile's configurations. On a
        // restart with the same profile they are left as they are.
        await SeedData.ApplyAsync(store, profile, appId, vouchersPerUnit, time.GetUtcNow().UtcDateTime, ct).ConfigureAwait(false);
        // Runs even when RunScheduler is off. A failure here reaches the caller, whereas
        // LotteryLoop logs it and retries. The pass is not recorded in SchedulerStatus, so the
        // health check shows no last tick until the loop finishes one.
        await app.Services.GetRequiredService<LotteryEngine>().RunDueWorkAsync(ct).ConfigureAwait(false);
    }
}
