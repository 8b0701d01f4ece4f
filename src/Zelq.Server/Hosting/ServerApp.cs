using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Zelq.Server.Api;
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
        var settings = ServerSettings.From(builder.Configuration);
        settings.Validate();
        if (!ScheduleProfiles.IsKnown(settings.ScheduleProfile))
            throw new InvalidOperationException($"Schedule:Profile '{settings.ScheduleProfile}' is unknown; use 'demo', 'standard' or 'fast'.");

        builder.Logging.ClearProviders();
        if (options.LoggerFactory is { } factory) builder.Logging.AddProvider(new ForwardingLoggerProvider(factory));

        builder.WebHost.UseUrls(options.Url);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // The largest body any area takes; each request is held to its own area's limit below.
            k.Limits.MaxRequestBodySize = settings.MaxAnalyticsBodyBytes;
        });

        var services = builder.Services;
        services.AddSingleton(settings);
        services.AddSingleton(options.TimeProvider ?? TimeProvider.System);
        services.AddSingleton<ILotteryStore>(sp => new SqliteLotteryStore(settings.ResolvedStoragePath, sp.GetRequiredService<ILoggerFactory>().CreateLogger<SqliteLotteryStore>()));
        services.AddSingleton<IDrawHistoryStore>(_ => new SqliteDrawHistoryStore(settings.ResolvedStoragePath));
        services.AddSingleton<Statistics.DrawHistory>();
        services.AddSingleton<LotteryEngine>();
        services.AddSingleton<EventCatalog>();
        services.AddSingleton<HostedSessions>();
        services.AddSingleton<HostedFunctions>();
        services.AddSingleton<SpendLimitFunctions>();
        if (options.RunScheduler) services.AddHostedService<LotteryLoop>();
        services.AddOpenApi();

        var app = builder.Build();
        app.Use(async (context, next) =>
        {
            if (!context.Request.Path.StartsWithSegments("/live", StringComparison.Ordinal)
                && context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
                limit.MaxRequestBodySize = settings.MaxBodyBytes;
            await next(context).ConfigureAwait(false);
        });

        GameApi.Map(app, settings);
        PaypalPages.Map(app);
        HostedApi.Map(app);
        AnalyticsApi.Map(app);
        ManagementApi.Map(app, settings);
        OfferwallApi.Map(app, settings);
        StatisticsApi.Map(app, settings);
        ResultsApi.Map(app, settings);
        app.MapGet("/health", () => Results.Json(new { status = "ok" }));
        if (settings.PlaintextEndpoint) app.MapGet("/plaintext", () => Results.Text("Hello, World!"));
        app.MapOpenApi();
        return app;
    }

    /// <summary>Creates or migrates the database, seeds it and schedules the first events before the first request.</summary>
    public static async Task PrepareAsync(WebApplication app, CancellationToken ct)
    {
        var store = app.Services.GetRequiredService<ILotteryStore>();
        await store.InitializeAsync(ct).ConfigureAwait(false);
        var time = app.Services.GetRequiredService<TimeProvider>();
        await SeedData.ApplyAsync(store, app.Services.GetRequiredService<ServerSettings>(), time.GetUtcNow().UtcDateTime, ct).ConfigureAwait(false);
        await app.Services.GetRequiredService<LotteryEngine>().RunDueWorkAsync(ct).ConfigureAwait(false);
    }
}
