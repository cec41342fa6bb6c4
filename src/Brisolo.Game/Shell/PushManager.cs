using System.Collections;
using System.Globalization;
using Brisolo.Game.Accounts;
using Brisolo.Game.Lobby;
using Brisolo.Platform.Engine;
using Brisolo.Protocol.Accounts;

namespace Brisolo.Game.Shell;

/// <summary>
/// Asks the account service to announce a room this device has just opened. The service decides who hears of it and
/// checks that the room exists; the answer only goes to the log, the player sees nothing of it.
/// </summary>
public sealed class PushManager : Component
{
    /// <summary>The setting that marks a build for trying things out: such a build never announces its rooms.</summary>
    public const string DevelopmentBuildKey = "DevelopmentBuild";

    public string SECURITY_TOKEN = "";
    public string postMessageURL = "";

    public static PushManager? Of(Device device) => device.Find(PushOverlay.ObjectName)?.GetComponent<PushManager>();

    /// <summary>The "token" field: the digest of the shared string and the month of <paramref name="localDate"/>,
    /// 1 to 12 without a leading zero.</summary>
    public static string Token(string securityToken, DateTime localDate) =>
        UtilityGeneral.Md5Sum(securityToken + localDate.Month.ToString(CultureInfo.InvariantCulture));

    public static bool IsDevelopmentBuild(Device device) =>
        bool.TryParse(device.Shell.Setting(DevelopmentBuildKey), out bool development) && development;

    protected override void Awake()
    {
        SECURITY_TOKEN = Device.Shell.Setting(AccountService.SecretKey(nameof(AccountSecrets.Push)), AccountSecrets.DefaultPush);
        postMessageURL = AccountService.Url(Device, AccountPaths.Push);
    }

    public void PostMessageRoomCreated()
    {
        int playersOnline = Device.Network.CountOfPlayersOnline;
        string? skipped = !InternetConnection.IsConnected(postMessageURL) ? "no network"
            : IsDevelopmentBuild(Device) ? "a development build"
            : playersOnline <= 0 ? "no players online"
            : null;
        if (skipped != null)
        {
            Device.Log.Info($"The new room is not announced: {skipped}");
            return;
        }
        StartCoroutine(PostMessage(playersOnline));
    }

    private IEnumerator PostMessage(int playersOnline)
    {
        var request = Device.Web.Get(postMessageURL, new Dictionary<string, string>
        {
            ["players_online"] = playersOnline.ToString(CultureInfo.InvariantCulture),
            ["token"] = Token(SECURITY_TOKEN, DateTime.Now),
        });
        yield return request.Wait();
        if (request.Succeeded) Device.Log.Info($"The room announcement answered {AccountService.Code(request)?.ToString(CultureInfo.InvariantCulture) ?? "something unreadable"}");
        else Device.Log.Warning("The room announcement request failed: " + request.Error);
    }
}
