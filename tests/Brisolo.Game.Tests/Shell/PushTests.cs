/*
 * Follows the announcement of a new room from the device that opens it to the notices on the other
 * devices. The first tests look at the sending side: how the token depends on the month, and when
 * no request goes out at all, with RequestRecorder taking the place of the web service. The last
 * test uses the lobby server and several devices, and reads the result both from the notice in the
 * app and from RecordingDesktop, which keeps each desktop notification in order of arrival.
 */
using System.Collections.Concurrent;
using System.Collections.Specialized;
using System.Net;
using System.Net.Sockets;
using Brisolo.Game.Accounts;
using Brisolo.Game.Scenes;
using Brisolo.Game.Shell;
using Brisolo.Game.Tests.Lobby;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Services;
using Brisolo.Protocol.Accounts;

namespace Brisolo.Game.Tests.Shell;

/// <summary>Rooms announced from the copy that opens them to the copies that want to hear of them.</summary>
public class PushTests
{
    /// <summary>
    /// January is written "1" and October "10". The last minute of a month still counts as that
    /// month, because the time is given as local time.
    /// </summary>
    [Theory]
    [InlineData(2027, 1, 1, "1")]
    [InlineData(2026, 1, 31, "1")]
    [InlineData(2026, 10, 4, "10")]
    [InlineData(2026, 12, 31, "12")]
    public void The_token_is_made_with_the_local_month_without_a_leading_zero(int year, int month, int day, string written)
    {
        var token = PushManager.Token(AccountSecrets.DefaultPush, new DateTime(year, month, day, 23, 59, 0, DateTimeKind.Local));
        Assert.Equal(UtilityGeneral.Md5Sum(AccountSecrets.DefaultPush + written), token);
        Assert.Equal(AccountSecrets.Defaults.PushTokenOf(month), token); // what the server expects in that month
    }

    [Fact]
    public async Task Nothing_is_sent_without_players_online_nor_from_a_development_build()
    {
        using var service = new RequestRecorder();
        await using var table = await LobbyTable.StartAsync();
        var unconnected = table.OpenUnnamed();
        var development = table.Open("Entwickler", new Dictionary<string, string> { [PushManager.DevelopmentBuildKey] = "true" });
        // The three devices differ in one condition each: the first has no connection and so no
        // player count, the second is marked as a development build, and Anna meets both
        // conditions.
        var anna = table.Open("Anna");
        // The lobby's counts come with their own notification, a moment after the lobby itself.
        table.Until(() => anna.Network.CountOfPlayersOnline > 0 && development.Network.CountOfPlayersOnline > 0, "the lobby counts the players");
        foreach (var device in new[] { unconnected, development, anna })
        {
            var push = PushManager.Of(device)!;
            // All three post to the same recorder, so a request from the wrong device would be
            // counted there.
            push.postMessageURL = service.Url;
            push.PostMessageRoomCreated();
        }

        // The 0 is the recorder's answer. Anna posts last, so the other two have already made
        // their decision when it arrives.
        table.Until(() => anna.Log.Recent.Any(l => l.Contains("room announcement answered 0")), "Anna's request is answered");
        var request = Assert.Single(service.Requests);
        Assert.Equal(anna.Network.CountOfPlayersOnline.ToString(), request["players_online"]);
        Assert.Equal(PushManager.Token(AccountSecrets.DefaultPush, DateTime.Now), request["token"]);
        // The log gives the reason for each silence, so a request that was merely late cannot pass
        // for one held back.
        Assert.Contains(unconnected.Log.Recent, l => l.Contains("not announced: no players online"));
        Assert.Contains(development.Log.Recent, l => l.Contains("not announced: a development build"));
    }

    [Fact]
    public async Task A_new_online_room_is_shown_to_the_copies_that_want_it_but_never_at_the_card_table()
    {
        await using var table = await LobbyTable.StartAsync();
        var (anna, bert, cora, dora) = (table.Open("Anna"), table.Open("Bert"), table.Open("Cora"), table.Open("Dora"));
        // Set up before the first room opens, so that no notification is missed.
        var desktops = new[] { anna, bert, cora, dora }.ToDictionary(d => d, RecordingDesktop.On);
        // Cora stays connected and only switches the announcements off, so her empty list at the
        // end comes from the setting.
        AnnouncementSetting.SetWanted(cora, false);
        Assert.Equal(1, cora.Preferences.GetInt(AnnouncementSetting.OffKey));

        table.CreateRoom(anna, "Stube Nord", 2);
        var notice = Notice(bert);
        table.Until(() => notice.IsShown, "Bert is told of Anna's room");
        Assert.Equal("Neuer Raum: „Stube Nord“ – komm und spiel mit!", notice.Txt_Message!.text);
        Assert.Equal("1/2 Spieler · unter „Online spielen“", notice.Txt_Detail!.text);
        bert.Input.Tap(bert.Find(PushOverlay.ObjectName + "/Notice/ButtonClose")!);
        Assert.False(notice.IsShown);

        // Dora plays against the computer: nobody hears of that room, and nothing covers her table, not even the
        // notice of Anna's room she was shown on the dashboard.
        var doraHub = LobbyTable.Hub(dora);
        doraHub.StartOfflineGame(true);
        dora.Input.Tap(doraHub.CreateRoomCanvas!.BTN_Create!.gameObject);
        table.Until(() => new GameSceneView(dora).IsSetUp, "Dora's table opens");
        Assert.False(Notice(dora).IsShown);

        var emil = table.Open("Emil");
        table.CreateRoom(emil, "Stube Süd", 4);
        table.Until(() => notice.IsShown, "Bert is told of Emil's room");
        Assert.StartsWith("Neuer Raum: „Stube Süd“", notice.Txt_Message!.text);
        bert.Input.Tap(notice.GO_Notice!);
        Assert.False(notice.IsShown, "a click on the notice puts it away");
        table.Until(() => Notice(anna).IsShown, "Anna, in her room, is told of Emil's");
        // Half a second longer than a notice stays up, and nobody has clicked it.
        table.Run(AnnouncementNotice.ShownSeconds + 0.5);
        Assert.False(Notice(anna).IsShown, "the notice goes by itself");

        Assert.Equal(["„Stube Nord“ – komm und spiel mit! (1/2 Spieler)", "„Stube Süd“ – komm und spiel mit! (1/4 Spieler)"], desktops[bert].Bodies);
        // Anna's list lacks her own room: a device is not told of the room it opened itself.
        Assert.Equal(["„Stube Süd“ – komm und spiel mit! (1/4 Spieler)"], desktops[anna].Bodies);
        Assert.Empty(desktops[cora].Bodies);
        // Dora was on the dashboard for the first room and at her card table for the second, so
        // only the first reached her desktop.
        Assert.Equal(["„Stube Nord“ – komm und spiel mit! (1/2 Spieler)"], desktops[dora].Bodies);
        Assert.False(Notice(cora).IsShown || Notice(dora).IsShown);
    }

    private static AnnouncementNotice Notice(Device device) => device.Find(PushOverlay.ObjectName)!.GetComponent<AnnouncementNotice>()!;

    /// <summary>Stands in for the desktop's notification service and keeps what it was asked to show.</summary>
    private sealed class RecordingDesktop : IDesktopNotifier
    {
        public List<string> Bodies { get; } = [];

        public static RecordingDesktop On(Device device)
        {
            var desktop = new RecordingDesktop();
            device.Shell.Notifier = desktop;
            return desktop;
        }

        public void Notify(string title, string body)
        {
            // A wrong title fails inside the call that shows the notification, so the lists need
            // to hold only the texts.
            Assert.Equal(AnnouncementNotice.DesktopTitle, title);
            Bodies.Add(body);
        }
    }

    /// <summary>A web service on a loopback port that answers every request with "0" and keeps its query.</summary>
    private sealed class RequestRecorder : IDisposable
    {
        private readonly HttpListener listener = new();
        /// <summary>
        /// The serving loop adds requests on another thread while the test reads them.
        /// </summary>
        private readonly ConcurrentQueue<NameValueCollection> requests = new();

        public RequestRecorder()
        {
            // The listener's prefix needs a definite port, so a socket opened on port 0 finds a
            // free one and gives it up again before the listener starts.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            // The prefix covers every path on that port, so a request to a wrong path would be
            // recorded as well.
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            listener.Start();
            Url = $"http://127.0.0.1:{port}/{AccountPaths.Push}";
            _ = Task.Run(ServeAsync);
        }

        public string Url { get; }

        /// <summary>
        /// Each read returns a copy of the requests so far, which does not grow while it is being
        /// checked.
        /// </summary>
        public IReadOnlyList<NameValueCollection> Requests => [.. requests];

        private async Task ServeAsync()
        {
            while (true)
            {
                HttpListenerContext context;
                // Closing the listener makes the pending wait throw, and that is how the loop
                // ends.
                try { context = await listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                // Stored before the answer is sent, so whoever has seen the answer also finds the
                // request here.
                requests.Enqueue(context.Request.QueryString);
                // The length must match the single byte written below.
                context.Response.ContentLength64 = 1;
                await context.Response.OutputStream.WriteAsync("0"u8.ToArray());
                context.Response.Close();
            }
        }

        /// <summary>
        /// Ends the loop in ServeAsync as well, which has no other way out.
        /// </summary>
        public void Dispose() => listener.Close();
    }
}
