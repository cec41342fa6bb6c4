using Brisolo.Protocol.Accounts;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Primitives;
using static Brisolo.Server.Accounts.AccountRateLimiting;

namespace Brisolo.Server.Accounts;

/// <summary>The account web service's paths under <see cref="AccountPaths.BasePath"/>, with their methods and limits.</summary>
internal static class AccountEndpoints
{
    /// <summary>Far above any form the app sends; a larger body is refused before it is read.</summary>
    public const long MaxBodyBytes = 16 * 1024;

    public static void Map(IEndpointRouteBuilder app)
    {
        var account = app.MapGroup(AccountPaths.BasePath.TrimEnd('/'));

        Post(account, AccountPaths.Login, LimitGroup.Login, (s, f, c) => s.Login(f, c));
        Post(account, AccountPaths.Register, LimitGroup.Register, (s, f, c) => s.Register(f, c));
        Post(account, AccountPaths.GetPlayerData, LimitGroup.Profile, (s, f, c) => s.GetPlayerData(f, c));
        Post(account, AccountPaths.UpdatePlayerData, LimitGroup.Profile, (s, f, c) => s.UpdatePlayerData(f, c));
        Post(account, AccountPaths.UpdateAvatars, LimitGroup.Profile, (s, f, c) => s.UpdateAvatars(f, c));
        Post(account, AccountPaths.Delete, LimitGroup.Profile, (s, f, c) => s.RequestDeletion(f, c));

        Get(account, AccountPaths.PasswordRecovery, LimitGroup.Recovery, (s, f, c) => s.RecoverPassword(f, c.Aborted));
        Get(account, AccountPaths.UsernameRecovery, LimitGroup.Recovery, (s, f, c) => s.RecoverUsername(f, c.Aborted));
        Get(account, AccountPaths.GuestName, LimitGroup.GuestName, (s, f, _) => Task.FromResult(s.SetGuestName(f)));
        Get(account, AccountPaths.UsernameExists, LimitGroup.GuestName, (s, f, _) => Task.FromResult(s.UsernameExists(f)));
        account.MapGet("/" + AccountPaths.Push, (AccountService s, HttpContext c) => s.PushAsync(Reader(c.Request.Query), CallerOf(c).Address))
            .RequireRateLimiting(PolicyName(LimitGroup.Push));
        account.MapGet("/" + AccountPaths.News, (AccountService s, HttpContext c) => s.News(c.RequestAborted));
        account.MapGet("/" + AccountPaths.Version, (AccountService s) => s.Version());

        Get(account, AccountPaths.PasswordResetPage, LimitGroup.Pages, (s, f, _) => Task.FromResult(s.ResetPage(f("token"))));
        Post(account, AccountPaths.PasswordResetPage, LimitGroup.Pages, (s, f, c) => s.ResetPassword(f, c));
        Get(account, AccountPaths.DeleteAccountPage, LimitGroup.Pages, (s, f, _) => Task.FromResult(s.DeletePage(f("token"))));
        Post(account, AccountPaths.DeleteAccountPage, LimitGroup.Pages, (s, f, _) => Task.FromResult(s.DeleteAccount(f)));
    }

    private static void Get(RouteGroupBuilder group, string path, LimitGroup limit,
        Func<AccountService, Fields, Caller, Task<IResult>> handle) =>
        group.MapGet("/" + path, (AccountService service, HttpContext context) =>
                handle(service, Reader(context.Request.Query), CallerOf(context)))
            .RequireRateLimiting(PolicyName(limit));

    private static void Post(RouteGroupBuilder group, string path, LimitGroup limit,
        Func<AccountService, Fields, Caller, Task<IResult>> handle) =>
        group.MapPost("/" + path, async (AccountService service, HttpContext context) =>
                await ReadFormAsync(context) is { } form
                    ? await handle(service, Reader(form), CallerOf(context))
                    : AccountService.Code(AccountAnswers.Refused))
            .RequireRateLimiting(PolicyName(limit));

    private static Caller CallerOf(HttpContext context) =>
        new(Connections.AddressKey.Of(context.Connection.RemoteIpAddress), context.RequestAborted);

    private static async Task<IFormCollection?> ReadFormAsync(HttpContext context)
    {
        // The server's own limit also covers a body sent without Content-Length. The feature turns
        // read-only once reading has begun, so this must come before the form is read.
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
            size.MaxRequestBodySize = MaxBodyBytes;
        // A missing Content-Length compares as false and passes here. A declared 16384 bytes
        // passes, 16385 does not.
        if (!context.Request.HasFormContentType || context.Request.ContentLength > MaxBodyBytes)
            return null;
        try
        {
            return await context.Request.ReadFormAsync(context.RequestAborted);
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or IOException)
        {
            return null;
        }
    }

    private static Fields Reader(IEnumerable<KeyValuePair<string, StringValues>> source)
    {
        var values = source.ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);
        // A repeated name (a=1&a=2) has Count 2 and reads as null, just like a missing one; "a="
        // yields an empty string. Names must match in case.
        return name => values.TryGetValue(name, out var value) && value.Count == 1 ? value[0] : null;
    }
}
