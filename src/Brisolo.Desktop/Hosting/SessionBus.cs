using System.Net.Sockets;
using Tmds.DBus.Protocol;

namespace Brisolo.Desktop.Hosting;

/// <summary>
/// The user's session bus, as Linux desktops run one: a single connection, made on first use and shared by everything
/// the app speaks on it (desktop notices, the keyring). Where there is no bus, every use fails the same way.
/// </summary>
public sealed class SessionBus : IDisposable
{
    private readonly string? address;
    private readonly Lazy<Task<DBusConnection>> connection;

    /// <param name="address">The bus to use; null means there is none.</param>
    public SessionBus(string? address)
    {
        this.address = address;
        connection = new Lazy<Task<DBusConnection>>(() => Task.Run(ConnectAsync));
    }

    /// <summary>The bus the environment names for this session, if any.</summary>
    public static SessionBus OfThisSession() => new(DBusAddress.Session);

    /// <summary>The connection; throws <see cref="BusUnavailableException"/> where there is no bus to reach.</summary>
    public Task<DBusConnection> ConnectionAsync() => connection.Value;

    /// <summary>What the bus or the way to it throws when it is not there or goes away.</summary>
    public static bool IsBusFailure(Exception e) =>
        e is DBusExceptionBase or IOException or SocketException or ArgumentException or ObjectDisposedException;

    private async Task<DBusConnection> ConnectAsync()
    {
        if (string.IsNullOrEmpty(address)) throw new BusUnavailableException("there is no session bus");
        var bus = new DBusConnection(address);
        try
        {
            await bus.ConnectAsync();
            return bus;
        }
        catch (Exception e) when (IsBusFailure(e))
        {
            bus.Dispose();
            throw new BusUnavailableException(e.Message);
        }
    }

    public void Dispose()
    {
        // A connection still under way is closed once made.
        if (connection.IsValueCreated)
            connection.Value.ContinueWith(made => { if (made.IsCompletedSuccessfully) made.Result.Dispose(); },
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}

/// <summary>There is no session bus, or it cannot be reached.</summary>
public sealed class BusUnavailableException(string message) : Exception(message);
