using System.Threading.RateLimiting;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging;

namespace Brisolo.Server.Connections;

/// <summary>
/// Bounds the call rate of every connection of both hubs with a token bucket. A connection that
/// exhausts its burst is closed: silently dropping some of its calls would leave its room out of step.
/// </summary>
internal sealed class CallRateFilter : IHubFilter, IDisposable
{
    private static readonly TimeSpan Period = TimeSpan.FromMilliseconds(100);

    private readonly PartitionedRateLimiter<string> _limiter;
    private readonly ILogger<CallRateFilter> _log;

    public CallRateFilter(ServerLimits limits, ILogger<CallRateFilter> log)
    {
        _log = log;
        var bucket = new TokenBucketRateLimiterOptions
        {
            TokenLimit = Math.Max(1, limits.CallBurst),
            TokensPerPeriod = Math.Max(1, (int)Math.Ceiling(limits.CallsPerSecond * Period.TotalSeconds)),
            ReplenishmentPeriod = Period,
            AutoReplenishment = false, // the partitioned limiter replenishes all buckets on one timer
            QueueLimit = 0,
        };
        _limiter = PartitionedRateLimiter.Create<string, string>(id => RateLimitPartition.GetTokenBucketLimiter(id, _ => bucket));
    }

    public async ValueTask<object?> InvokeMethodAsync(
        HubInvocationContext invocationContext, Func<HubInvocationContext, ValueTask<object?>> next)
    {
        var context = invocationContext.Context;
        using (var lease = _limiter.AttemptAcquire(context.ConnectionId))
        {
            if (!lease.IsAcquired)
            {
                // Every hub attaches its connection when it opens; calls already on their way when it closes come
                // here too, and one line is enough.
                var connection = ClientConnection.Of(context);
                if (connection is null)
                    context.Abort();
                if (connection?.Drop("exceeded its call rate") ?? true)
                    _log.LogWarning("Connection {Connection} exceeded its call rate; closing it", (object?)connection ?? context.ConnectionId);
                throw new HubException("Too many calls.");
            }
        }

        return await next(invocationContext);
    }

    public void Dispose() => _limiter.Dispose();
}
