using Brisolo.Platform.Net;

namespace Brisolo.Game.Match;

/// <summary>Starts the match when the "Game" scene starts: the master client creates the match controller for everyone.
/// It also hears the room's notifications, for the players who leave a running match.</summary>
public sealed partial class StartGame : NetCallbacks
{
    public GameControll? SC_GameControll;

    protected override void Start()
    {
        if (!Device.Network.IsMasterClient) return;
        var controller = Device.Network.Instantiate(GameControll.ControllerTemplate);
        if (controller == null)
        {
            Device.Log.Error("The match controller could not be created");
            return;
        }
        controller.Name = GameControll.ObjectName;
        SC_GameControll = controller.GetComponent<GameControll>();
    }
}
