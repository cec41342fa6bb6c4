using System.Collections;
using Brisolo.Game.Lobby;
using Brisolo.Platform.Engine;
using Brisolo.Protocol.Accounts;

namespace Brisolo.Game.Accounts;

/// <summary>The account service's two questions about names: reserving a guest name, and whether a name exists.</summary>
public sealed class AccountAuthentication : Component
{
        public const string DeviceIdKey = Match.Offline.OfflineRoomSettings.DeviceIdKey;
    public AccountCanvas? accountCanvas;

    /// <summary>Reserves the guest name; the answer goes to the account screen as a code (4 no network, 3 no answer).</summary>
    public IEnumerator POST_Noreg_Username(string username, string prev_username)
    {
        if (!InternetConnection.IsConnected(AccountService.BaseUrl(Device)))
        {
            accountCanvas?.UpdateUsernameNoreg(4);
            yield break;
        }
        var query = new Dictionary<string, string>
        {
            ["username"] = username,
            ["hash"] = UtilityGeneral.Md5Sum(Device.Shell.Setting(AccountService.SecretKey(nameof(AccountSecrets.GuestNameHash)), AccountSecrets.DefaultGuestNameHash) + username),
        };
        if (prev_username.Length > 0) query["prev_username"] = prev_username;
        // The device's own id lets the service give a guest name back only to the device that reserved it.
        query["device"] = DeviceId();
        var request = Device.Web.Get(AccountService.Url(Device, AccountPaths.GuestName), query);
        yield return request.Wait();
        Shell.PushConnect.Of(Device)?.SetUsername(username);
        if (!request.Succeeded)
        {
            Device.Log.Warning("The guest name could not be reserved: " + request.Error);
            accountCanvas?.UpdateUsernameNoreg(3);
            yield break;
        }
        // Only an answer the service gives on purpose accepts the name: anything unreadable is an unknown error.
        accountCanvas?.UpdateUsernameNoreg(AccountService.Code(request) is int code and (0 or 1 or 2 or 5) ? code : 3);
    }

    public IEnumerator GET_UsernameExists(string username)
    {
        if (!InternetConnection.IsConnected(AccountService.BaseUrl(Device))) yield break;
        var request = Device.Web.Get(AccountService.Url(Device, AccountPaths.UsernameExists), new Dictionary<string, string>
        {
            ["username"] = username,
            ["hash"] = UtilityGeneral.Md5Sum(Device.Shell.Setting(AccountService.SecretKey(nameof(AccountSecrets.UsernameExistsHash)), AccountSecrets.DefaultUsernameExistsHash) + username),
        });
        yield return request.Wait();
        if (!request.Succeeded) Device.Log.Warning("Asking whether a name exists failed: " + request.Error);
        else if (AccountService.Code(request) == 0) accountCanvas?.Show();
    }

    public void Couroutine_GET_UsernameExists(string username) => StartCoroutine(GET_UsernameExists(username));

    private string DeviceId()
    {
        if (!Device.Preferences.HasKey(DeviceIdKey)) Device.Preferences.SetString(DeviceIdKey, Guid.NewGuid().ToString("N"));
        return Device.Preferences.GetString(DeviceIdKey);
    }
}
