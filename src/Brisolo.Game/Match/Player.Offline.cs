namespace Brisolo.Game.Match;

/// <summary>A computer-controlled seat's turn, on the master client: the computer considers a raise, then plays.</summary>
public sealed partial class Player
{
    partial void OnComputerTurn()
    {
        if (gameControll?.SC_GameControllOffline is { } offline) offline.PlaceCard(SeatNumber, ignoreBieten: false);
        else Device.Log.Error($"Seat {SeatNumber} is computer-controlled, but no computer plays it");
    }
}
