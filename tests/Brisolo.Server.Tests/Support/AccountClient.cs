using System.Net;
using Brisolo.Protocol.Accounts;
using static Brisolo.Server.Tests.Support.AccountServer;

namespace Brisolo.Server.Tests.Support;

/// <summary>Requests to the account service as the app sends them, through one HTTP client.</summary>
public class AccountClient(HttpClient http)
{
    public HttpClient Http { get; } = http;

    /// <summary>A POST of an URL-encoded form, in the order given.</summary>
    public Task<HttpResponseMessage> PostAsync(string path, params (string Name, string Value)[] fields) =>
        Http.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))));

    public Task<HttpResponseMessage> GetAsync(string path, params (string Name, string Value)[] fields) =>
        Http.GetAsync(fields.Length == 0
            ? path
            : path + "?" + string.Join('&', fields.Select(f => $"{Uri.EscapeDataString(f.Name)}={Uri.EscapeDataString(f.Value)}")));

    /// <summary>A coded answer: HTTP 200 and nothing but the decimal digits, as the app parses it.</summary>
    public async Task<int> PostCodeAsync(string path, params (string Name, string Value)[] fields) =>
        await CodeOf(await PostAsync(path, fields));

    public async Task<int> GetCodeAsync(string path, params (string Name, string Value)[] fields) =>
        await CodeOf(await GetAsync(path, fields));

    public Task<int> RegisterAsync(string username, string password, string email, string newsletter = "0") =>
        PostCodeAsync(AccountPaths.Register, ("token", Token(Secrets.Register)), ("pass", Digest(password)),
            ("email", email), ("is_newsletter", newsletter), ("username", username));

    public Task<int> LoginAsync(string username, string password) =>
        PostCodeAsync(AccountPaths.Login, ("token", Token(Secrets.Login)), ("pass", Digest(password)), ("username", username));

    public Task<HttpResponseMessage> GetPlayerDataAsync(string username, string password, string? token = null) =>
        PostAsync(AccountPaths.GetPlayerData, ("token", token ?? Token(Secrets.PlayerData)), ("pass", Digest(password)),
            ("username", username));

    public Task<int> GuestNameAsync(string username, string? previous = null, string? device = null, string? hash = null)
    {
        var fields = new List<(string, string)> { ("username", username), ("hash", hash ?? Secrets.GuestNameHashOf(username)) };
        if (!string.IsNullOrEmpty(previous))
            fields.Add(("prev_username", previous));
        if (device is not null)
            fields.Add(("device", device));
        return GetCodeAsync(AccountPaths.GuestName, [.. fields]);
    }

    /// <summary>Submits the page's form as a browser would: its hidden token and the given fields.</summary>
    public Task<HttpResponseMessage> SubmitPageAsync(Uri link, params (string Name, string Value)[] fields)
    {
        var token = System.Web.HttpUtility.ParseQueryString(link.Query)["token"]!;
        return Http.PostAsync(link.GetLeftPart(UriPartial.Path),
            new FormUrlEncodedContent([KeyValuePair.Create("token", token), .. fields.Select(f => KeyValuePair.Create(f.Name, f.Value))]));
    }

    /// <summary>The code of an answer, which must be HTTP 200 with nothing but decimal digits, as the app parses it.</summary>
    public static async Task<int> CodeOf(HttpResponseMessage response)
    {
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"HTTP {(int)response.StatusCode}: {body}");
        Assert.Matches("^[0-9]+$", body);
        return int.Parse(body);
    }
}
