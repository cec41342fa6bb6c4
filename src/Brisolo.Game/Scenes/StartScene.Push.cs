using Brisolo.Game.Shell;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Scenes;

public static partial class StartScene
{
    public const string AnnouncementToggleLabel = "Neue Räume melden";

    /// <summary>The switch for the notices of rooms other players open: on means the player wants them.</summary>
    private static Toggle BuildAnnouncementToggle(GameObject parent, Placement place)
    {
        var device = parent.Device;
        var toggle = Ui.Toggle(parent, "ToggleAnnouncements", AnnouncementToggleLabel, AnnouncementSetting.Wanted(device), place: place);
        toggle.onValueChanged += wanted => AnnouncementSetting.SetWanted(device, wanted);
        return toggle;
    }
}
