using System.Collections.Concurrent;
using Brisolo.Desktop.Hosting;
using Brisolo.Platform.Services;
using Tmds.DBus.Protocol;

namespace Brisolo.Desktop.Tests.Hosting;

public class FreedesktopNotifierTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("unix:path=/nonexistent/brisolo-bus")]
    public async Task Without_a_bus_the_first_notice_leaves_one_log_line_and_later_ones_nothing(string? busAddress)
    {
        using var log = new Logger("test", null, toConsole: false);
        using var bus = new SessionBus(busAddress);
        using var notifier = new FreedesktopNotifier(log, bus);
        notifier.Notify("Neuer Raum", "„Stube“ – komm und spiel mit!");
        notifier.Notify("Neuer Raum", "„Küche“ – komm und spiel mit!");
        await PrivateBus.Eventually(() => GaveUp(log) == 1, "the notifier gives up");

        notifier.Notify("Neuer Raum", "„Keller“ – komm und spiel mit!");
        await Task.Delay(200);
        Assert.Equal(1, GaveUp(log));
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public async Task On_a_session_bus_the_notice_reaches_the_notification_service_if_one_runs()
    {
        using var bus = await PrivateBus.StartAsync();
        using var log = new Logger("test", null, toConsole: false);
        using (var earlyBus = new SessionBus(bus.Address))
        using (var early = new FreedesktopNotifier(log, earlyBus))
        {
            early.Notify("Neuer Raum", "„Stube“ – komm und spiel mit!");
            early.Notify("Neuer Raum", "„Küche“ – komm und spiel mit!");
            await PrivateBus.Eventually(() => GaveUp(log) == 1, "nobody shows notices yet");
            await Task.Delay(200);
            Assert.Equal(1, GaveUp(log));
        }

        using var service = await NotificationService.StartAsync(bus.Address);
        using var laterBus = new SessionBus(bus.Address);
        using var notifier = new FreedesktopNotifier(log, laterBus);

        notifier.Notify("Neuer Raum", "„Stube <Nord> & Süd“ – komm und spiel mit!");
        notifier.Notify("Neuer Raum", "„Küche“ – komm und spiel mit!");
        await PrivateBus.Eventually(() => service.Shown.Count == 2, "both notices arrive");

        Assert.Equal(
            [
                ("Brisolo", "Neuer Raum", "„Stube &lt;Nord&gt; &amp; Süd“ – komm und spiel mit!", 7000),
                ("Brisolo", "Neuer Raum", "„Küche“ – komm und spiel mit!", 7000),
            ],
            service.Shown);
        Assert.Equal(1, GaveUp(log));
    }

    /// <summary>
    /// Recognises the line by its wording, so a changed log text in the notifier has to be changed
    /// here too.
    /// </summary>
    private static int GaveUp(Logger log) => log.Recent.Count(l => l.Contains("No desktop notices"));

    /// <summary>Owns the notification service's name on the bus and keeps every notice it is asked to show.</summary>
    private sealed class NotificationService : IPathMethodHandler, IDisposable
    {
        private readonly DBusConnection connection;

        private NotificationService(DBusConnection connection) => this.connection = connection;

        /// <summary>
        /// A concurrent queue, since the connection's handler adds notices while the test polls the
        /// count. It keeps the order of arrival, which the test compares.
        /// </summary>
        public ConcurrentQueue<(string App, string Summary, string Body, int Timeout)> Shown { get; } = new();

        public string Path => FreedesktopNotifier.ObjectPath;

        public bool HandlesChildPaths => false;

        public static async Task<NotificationService> StartAsync(string address)
        {
            var connection = new DBusConnection(address);
            await connection.ConnectAsync();
            var service = new NotificationService(connection);
            // The handler is added before the name is requested, so whoever finds the name on the
            // bus also finds someone to answer.
            connection.AddMethodHandler(service);
            await connection.RequestNameAsync(FreedesktopNotifier.Service, RequestNameOptions.Default);
            return service;
        }

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            if (request.MemberAsString != "Notify")
            {
                context.ReplyUnknownMethodError();
                return ValueTask.CompletedTask;
            }
            // The body can only be read front to back, in the order of the Notify signature.
            // Values the test does not need, such as the id to replace, the icon, actions and
            // hints, are still read to reach the ones behind them.
            var reader = request.GetBodyReader();
            var app = reader.ReadString();
            reader.ReadUInt32();
            reader.ReadString();
            var summary = reader.ReadString();
            var body = reader.ReadString();
            reader.ReadArrayOfString();
            reader.ReadDictionaryOfStringToVariantValue();
            // The timeout is the last argument, and the tuple reads it last too.
            Shown.Enqueue((app, summary, body, reader.ReadInt32()));
            using var writer = context.CreateReplyWriter("u");
            // Notify answers with the notice's id as an unsigned integer. Counting after the
            // enqueue gives the first notice 1, so the id is never 0.
            writer.WriteUInt32((uint)Shown.Count);
            context.Reply(writer.CreateMessage());
            return ValueTask.CompletedTask;
        }

        public void Dispose() => connection.Dispose();
    }
}
