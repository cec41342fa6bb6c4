using System.Numerics;
using Brisolo.Game.Match;
using Brisolo.Game.TableUI;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using static Brisolo.Game.Scenes.SceneWidgets;

namespace Brisolo.Game.Scenes;

/// <summary>
/// The card table. The scene itself holds the felt, the four seat places and the start of the match; the match
/// controller (with the trick table, the top bar, the overlays and the dashboards) and the seats are network objects
/// built from the templates registered here.
/// </summary>
public static partial class GameScene
{
    public const string Name = "Game";
    public static readonly Rgba Felt = new(0.09f, 0.33f, 0.2f);

    /// <summary>Where the hands lie: 0 in front, 1 opposite, 2 the next seat in turn (right), 3 the previous one (left).</summary>
    public static readonly Vector2[] SeatPlaces = [new(960, 945), new(960, 100), new(1830, 540), new(90, 540)];

    public static void Build(Device device)
    {
        var root = Ui.Canvas(device, "GameTable").gameObject;
        var felt = Ui.Panel(root, "Felt", Felt);
        felt.raycastTarget = false;
        felt.felt = true;
        var positions = Ui.Node(root, TablePositions.ObjectName);
        positions.AddComponent<TablePositions>();
        for (int position = 0; position < SeatPlaces.Length; position++)
            Ui.Node(positions, $"Position{position}", Placement.At(Anchor.TopLeft, SeatPlaces[position], new Vector2(10, 10)));
        device.CreateObject("StartGame", root).AddComponent<StartGame>();
        // The match's moments reach only root objects.
        TableUI.Tipp.SeatSights.Attach(device);
        BuildReconnect(device, root);
    }

    /// <summary>The templates of the table's network objects and of a points entry.</summary>
    public static void RegisterTemplates(Device device)
    {
        device.Resources.RegisterTemplate(GameControll.ControllerTemplate, BuildController);
        device.Resources.RegisterTemplate(GameControll.PlayerTemplate, BuildSeat);
        device.Resources.RegisterTemplate(GameControll.OfflineTemplate, BuildOfflineLogic);
        device.Resources.RegisterTemplate(PointsDashboardUI.EntryTemplate, BuildPointEntry);
    }

    private static void BuildOfflineLogic(GameObject root)
    {
        root.Tag = GameControllOffline.Tag;
        root.AddComponent<GameControllOffline>();
    }
}
