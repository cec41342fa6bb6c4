/*
 * Runs the chat client against a real room server and against a port that refuses connections.
 * Loopback starts the server before a test and disposes it together with its devices afterwards,
 * while the chat clients belong to the test that made them. Service drives the clients, so the
 * wait conditions call it on every pass and then read what the Inbox listeners recorded. A channel
 * has the name of a room and is opened with that room's ChatTicket, so a device must have entered
 * its room before its client subscribes.
 */
using System.Net;
using System.Net.Sockets;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Chat;
using Brisolo.Platform.Net;

namespace Brisolo.Platform.Tests.Net;

public sealed class ChatClientTests : IAsyncLifetime
{
    private readonly Loopback net = new();

    public Task InitializeAsync() => net.InitializeAsync();
    public Task DisposeAsync() => net.DisposeAsync();

    private sealed class Inbox : IChatClientListener
    {
        public bool Connected;
        public int Disconnections;
        public readonly List<string> Subscribed = [];
        public readonly List<string> Lines = [];
        public void OnConnected() => Connected = true;
        public void OnDisconnected() { Connected = false; Disconnections++; }
        /// <summary>
        /// A refused subscription leaves no entry, so the list holds the channels that were really
        /// opened.
        /// </summary>
        public void OnSubscribed(string channel, bool ok) { if (ok) Subscribed.Add(channel); }
        public void OnGetMessages(string channel, IReadOnlyList<string> senders, IReadOnlyList<int> senderActors, IReadOnlyList<string> messages) =>
            Lines.AddRange(messages.Select((m, i) => $"{channel}|{senders[i]}|{m}"));
    }

    [Fact]
    public void Messages_reach_the_subscribers_of_their_channel_only()
    {
        var anna = net.Enter("anna", "Stube", new RoomOptions { MaxPlayers = 4 });
        var berta = net.Enter("berta", "Stube");
        var carl = net.Enter("carl", "Keller", new RoomOptions { MaxPlayers = 4 });
        var (a, b, c) = (new Inbox(), new Inbox(), new Inbox());
        var clients = new[] { (anna, a, new ChatClient(a, anna.Log)), (berta, b, new ChatClient(b, berta.Log)), (carl, c, new ChatClient(c, carl.Log)) };
        try
        {
            foreach (var (device, inbox, client) in clients) client.Connect(net.Url, device.Network.NickName);
            // Until ticks the devices but does not know the chat clients; without this call in the
            // conditions their callbacks would not be driven.
            void Service() { foreach (var (_, _, client) in clients) client.Service(); }
            net.Until(() => { Service(); return a.Connected && b.Connected && c.Connected; }, "chat connects");
            Assert.DoesNotContain(clients, x => x.Item3.CanRetry); // connected: nothing to retry
            foreach (var (device, _, client) in clients) client.Subscribe(device.Network.CurrentRoom!.Name, device.Network.CurrentRoom.ChatTicket);
            clients[2].Item3.Subscribe("Stube", carl.Network.CurrentRoom!.ChatTicket); // a ticket of another room opens nothing
            net.Until(() => { Service(); return a.Subscribed.Count == 1 && b.Subscribed.Count == 1 && c.Subscribed.Count == 1; }, "subscriptions");

            clients[0].Item3.PublishMessage("Stube", "Servus <sprite=3>");
            clients[1].Item3.PublishMessage("Stube", "Griaß di");
            clients[2].Item3.PublishMessage("Keller", "Hallo?");
            net.Until(() => { Service(); return a.Lines.Count == 2 && b.Lines.Count == 2 && c.Lines.Count == 1; }, "delivery");
            // The wait above ends as soon as the expected counts are reached, when a wrongly
            // routed message could still be under way. Settle gives it time to arrive and one more
            // Service lets it show up in Lines.
            net.Settle();
            Service();

            // Messages of different senders have no order between them.
            Assert.Equal(["Stube|anna|Servus <sprite=3>", "Stube|berta|Griaß di"], a.Lines.Order());
            Assert.Equal(a.Lines.Order(), b.Lines.Order());
            Assert.Equal(["Keller|carl|Hallo?"], c.Lines);
            Assert.Equal(["Keller"], c.Subscribed);
        }
        finally
        {
            foreach (var (_, _, client) in clients) client.Dispose();
        }
    }

    [Fact]
    public void After_a_failed_attempt_a_retry_waits_for_the_interval_on_the_devices_clock()
    {
        using var device = new Device(new DeviceOptions { Name = "solo" });
        var inbox = new Inbox();
        using var client = new ChatClient(inbox, device.Log, device.Time) { RetryInterval = 4 };
        Assert.True(client.CanRetry);
        Assert.Null(client.LastConnectAttempt);

        device.Tick(10);
        client.Connect(UnreachableUrl(), "anna");
        Assert.Equal(10.0, client.LastConnectAttempt);
        device.Tick(4);
        Assert.False(client.CanRetry); // still under way
        // This device was not made by Loopback, so Until does not tick it and its clock stays at
        // 14 while real time passes. The attempt began at 10, so the interval of 4 is already over
        // when it fails.
        net.Until(() => { client.Service(); return inbox.Disconnections == 1; }, "the attempt fails");
        Assert.True(client.CanRetry);

        client.Connect(UnreachableUrl(), "anna");
        net.Until(() => { client.Service(); return inbox.Disconnections == 2; }, "the retry fails");
        // The interval counts from the start of the latest attempt, which began at 14: at 14 and
        // 17 it is too soon, at 18 a retry is allowed.
        Assert.False(client.CanRetry); // failed at once, so too soon again
        device.Tick(3);
        Assert.False(client.CanRetry);
        device.Tick(1);
        Assert.True(client.CanRetry);
    }

    /// <summary>A loopback port nobody listens on.</summary>
    private static string UnreachableUrl()
    {
        // Port 0 makes the system pick a free port; stopping the listener gives it up again, so a
        // connection to it is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}";
    }
}
