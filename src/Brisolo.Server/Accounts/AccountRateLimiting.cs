using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;

namespace Brisolo.Server.Accounts;

/// <summary>The endpoint groups that share a limit.</summary>
internal enum LimitGroup
{
    Login,
    Register,
    Profile,
    GuestName,
    Recovery,
    Pages,
    Push,
}

/// <summary>
/// Limits per client address, as ASP.NET Core rate-limiting policies on the endpoints, and for the groups with a
/// <see cref="NamedRateLimit"/> limits per user name, which only the endpoint knows once it has read the request.
/// Either refusal is HTTP 429.
/// </summary>
internal sealed class AccountRateLimiting : IDisposable
{
    private readonly Dictionary<LimitGroup, PartitionedRateLimiter<string>> _perName = [];
    private readonly Metrics.ServerMetrics _metrics;

    public AccountRateLimiting(AccountRateLimits limits, Metrics.ServerMetrics metrics)
    {
        _metrics = metrics;
        foreach (var group in Enum.GetValues<LimitGroup>())
        {
            if (LimitOf(limits, group) is NamedRateLimit limit)
                _perName[group] = PartitionedRateLimiter.Create<string, string>(name => Partition(name, limit.PerName, limit.WindowSeconds));
        }
    }

    /// <summary>
    /// Built from the enum member's name, for example "account-Login", so renaming a member renames
    /// its policy.
    /// </summary>
    public static string PolicyName(LimitGroup group) => "account-" + group;

    public static void AddPolicies(IServiceCollection services, AccountRateLimits limits) =>
        services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = (context, _) =>
            {
                var policy = context.HttpContext.GetEndpoint()?.Metadata.GetMetadata<EnableRateLimitingAttribute>()?.PolicyName;
                var group = Enum.GetValues<LimitGroup>().Where(g => PolicyName(g) == policy).Select(MetricName).FirstOrDefault() ?? "account";
                context.HttpContext.RequestServices.GetRequiredService<Metrics.ServerMetrics>().RateLimited(group);
                return ValueTask.CompletedTask;
            };
            foreach (var group in Enum.GetValues<LimitGroup>())
            {
                var limit = LimitOf(limits, group);
                o.AddPolicy(PolicyName(group), context =>
                    Partition(Connections.AddressKey.Of(context.Connection.RemoteIpAddress), limit.PerAddress, limit.WindowSeconds));
            }
        });

    /// <summary>Takes one request of <paramref name="group"/> for <paramref name="key"/>; false when its limit is spent.</summary>
    public bool TryTake(LimitGroup group, string key)
    {
        using var lease = _perName[group].AttemptAcquire(key);
        if (!lease.IsAcquired)
            _metrics.RateLimited(MetricName(group));
        return lease.IsAcquired;
    }

    /// <summary>The group as the refusals' metric names it: "login", "register", "guestname" and so on.</summary>
    public static string MetricName(LimitGroup group) => group.ToString().ToLowerInvariant();

    public void Dispose()
    {
        foreach (var limiter in _perName.Values)
            limiter.Dispose();
    }

    /// <summary>
    /// Zero or fewer permits means no limit, as for NameCheck's default PerAddress of 0. Otherwise
    /// a 60-second window moves in six steps of 10 seconds, and with no queue a request over the
    /// limit fails at once.
    /// </summary>
    private static RateLimitPartition<string> Partition(string key, int permits, int windowSeconds) =>
        permits <= 0
            ? RateLimitPartition.GetNoLimiter(key)
            : RateLimitPartition.GetSlidingWindowLimiter(key, _ => new SlidingWindowRateLimiterOptions
            {
                PermitLimit = permits,
                Window = TimeSpan.FromSeconds(Math.Max(1, windowSeconds)),
                SegmentsPerWindow = 6,
                QueueLimit = 0,
                AutoReplenishment = true,
            });

    private static RateLimit LimitOf(AccountRateLimits limits, LimitGroup group) => group switch
    {
        LimitGroup.Login => limits.Login,
        LimitGroup.Register => limits.Register,
        LimitGroup.Profile => limits.Profile,
        LimitGroup.GuestName => limits.GuestName,
        LimitGroup.Recovery => limits.Recovery,
        LimitGroup.Pages => limits.Pages,
        LimitGroup.Push => limits.Push,
        _ => throw new ArgumentOutOfRangeException(nameof(group)),
    };
}
