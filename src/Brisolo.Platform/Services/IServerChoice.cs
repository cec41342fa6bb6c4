namespace Brisolo.Platform.Services;

/// <summary>The host's side of the player's choice of room server: where the choice is kept for later starts, and what
/// it takes to play on it now.</summary>
public interface IServerChoice
{
    /// <summary>The address kept for later starts; "" for the app's own server.</summary>
    string Stored { get; }

    /// <summary>An address that outranks the stored one at every start (given on the command line or in the
    /// environment); null when there is none.</summary>
    string? Overriding { get; }

    /// <summary>Keeps the address for later starts; false with a German reason when it could not be written.</summary>
    bool TryStore(string address, out string reason);

    /// <summary>Plays on the address from now on ("" starts the app's own server unless it runs already) and returns
    /// the room server's URL.</summary>
    string Use(string address);
}
