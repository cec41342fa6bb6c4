namespace Brisolo.Protocol.Rooms;

/// <summary>
/// The seat a participant takes at the table, published as its player property <see cref="PropertyKey"/>.
/// Seats are claimed by every device on its own, so the server is the one place that can keep two
/// participants off the same seat: it refuses a claim of a seat another participant of the room holds.
/// </summary>
public static class SeatClaims
{
    /// <summary>Player property with the seat number; removing it gives the seat up.</summary>
    public const string PropertyKey = "myPlayerNumber";

    /// <summary>At the table without a seat; any number of participants may be so.</summary>
    public const int NoSeat = -1;

    public const int FirstSeat = 1;

    public const int LastSeat = 4;

    /// <summary>True for a value that takes a seat (as opposed to <see cref="NoSeat"/> or no value).</summary>
    public static bool TakesSeat(NetValue value) => value.Kind == NetValueKind.Int32 && value.Int32 is >= FirstSeat and <= LastSeat;
}
