/*
 * Checks the desktop notifier against a missing bus, a bus without a notification service and a
 * bus with a fake one. Notify gives no result to wait for, so the tests watch its effects, the log
 * and the notices the fake service received, and poll for them with Eventually. PrivateBus starts
 * a dbus-daemon for the test, and NotificationService connects to it under the name the notifier
 * calls. The second test therefore needs dbus-daemon on the machine.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Brisolo.Desktop.Hosting;
using Brisolo.Platform.Services;
using Tmds.DBus.Protocol;

namespace Brisolo.Desktop.Tests.Hosting;

public class FreedesktopNotifierTests
{
    /// <summary>
    /// Real time allowed for each wait, both in Eventually and for the daemon's address line.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [Theory]
    [InlineData(null)]
    [InlineData("unix:path=/nonexistent/brisolo-bus")]
    public async Task Without_a_bus_the_first_notice_leaves_one_log_line_and_later_ones_nothing(string? busAddress)
    {
        using var log = new Logger("test", null, toConsole: false);
        using var notifier = new FreedesktopNotifier(log, busAddress);
        // Two notices in a row, so that the second may arrive while the first is still failing;
        // together they may leave only one line.
        notifier.Notify("Neuer Raum", "„Stube“ – komm und spiel mit!");
        notifier.Notify("Neuer Raum", "„Küche“ – komm und spiel mit!");
        await Eventually(() => GaveUp(log) == 1, "the notifier gives up");

        notifier.Notify("Neuer Raum", "„Keller“ – komm und spiel mit!");
        await Task.Delay(200);
        Assert.Equal(1, GaveUp(log));
        // Doing without desktop notices is not logged as an error.
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public async Task On_a_session_bus_the_notice_reaches_the_notification_service_if_one_runs()
    {
        using var bus = await PrivateBus.StartAsync();
        using var log = new Logger("test", null, toConsole: false);
        // The block disposes this notifier before the service starts. It has given up by then, so
        // the second half needs a new one.
        using (var early = new FreedesktopNotifier(log, bus.Address))
        {
            early.Notify("Neuer Raum", "„Stube“ – komm und spiel mit!");
            early.Notify("Neuer Raum", "„Küche“ – komm und spiel mit!");
            await Eventually(() => GaveUp(log) == 1, "nobody shows notices yet");
            await Task.Delay(200);
            Assert.Equal(1, GaveUp(log));
        }

        using var service = await NotificationService.StartAsync(bus.Address);
        using var notifier = new FreedesktopNotifier(log, bus.Address);

        notifier.Notify("Neuer Raum", "„Stube <Nord> & Süd“ – komm und spiel mit!");
        notifier.Notify("Neuer Raum", "„Küche“ – komm und spiel mit!");
        // Waiting for both notices lets the comparison below check their number, order and content
        // at once.
        await Eventually(() => service.Shown.Count == 2, "both notices arrive");

        // The service reads the body as markup, so <, > and & have to arrive escaped, while
        // quotes, dash and umlauts stay as they are. The last value is the time to show the
        // notice, in milliseconds: 7 seconds.
        Assert.Equal(
            [
                ("Brisolo", "Neuer Raum", "„Stube &lt;Nord&gt; &amp; Süd“ – komm und spiel mit!", 7000),
                ("Brisolo", "Neuer Raum", "„Küche“ – komm und spiel mit!", 7000),
            ],
            service.Shown);
        // Both notifiers share the log, so the 1 is still the line of the early one; the second
        // added none.
        Assert.Equal(1, GaveUp(log));
    }

    /// <summary>
    /// Recognises the line by its wording, so a changed log text in the notifier has to be changed
    /// here too.
    /// </summary>
    private static int GaveUp(Logger log) => log.Recent.Count(l => l.Contains("No desktop notices"));

    /// <summary>
    /// Polls every 20 ms and names the missing event when time runs out, as the bare condition
    /// could not say what was awaited.
    /// </summary>
    private static async Task Eventually(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("never happened: " + what);
            await Task.Delay(20);
        }
    }

    /// <summary>A session bus of this test's own, as a desktop session has one.</summary>
    private sealed class PrivateBus : IDisposable
    {
        private readonly Process daemon;

        private PrivateBus(Process daemon, string address)
        {
            this.daemon = daemon;
            Address = address;
        }

        public string Address { get; }

        /// <summary>
        /// The daemon creates its socket under /tmp with a name of its own choosing, which is why
        /// StartAsync has to read the address back. The policy lets any client own any name, so the
        /// fake service can claim the real one's.
        /// </summary>
        private const string BusConfig = """
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN"
             "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:tmpdir=/tmp</listen>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """;

        public static async Task<PrivateBus> StartAsync()
        {
            // A bus of its own configuration: it starts no services, so a notification daemon installed on the
            // machine cannot answer for the fake one.
            var config = Path.Combine(Directory.CreateTempSubdirectory("brisolo-bus-").FullName, "bus.conf");
            File.WriteAllText(config, BusConfig);
            // With --nofork the started process stays the daemon itself, so that Dispose kills the
            // right one. --print-address writes the address to standard output, which is
            // redirected for that reason.
            var daemon = Process.Start(new ProcessStartInfo("dbus-daemon")
            {
                ArgumentList = { "--config-file=" + config, "--nofork", "--print-address" },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            // A daemon that ends without printing gives null and fails the assertion below; one
            // that hangs ends in a TimeoutException after Patience.
            var address = await daemon.StandardOutput.ReadLineAsync().WaitAsync(Patience);
            Assert.False(string.IsNullOrEmpty(address), "dbus-daemon printed no address");
            return new PrivateBus(daemon, address!);
        }

        public void Dispose()
        {
            // Kill does not wait for the process to end, so WaitForExit follows before the handle
            // is released.
            daemon.Kill();
            daemon.WaitForExit();
            daemon.Dispose();
        }
    }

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
