using Brisolo.Server.Accounts;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Brisolo.Server;

/// <summary>
/// ASP.NET Core health checks. <c>/health/live</c> answers while the process serves requests at all: a supervisor
/// restarts the server when it does not. <c>/health/ready</c> answers 200 once the server can take players (the
/// account database opens; on a cluster node, the node has joined the cluster) and 503 from the moment it began to
/// shut down, so a load balancer sends new players elsewhere. <c>/health</c>, the older probe, answers "ok" as before.
/// </summary>
internal static class ServerHealth
{
    private const string Ready = "ready";

    public static void Add(IServiceCollection services, bool cluster)
    {
        var checks = services.AddHealthChecks()
            .AddCheck<AccountDatabaseCheck>("account-database", tags: [Ready])
            .AddCheck<ShutdownCheck>("shutdown", tags: [Ready]);
        if (cluster)
            checks.AddCheck<Cluster.NodeJoinedCheck>("cluster-node", tags: [Ready]);
    }

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/health", () => "ok");
        app.MapHealthChecks("/health/live", new HealthCheckOptions { Predicate = _ => false });
        app.MapHealthChecks("/health/ready", new HealthCheckOptions { Predicate = check => check.Tags.Contains(Ready) });
    }

    private sealed class AccountDatabaseCheck(AccountDatabase database) : IHealthCheck
    {
        public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
        {
            try
            {
                using var connection = database.Open();
                using var command = connection.CreateCommand();
                command.CommandText = "PRAGMA user_version;";
                command.ExecuteScalar();
                return Task.FromResult(HealthCheckResult.Healthy());
            }
            catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or InvalidOperationException or IOException)
            {
                return Task.FromResult(HealthCheckResult.Unhealthy("The account database does not open.", e));
            }
        }
    }

    private sealed class ShutdownCheck(ServerShutdown shutdown) : IHealthCheck
    {
        public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default) =>
            Task.FromResult(shutdown.IsClosing ? HealthCheckResult.Unhealthy("Shutting down.") : HealthCheckResult.Healthy());
    }
}
