using Brisolo.Platform.Engine;

namespace Brisolo.Game.Shell;

/// <summary>The player's choice whether to hear of rooms other players open: stored on the device and told to the
/// room service, which then sends this copy no more announcements.</summary>
public static class AnnouncementSetting
{
    /// <summary>1 = announcements off; any other value, or none, = on.</summary>
    public const string OffKey = "PUSH_ANNOUNCEMENTS_OFF";

    public static bool Wanted(Device device) => device.Preferences.GetInt(OffKey) != 1;

    public static void SetWanted(Device device, bool wanted)
    {
        device.Preferences.SetInt(OffKey, wanted ? 0 : 1);
        device.Network.RoomAnnouncementsWanted = wanted;
        device.Log.Info(wanted ? "Room announcements switched on" : "Room announcements switched off");
    }
}
