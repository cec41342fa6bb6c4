using System.Net.Http;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Services;

namespace Brisolo.Platform.Web;

/// <summary>A web request in flight. A routine waits for it with <c>yield return request.Wait()</c>; the outcome is set on the main thread.</summary>
public sealed class WebRequest
{
    public bool IsDone { get; private set; }
    public bool Succeeded { get; private set; }
    /// <summary>The answer text; empty on failure.</summary>
    public string Text { get; private set; } = "";
    public string Error { get; private set; } = "";
    public int StatusCode { get; private set; }

    public WaitUntil Wait() => new(() => IsDone);

    internal void Finish(bool ok, string text, string error, int status)
    {
        Succeeded = ok;
        Text = text;
        Error = error;
        StatusCode = status;
        IsDone = true;
    }
}

/// <summary>GET with a query string and POST of an URL-encoded form; timeouts and failures reach the caller as failures.</summary>
/// <param name="serverReady">Awaited before each request is sent (<see cref="Device.ServerReady"/>).</param>
/// <param name="trust">Which https servers to believe; the system's roots alone by default.</param>
public sealed class WebRequests(MainThreadQueue mainThread, Logger log, Func<Task> serverReady, Net.ServerTrust? trust = null) : IDisposable
{
    private readonly HttpClient http = new((trust ?? new Net.ServerTrust()).NewHandler()) { Timeout = TimeSpan.FromSeconds(15) };

    /// <param name="timeout">Shorter than the default where the player waits for the answer.</param>
    public WebRequest Get(string url, IReadOnlyDictionary<string, string>? query = null, TimeSpan? timeout = null)
    {
        var full = query is { Count: > 0 } ? url + (url.Contains('?') ? "&" : "?") + new FormUrlEncodedContent(query).ReadAsStringAsync().Result : url;
        return Send(async () =>
        {
            using var deadline = new CancellationTokenSource(timeout ?? http.Timeout);
            return await http.GetAsync(full, deadline.Token);
        }, url);
    }

    public WebRequest PostForm(string url, IReadOnlyDictionary<string, string> form) =>
        Send(() => http.PostAsync(url, new FormUrlEncodedContent(form)), url);

    private WebRequest Send(Func<Task<HttpResponseMessage>> send, string urlForLog)
    {
        var request = new WebRequest();
        _ = Task.Run(async () =>
        {
            await serverReady();
            try
            {
                using var response = await send();
                var text = await response.Content.ReadAsStringAsync();
                var status = (int)response.StatusCode;
                if (!response.IsSuccessStatusCode) log.Warning($"Web request to {urlForLog} answered {status}");
                mainThread.Post(() => request.Finish(response.IsSuccessStatusCode, response.IsSuccessStatusCode ? text : "", response.IsSuccessStatusCode ? "" : $"HTTP {status}", status));
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException)
            {
                log.Warning($"Web request to {urlForLog} failed: {e.Message}{(e.InnerException is { } inner ? $" ({inner.Message})" : "")}");
                mainThread.Post(() => request.Finish(false, "", e.Message, 0));
            }
        });
        return request;
    }

    public void Dispose() => http.Dispose();
}
