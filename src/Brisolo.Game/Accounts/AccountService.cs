using System.Collections;
using System.Globalization;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using Brisolo.Platform.Web;

namespace Brisolo.Game.Accounts;

/// <summary>Where the account service is and how its answers read: the base URL (our own server's "/account/" unless a
/// setting names another), the endpoint tokens, and the decimal answer codes.</summary>
public static class AccountService
{
    public const string BaseUrlKey = "AccountBaseUrl";

    public static string BaseUrl(Device device) =>
        device.Shell.Setting(BaseUrlKey, device.Network.DefaultServerUrl.TrimEnd('/') + Brisolo.Protocol.Accounts.AccountPaths.BasePath) is var url && url.EndsWith('/') ? url : url + "/";

    public static string Url(Device device, string path) => BaseUrl(device) + path;

    /// <summary>Credentials travel only encrypted, or to this machine.</summary>
    public static bool MayCarryCredentials(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.IsLoopback);

    /// <summary>The setting that may replace one of the service's shared strings, e.g. "AccountSecrets:Login".</summary>
    public static string SecretKey(string name) => "AccountSecrets:" + name;

    /// <summary>The token an endpoint expects: the digest of its shared string from the settings (or the built-in one).</summary>
    public static string Token(Device device, string name, string builtIn) => UtilityGeneral.Md5Sum(device.Shell.Setting(SecretKey(name), builtIn));

    /// <summary>The answer as a decimal integer; null for anything else, which changes no state.</summary>
    public static int? Code(WebRequest request) =>
        request.Succeeded && int.TryParse(request.Text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int code) ? code : null;

    /// <summary>What a request made with the stored log-in answers when the service no longer accepts that log-in.</summary>
    public static bool LogInRefused(int? code) => code is 2 or 3 or 4;

    /// <summary>
    /// One request of an account panel: without network it says so; otherwise it sends, keeps the panel's button busy
    /// until the answer, and says a failed request went wrong. Only an answer that arrived reaches
    /// <paramref name="answered"/>, as its decimal code (null when it is none).
    /// </summary>
    public static IEnumerator Ask(Device device, string what, Func<WebRequest?> send, Button? busy, Action<string> message, Action<int?> answered)
    {
        message("");
        FormErrors.SetButtonLoading(busy, true);
        if (!Lobby.InternetConnection.IsConnected(BaseUrl(device)))
        {
            message(AccountLogin.TextNoNetwork);
            FormErrors.SetButtonLoading(busy, false);
            yield break;
        }
        var request = send();
        if (request != null) yield return request.Wait();
        FormErrors.SetButtonLoading(busy, false);
        if (request is not { Succeeded: true })
        {
            device.Log.Warning($"The {what} request failed" + (request != null ? ": " + request.Error : ""));
            message(AccountLogin.TextUnexpected);
            yield break;
        }
        int? code = Code(request);
        device.Log.Info($"The {what} request answered {code?.ToString() ?? "something unreadable"}");
        answered(code);
    }

    /// <summary>Posts a form that carries credentials; refused (null) when the address would carry them in the clear.</summary>
    public static WebRequest? PostCredentials(Device device, string path, IReadOnlyDictionary<string, string> form)
    {
        string url = Url(device, path);
        if (MayCarryCredentials(url)) return device.Web.PostForm(url, form);
        device.Log.Error("Credentials are sent only over https or to this machine; the account address is neither");
        return null;
    }
}
