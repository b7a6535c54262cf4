using System.Diagnostics.Metrics;
using Prometheus;

namespace PacketTiles.Server.Metrics;

/// <summary>The metrics' services, and the branch of the pipeline that serves them on their own port.</summary>
internal static class MetricsSetup
{
    public static IServiceCollection AddServerMetrics(this IServiceCollection services, MetricsListener listener)
    {
        services.AddSingleton(listener);
        services.AddSingleton(sp => new MetricsRegistry(sp.GetRequiredService<IMeterFactory>(), listener.Listens));
        services.AddSingleton<StorageMetrics>();
        services.AddSingleton<RewardMetrics>();
        services.AddSingleton<RequestMetrics>();
        return services;
    }

    /// <summary>First in the pipeline: a request on a metrics port gets /metrics or 404 and reaches nothing else.</summary>
    public static void UseMetricsListener(this WebApplication app)
    {
        var listener = app.Services.GetRequiredService<MetricsListener>();
        if (!listener.Listens)
        {
            return;
        }
        var registry = app.Services.GetRequiredService<MetricsRegistry>().Registry;
        // every counter is there from the first scrape, at 0, not from its first event on
        _ = app.Services.GetRequiredService<StorageMetrics>();
        _ = app.Services.GetRequiredService<RewardMetrics>();
        _ = app.Services.GetRequiredService<RequestMetrics>();
        app.MapWhen(http => listener.Ports.Contains(http.Connection.LocalPort), metrics =>
        {
            metrics.UseMetricServer("/metrics", registry);
            metrics.Run(http =>
            {
                http.Response.StatusCode = StatusCodes.Status404NotFound;
                return Task.CompletedTask;
            });
        });
    }
}
