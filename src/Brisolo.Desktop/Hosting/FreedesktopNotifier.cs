using System.Threading.Channels;
using Brisolo.Platform.Services;
using Tmds.DBus.Protocol;

namespace Brisolo.Desktop.Hosting;

/// <summary>
/// Desktop notices through the freedesktop notification service on the session bus, as Linux desktops offer it.
/// Notices are sent one after the other on a worker, so the frame never waits for the bus. Where there is no session
/// bus, or nobody on it shows notices, the first notice leaves one log line and all later ones are dropped: such a
/// desktop does not get a new attempt with every announcement.
/// </summary>
public sealed class FreedesktopNotifier : IDesktopNotifier, IDisposable
{
    public const string AppName = "Brisolo";
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    private const int ShownMilliseconds = 7000;
    /// <summary>More notices than this waiting means the bus hangs; the oldest go first.</summary>
    private const int MaxWaiting = 4;

    private readonly Logger log;
    private readonly SessionBus bus;
    private readonly CancellationTokenSource stop = new();
    private readonly Channel<(string Title, string Body)> waiting = Channel.CreateBounded<(string, string)>(
        new BoundedChannelOptions(MaxWaiting) { SingleReader = true, FullMode = BoundedChannelFullMode.DropOldest });
    private Task? worker;

    public FreedesktopNotifier(Logger log, SessionBus bus)
    {
        this.log = log;
        this.bus = bus;
    }

    /// <summary>Called from the main thread only.</summary>
    public void Notify(string title, string body)
    {
        if (!waiting.Writer.TryWrite((title, body))) return; // given up on this desktop
        worker ??= Task.Run(SendAllAsync);
    }

    private async Task SendAllAsync()
    {
        try
        {
            var connection = await bus.ConnectionAsync();
            await foreach (var (title, body) in waiting.Reader.ReadAllAsync(stop.Token))
                await connection.CallMethodAsync(NotifyCall(connection, title, body));
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested) { }
        catch (Exception e) when (e is BusUnavailableException || SessionBus.IsBusFailure(e))
        {
            GiveUp(e.Message);
        }
    }

    private void GiveUp(string why)
    {
        waiting.Writer.TryComplete();
        log.Info($"No desktop notices on this desktop: {why}");
    }

    /// <summary>org.freedesktop.Notifications.Notify(app_name, replaces_id, app_icon, summary, body, actions, hints, expire_timeout).</summary>
    private static MessageBuffer NotifyCall(DBusConnection connection, string title, string body)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Service, "Notify", "susssasa{sv}i", MessageFlags.None);
        writer.WriteString(AppName);
        writer.WriteUInt32(0);
        writer.WriteString("");
        writer.WriteString(title);
        // Most services read the body as simple markup; a room name is the players' own text.
        writer.WriteString(EscapeMarkup(body));
        writer.WriteArray(Array.Empty<string>());
        writer.WriteDictionary(new Dictionary<string, VariantValue>());
        writer.WriteInt32(ShownMilliseconds);
        return writer.CreateMessage();
    }

    private static string EscapeMarkup(string text) => text.Replace("&", "&amp;").Replace("<", "&lt;").Replace(">", "&gt;");

    public void Dispose()
    {
        waiting.Writer.TryComplete();
        stop.Cancel();
    }
}
