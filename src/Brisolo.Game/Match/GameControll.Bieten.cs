using Brisolo.Platform.Net;

namespace Brisolo.Game.Match;

/// <summary>The stake while four go, on every copy of the match.</summary>
public sealed partial class GameControll
{
    /// <summary>Message handler: four go, the stake is three. Each seated device sets it for itself at the start of play;
    /// this message sets it on a participant without a seat too, whose refused four would otherwise score two.</summary>
    [RemoteCall]
    public void RPC_SetCurrentPointsEsGehenDie4()
    {
        currentPoints = Player.EsGehenDie4Stake;
        controllerUI?.RefreshCurrentPoints();
    }
}
