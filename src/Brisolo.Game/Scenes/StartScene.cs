using System.Numerics;
using Brisolo.Game.Match.Offline;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Scenes;

/// <summary>The first screen; the lobby and menus grow here.</summary>
public static class StartScene
{
    public const string Name = "Start";

    public static void Build(Device device)
    {
        var root = Ui.Canvas(device, "StartCanvas").gameObject;
        Ui.Panel(root, "Background", new Rgba(0.09f, 0.33f, 0.2f));
        Ui.Label(root, "Title", "<b>Brisolo</b>", 140, place: Placement.At(Anchor.Top, new Vector2(0, 120), new Vector2(1200, 200), Anchor.Top));
        Ui.Label(root, "Subtitle", "Watten – das Kartenspiel", 48, new Rgba(0.85f, 0.9f, 0.85f),
            place: Placement.At(Anchor.Top, new Vector2(0, 320), new Vector2(1200, 80), Anchor.Top));
        Ui.Button(root, "BTN_VsComputer2", "Gegen den Computer – 2 Spieler", () => PlayAgainstComputer(device, 2),
            Placement.At(Anchor.Center, new Vector2(0, 60), new Vector2(640, 100)));
        Ui.Button(root, "BTN_VsComputer4", "Gegen den Computer – 4 Spieler", () => PlayAgainstComputer(device, 4),
            Placement.At(Anchor.Center, new Vector2(0, 180), new Vector2(640, 100)));
        Ui.Button(root, "BTN_Gallery", "Kartengalerie", () => device.Scenes.LoadScene(GalleryScene.Name),
            Placement.At(Anchor.Center, new Vector2(0, 300), new Vector2(640, 100)));
        Ui.Button(root, "BTN_Quit", "Beenden", device.Quit, Placement.At(Anchor.Center, new Vector2(0, 420), new Vector2(640, 100)));
    }

    private static void PlayAgainstComputer(Device device, int seats)
    {
        if (device.FindObjectOfType<OfflineMatchStarter>() != null) return; // a second tap while it connects
        OfflineMatchStarter.Create(device, OfflineRoomSettings.FromPreferences(device.Preferences) with { NumberPlayers = seats });
    }
}
