using System.Collections;
using Brisolo.Platform.Engine;

namespace Brisolo.Game.Lobby;

/// <summary>A share control: the invitation to the app, the invitation to the room the player is in, or a picture of
/// the window. Each opens the share dialog with its text and picture.</summary>
public sealed class ShareButton : Component
{
    public const string SharedFileName = "shared img.png";
    public const string SharedKey = "NATIVESHARE_SHARED";
    public const int RoomInvitationType = 3;

    private string SharedFile => Path.Combine(Device.Shell.CacheFolder, SharedFileName);

    public void OnClick_Share(int type)
    {
        string text = Invitation.GeneralText(Device.Network.NickName,
            Device.Shell.Setting(Invitation.DownloadPageKey), Device.Shell.Setting(Invitation.WebsiteKey));
        string file = WritePicture();
        Device.Analytics.Record("ClickButton", new Dictionary<string, string> { ["Share"] = type.ToString() });
        ShareDialog.Of(Device).Open(Invitation.GeneralSubject, text, file, result =>
        {
            if (result == ShareResult.Shared) Device.Preferences.SetInt(SharedKey, 1);
        });
    }

    public void OnClick_SharePrivateRoom()
    {
        if (Device.Network.CurrentRoom is not { } room) return;
        string link = Invitation.Link(Device.Shell.Setting(Invitation.InvitationPageKey), room.Name, room.Password);
        string text = Invitation.RoomText(Device.Network.NickName, room.Name, room.Password, link);
        string file = WritePicture();
        Device.Analytics.Record("ClickButton", new Dictionary<string, string> { ["Share"] = RoomInvitationType.ToString() });
        ShareDialog.Of(Device).Open(Invitation.RoomSubject, text, file, result => Device.Log.Info("Share result: " + result));
    }

    public void OnClick_ShareScreenshot() => StartCoroutine(TakeScreenshotAndShare());

    /// <summary>The picture of the frame drawn last, so the dialog itself is never in it.</summary>
    private IEnumerator TakeScreenshotAndShare()
    {
        yield return null;
        string file = SharedFile;
        if (Device.Shell.WindowCapture?.Invoke(file) != true)
        {
            Device.Log.Warning("No picture of the window could be taken");
            yield break;
        }
        yield return null; // the frame in between is the picture; the dialog comes after it
        ShareDialog.Of(Device).Open("", "", file, null);
    }

    private string WritePicture()
    {
        string file = SharedFile;
        if (Device.Shell.PictureExport?.Invoke(GameResources.SharePicture, file) != true) Device.Log.Warning("The share picture was not written");
        return file;
    }
}
