using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;
using PacketTiles.Server.OperatorConsole;
using PacketTiles.Server.Documents;
using PacketTiles.Server.Economy;
using PacketTiles.Server.Endpoints;
using PacketTiles.Server.Metrics;
using PacketTiles.Server.Options;
using PacketTiles.Server.Policies;
using PacketTiles.Server.Reports;
using PacketTiles.Server.Security;
using PacketTiles.Server.Storage;

namespace PacketTiles.Server.Hosting;

/// <summary>Builds the server application: settings, services, middleware and the endpoint groups.</summary>
internal static class ServerApp
{
    public const string DefaultUrl = "http://127.0.0.1:5317";

    /// <summary>The exit code of a server whose storage stopped for good: a supervisor restarts it, and it recovers from what is on disk.</summary>
    public const int ExitStorageStopped = 3;

    /// <summary>Short command-line switches for the common settings.</summary>
    private static readonly Dictionary<string, string> Switches = new(StringComparer.Ordinal)
    {
        ["--data-dir"] = "Server:DataDir",
        ["--storage"] = "Server:Storage",
        ["--connection"] = "Server:Connection",
        ["--public-base"] = "Server:PublicBaseUrl",
        ["--admin-token"] = "Security:AdminToken",
    };

    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? customize = null, string? contentRoot = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ApplicationName = typeof(ServerApp).Assembly.GetName().Name,
            ContentRootPath = contentRoot,
        });
        builder.Configuration.AddCommandLine(args, Switches);
        customize?.Invoke(builder);
        if (string.IsNullOrEmpty(builder.Configuration["urls"]) && string.IsNullOrEmpty(builder.Configuration["Kestrel:Endpoints:Http:Url"]))
        {
            builder.WebHost.UseUrls(DefaultUrl);
        }
        var metrics = MetricsListener.AddTo(builder, builder.Configuration["urls"] ?? DefaultUrl);
        if (string.IsNullOrWhiteSpace(builder.Configuration["AllowedHosts"]))
        {
            var urls = new[] { builder.Configuration["urls"] ?? DefaultUrl }
                .Concat(builder.Configuration.GetSection("Kestrel:Endpoints").GetChildren().Select(e => e["Url"] ?? ""));
            builder.Configuration["AllowedHosts"] = AllowedHosts.Of(urls, builder.Configuration[$"{ServerOptions.Section}:PublicBaseUrl"]);
        }
        else if (metrics.Listens && builder.Configuration["AllowedHosts"] != "*")
        {
            // Prometheus names the metrics address as its host
            builder.Configuration["AllowedHosts"] += ";" + AllowedHosts.Of([metrics.Urls], null);
        }
        AddServices(builder.Services);
        builder.Services.AddServerMetrics(metrics);

        var app = builder.Build();
        CheckSettings(app.Services);
        app.UseMetricsListener();
        // here rather than before the metrics' branch, where the framework would put it
        app.UseRouting();
        // first: every limit below keys on the client's address, and the cookies' Secure flag follows the scheme
        app.UseForwardedHeaders();
        app.UseHsts();
        app.UseExceptionHandler();
        RefusalCounter.UseRefusalCounter(app);
        app.UseRateLimiter();
        UseOperatorMiddleware(app);
        app.MapHealth();
        app.MapConfigDocuments();
        app.MapToolkit();
        app.MapReward();
        app.MapReports();
        app.MapAdmin(app.Services.GetRequiredService<IOptions<SecurityOptions>>().Value.AdminToken);
        app.MapConsole();
        return app;
    }

    /// <summary>
    /// The operators' sessions, forms and pages only where operators are, the console and the admin API: the
    /// reward routes need none of it.
    /// </summary>
    private static void UseOperatorMiddleware(IApplicationBuilder app) => app.UseWhen(IsForOperators, operators =>
    {
        operators.UseConsoleHeaders();
        operators.UseConsoleHttpsOnly();
        operators.UseConsoleRefusalPage();
        operators.UseAuthentication();
        operators.UseAuthorization();
        operators.UseAntiforgery();
        // the host adds authentication and authorization to the whole pipeline unless it sees them added: the
        // marks these middlewares left on the branch tell it they were
        foreach (var (key, value) in operators.Properties.Where(p => !app.Properties.ContainsKey(p.Key)).ToList())
        {
            app.Properties[key] = value;
        }
    });

    private static bool IsForOperators(HttpContext http) =>
        http.Request.Path.StartsWithSegments(ConsoleSession.BasePath) || http.Request.Path.StartsWithSegments(AdminEndpoints.BasePath);

    /// <summary>
    /// Every section at once, before anything is opened or made from them (the anti-forgery middleware makes
    /// the key ring as it is added), so that a wrong setting is named first.
    /// </summary>
    private static void CheckSettings(IServiceProvider services)
    {
        try
        {
            _ = services.GetRequiredService<IOptions<ServerOptions>>().Value;
            _ = services.GetRequiredService<IOptions<EconomyOptions>>().Value;
            _ = services.GetRequiredService<IOptions<LimitsOptions>>().Value;
        }
        catch (OptionsValidationException ex)
        {
            throw new InvalidOperationException("settings refused: " + ex.Message, ex);
        }
        if (services.GetRequiredService<IOptions<ServerOptions>>().Value.SimulatesClock
            && string.IsNullOrWhiteSpace(services.GetRequiredService<IOptions<SecurityOptions>>().Value.AdminToken))
        {
            // nothing but the admin API moves a simulated clock
            throw new InvalidOperationException("settings refused: Server:Clock=simulated needs Security:AdminToken");
        }
    }

    private static void AddServices(IServiceCollection services)
    {
        services.AddOptions<ServerOptions>().BindConfiguration(ServerOptions.Section).ValidateOnStart();
        services.AddOptions<EconomyOptions>().BindConfiguration(EconomyOptions.Section).ValidateOnStart();
        services.AddOptions<LimitsOptions>().BindConfiguration(LimitsOptions.Section).ValidateOnStart();
        services.AddSingleton<IValidateOptions<ServerOptions>, ServerOptionsValidation>();
        services.AddSingleton<IValidateOptions<EconomyOptions>, EconomyOptionsValidation>();
        services.AddSingleton<IValidateOptions<LimitsOptions>, LimitsOptionsValidation>();
        services.AddOptions<SecurityOptions>().BindConfiguration(SecurityOptions.Section);
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton(sp => new EconomyClock(sp.GetRequiredService<TimeProvider>(),
            sp.GetRequiredService<IOptions<ServerOptions>>().Value.SimulatesClock));
        services.AddSingleton<IStore>(CreateStore);
        services.AddSingleton(sp =>
        {
            var server = sp.GetRequiredService<IOptions<ServerOptions>>().Value;
            var security = sp.GetRequiredService<IOptions<SecurityOptions>>().Value;
            return new PersonalDataProtector(PersonalDataProtector.LoadKey(security.DataKey, server.ResolveDataDir(), server.UsesPostgres,
                sp.GetRequiredService<ILogger<PersonalDataProtector>>()));
        });
        services.AddForwardedHeaders();
        services.AddSharedDataProtection();
        services.AddConsoleSession();
        services.AddRazorComponents();
        services.AddSingleton<DocumentStore>();
        services.AddSingleton<PacketDraw>();
        services.AddSingleton(sp => new CommittedPlayers(sp.GetRequiredService<IOptions<ServerOptions>>().Value.PlayerViewSize));
        services.AddSingleton<RewardService>();
        services.AddSingleton<AdminService>();
        services.AddSingleton<EconomyClockControl>();
        services.AddSingleton<Simulations>();
        services.AddSingleton<EconomyReport>();
        services.AddSingleton<ReportCollector>();
        services.AddSingleton<AdminThrottle>();
        services.AddExceptionHandler<ErrorHandler>();
        services.AddProblemDetails();
        services.AddRateLimits();
        services.Configure<Microsoft.AspNetCore.Server.Kestrel.Core.KestrelServerOptions>(kestrel =>
            kestrel.Limits.MaxRequestBodySize = 4 * 1024 * 1024);
    }

    private static IStore CreateStore(IServiceProvider sp)
    {
        var options = sp.GetRequiredService<IOptions<ServerOptions>>().Value;
        var clock = sp.GetRequiredService<EconomyClock>();
        if (options.UsesPostgres)
        {
            if (string.IsNullOrWhiteSpace(options.Connection))
            {
                throw new InvalidOperationException("--storage postgres needs --connection (Server:Connection)");
            }
            return new PostgresStore(options.Connection, options.PostgresWriters, options.MaxBatch, clock,
                sp.GetRequiredService<ILogger<PostgresStore>>(), sp.GetRequiredService<StorageMetrics>());
        }
        if (!string.Equals(options.Storage, "sqlite", StringComparison.OrdinalIgnoreCase))
        {
            throw new InvalidOperationException($"unknown storage '{options.Storage}': use sqlite or postgres");
        }
        // one writer sees every change here, so committed players may be kept in memory; other instances write to PostgreSQL
        var committed = sp.GetRequiredService<CommittedPlayers>();
        return new SqliteStore(options.ResolveDataDir(), options.MaxBatch, clock, sp.GetRequiredService<ILogger<SqliteStore>>(),
            sp.GetService<WalFlush>(), sp.GetRequiredService<StorageMetrics>(), committed.Watch() ? committed : null);
    }

    /// <summary>
    /// Before the first request: opens the database (running migrations), checks the data key against it,
    /// writes the default documents, brings the reports within their budget.
    /// </summary>
    public static async Task PrepareAsync(WebApplication app)
    {
        var store = app.Services.GetRequiredService<IStore>();
        await EconomyClockControl.PrepareAsync(store, app.Services.GetRequiredService<EconomyClock>());
        await DataKeyCheck.VerifyAsync(store, app.Services.GetRequiredService<PersonalDataProtector>());
        await app.Services.GetRequiredService<DocumentStore>().InitializeAsync();
        await app.Services.GetRequiredService<ReportCollector>().PruneAsync();
    }

    /// <summary>Runs until shut down, or until the storage stops for good (then with <see cref="ExitStorageStopped"/>, else 0).</summary>
    public static async Task<int> RunAsync(WebApplication app)
    {
        var stopped = app.Services.GetRequiredService<IStore>().Stopped;
        _ = stopped.ContinueWith(_ => app.Lifetime.StopApplication(), CancellationToken.None,
            TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        await app.RunAsync();
        return stopped.IsCompleted ? ExitStorageStopped : 0;
    }
}
