using System.Collections.Concurrent;
using Brisolo.Protocol.Accounts;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Brisolo.Game.Tests.Accounts;

/// <summary>
/// Stands between a device and the real account service on a loopback port and passes every request on, except that
/// the next request to a path can be held: before the service sees it, or after the service answered it and before
/// the device gets the answer. So a test decides in which order the service handles two requests and the device hears
/// of them, which otherwise the thread pool and the network decide.
/// </summary>
internal sealed class AccountRelay : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly HttpClient http = new();
    private readonly ConcurrentDictionary<string, Hold> holds = new(StringComparer.Ordinal);
    private readonly ConcurrentBag<Hold> armed = [];

    private AccountRelay(WebApplication app) => this.app = app;

    /// <summary>The base URL to give a device (its setting "AccountBaseUrl").</summary>
    public string BaseUrl => app.Urls.First().TrimEnd('/') + AccountPaths.BasePath;

    public static async Task<AccountRelay> StartAsync(string serviceBaseUrl)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var relay = new AccountRelay(builder.Build());
        relay.app.Map(AccountPaths.BasePath + "{**path}", (HttpContext context, string path) => relay.PassOn(context, serviceBaseUrl, path));
        await relay.app.StartAsync();
        return relay;
    }

    /// <summary>The next request to <paramref name="path"/> reaches the service only once the hold is released.</summary>
    public Hold HoldRequest(string path) => Arm(path, beforeService: true);

    /// <summary>The next request to <paramref name="path"/> is handled by the service at once; its answer reaches the
    /// device only once the hold is released.</summary>
    public Hold HoldAnswer(string path) => Arm(path, beforeService: false);

    private Hold Arm(string path, bool beforeService)
    {
        var hold = new Hold(beforeService);
        if (!holds.TryAdd(path, hold)) throw new InvalidOperationException($"{path} is held already");
        armed.Add(hold);
        return hold;
    }

    private async Task PassOn(HttpContext context, string serviceBaseUrl, string path)
    {
        var hold = holds.TryRemove(path, out var h) ? h : null;
        if (hold is { BeforeService: true }) await hold.Wait();

        var request = new HttpRequestMessage(new HttpMethod(context.Request.Method), serviceBaseUrl + path + context.Request.QueryString);
        if (context.Request.ContentType is { } type)
        {
            using var body = new MemoryStream();
            await context.Request.Body.CopyToAsync(body);
            request.Content = new ByteArrayContent(body.ToArray());
            request.Content.Headers.TryAddWithoutValidation("Content-Type", type);
        }
        using var answer = await http.SendAsync(request);
        var bytes = await answer.Content.ReadAsByteArrayAsync();

        if (hold is { BeforeService: false }) await hold.Wait();
        context.Response.StatusCode = (int)answer.StatusCode;
        if (answer.Content.Headers.ContentType is { } answerType) context.Response.ContentType = answerType.ToString();
        await context.Response.Body.WriteAsync(bytes);
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var hold in armed) hold.Release();
        await app.DisposeAsync();
        http.Dispose();
    }

    /// <summary>One held request: <see cref="Reached"/> once it got as far as it may, and on its way again after
    /// <see cref="Release"/>.</summary>
    internal sealed class Hold(bool beforeService)
    {
        private readonly TaskCompletionSource reached = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly TaskCompletionSource released = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public bool BeforeService { get; } = beforeService;
        public bool Reached => reached.Task.IsCompleted;

        public void Release() => released.TrySetResult();

        public Task Wait()
        {
            reached.TrySetResult();
            return released.Task;
        }
    }
}
