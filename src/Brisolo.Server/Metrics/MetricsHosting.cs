using System.Diagnostics.Metrics;
using Brisolo.Server.Accounts;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using OpenTelemetry.Metrics;

namespace Brisolo.Server.Metrics;

/// <summary>
/// With <c>Metrics:Enabled</c>: OpenTelemetry collects the server's meters, the runtime's and ASP.NET Core's (Kestrel,
/// HTTP, SignalR connections, rate limiting), and Orleans' on a cluster node, and serves them at <c>/metrics</c> for
/// Prometheus to scrape; with <c>Metrics:Url</c> only on that address.
/// </summary>
internal static class MetricsHosting
{
    public const string Path = "/metrics";

    public static void Add(IServiceCollection services, MetricsSettings settings)
    {
        if (!settings.Enabled)
            return;
        services.AddOpenTelemetry().WithMetrics(metrics => metrics
            .AddMeter(ServerMetrics.MeterName, AccountPasswords.MeterName, "Microsoft.Orleans")
            .AddRuntimeInstrumentation()
            .AddAspNetCoreInstrumentation()
            .AddPrometheusExporter());
        services.ConfigureOpenTelemetryMeterProvider((provider, metrics) => metrics.AddView(OnlyOwnMeters(provider.GetRequiredService<IMeterFactory>())));
    }

    /// <summary>
    /// The meters are found by name in the whole process; those another server's services made (in tests and
    /// benchmarks several servers share a process) would add that server's figures to this one's.
    /// </summary>
    private static Func<Instrument, MetricStreamConfiguration?> OnlyOwnMeters(IMeterFactory own) =>
        instrument => instrument.Meter.Scope is IMeterFactory maker && maker != own ? MetricStreamConfiguration.Drop : null;

    /// <summary>The port of <see cref="MetricsSettings.Url"/>; null when the scrape answers everywhere.</summary>
    /// <exception cref="InvalidSettingException">The address is not an http or https address.</exception>
    public static int? OwnPort(MetricsSettings settings)
    {
        if (!settings.Enabled || string.IsNullOrWhiteSpace(settings.Url))
            return null;
        if (!Uri.TryCreate(settings.Url, UriKind.Absolute, out var url) || url.Scheme is not ("http" or "https"))
            throw new InvalidSettingException("Metrics:Url", $"\"{settings.Url}\" is no address such as http://10.0.0.5:9464");
        return url.Port;
    }

    public static void Map(WebApplication app, MetricsSettings settings, int? ownPort)
    {
        if (!settings.Enabled)
            return;
        if (ownPort is { } port)
        {
            // By the port the connection came in on, not by its Host header, which a client writes.
            app.Use((context, next) =>
                context.Request.Path.StartsWithSegments(Path) && context.Connection.LocalPort != port
                    ? Results.NotFound().ExecuteAsync(context)
                    : next(context));
        }

        app.MapPrometheusScrapingEndpoint(Path);
    }
}
