using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Protocol;
using Brisolo.Protocol.Match;

namespace Brisolo.Platform.Tests.Net;

/// <summary>The room service's operations and callbacks, as the client sees them: the same on a server and in the app.</summary>
public abstract class NetworkClientTests(bool offline) : IAsyncLifetime
{
    protected readonly Loopback net = new(offline);
    protected static readonly RoomOptions Four = new() { MaxPlayers = 4 };

    public Task InitializeAsync() => net.InitializeAsync();
    public Task DisposeAsync() => net.DisposeAsync();

    protected static Probe ProbeOf(Device d) => d.FindObjectsOfType<Probe>().Single();

    [Fact]
    public void Buffered_calls_run_at_once_on_the_sender_and_reach_a_late_joiner_in_order()
    {
        var host = net.Enter("host", "R1", Four);
        var obj = host.Network.Instantiate("Prefabs/Probe")!;
        var view = obj.GetComponent<NetworkView>()!;
        for (int i = 1; i <= 5; i++)
        {
            view.RPC("RPC_Count", i);
            Assert.Equal($"count {i}", ProbeOf(host).Calls[^1]); // ran inside the send
        }
        view.RPC("RPC_Note", 7, "Schell", true);

        var late = net.Enter("late", "R1");
        net.Until(() => late.FindObjectsOfType<Probe>().Any() && ProbeOf(late).Calls.Count == 6, "late joiner replays the buffer");
        Assert.Equal(ProbeOf(host).Calls, ProbeOf(late).Calls);
        Assert.False(ProbeOf(late).GetComponent<NetworkView>()!.IsMine);
    }

    [Fact]
    public void A_latest_only_call_runs_at_once_reaches_present_players_every_time_and_a_late_joiner_once()
    {
        var host = net.Enter("host", "R8", Four);
        var view = host.Network.Instantiate("Prefabs/Probe")!.GetComponent<NetworkView>()!;
        var guest = net.Enter("guest", "R8");
        net.Until(() => guest.FindObjectsOfType<Probe>().Any(), "object arrives");

        view.RPCLatest("RPC_Count", 1);
        Assert.Equal("count 1", ProbeOf(host).Calls[^1]); // ran inside the send
        view.RPC("RPC_Note", 7, "Schell", true);
        view.RPCLatest("RPC_Count", 2);
        view.RPCLatest("RPC_Count", 3);
        net.Until(() => ProbeOf(guest).Calls.Count == 4, "every call reaches the guest");
        Assert.Equal(ProbeOf(host).Calls, ProbeOf(guest).Calls);

        var late = net.Enter("late", "R8");
        net.Until(() => late.FindObjectsOfType<Probe>().Any() && ProbeOf(late).Calls.Count >= 2, "late joiner replays the buffer");
        net.Settle();
        Assert.Equal(["7:Schell:True", "count 3"], ProbeOf(late).Calls);
    }

    [Fact]
    public void Unknown_or_misfitting_calls_are_dropped_and_logged()
    {
        var host = net.Enter("host", "R2", Four);
        var view = host.Network.Instantiate("Prefabs/Probe")!.GetComponent<NetworkView>()!;
        var other = net.Enter("other", "R2");
        net.Until(() => other.FindObjectsOfType<Probe>().Any(), "object arrives");

        view.RPC("RPC_Missing", 1);
        view.RPC("RPC_Count", "not a number");
        view.RPC("RPC_NotExposed", 3);
        view.RPC("RPC_Count", 9);
        net.Until(() => ProbeOf(other).Calls.Count == 1, "the good call arrives");
        Assert.Equal(["count 9"], ProbeOf(other).Calls);
        Assert.Contains(other.Log.Recent, l => l.Contains("RPC_Missing") && l.Contains("dropped"));
    }

    [Fact]
    public void A_leavers_removed_calls_do_not_reach_a_later_joiner()
    {
        var host = net.Enter("host", "R3", Four);
        var guest = net.Enter("guest", "R3");
        var hostView = host.Network.Instantiate("Prefabs/Probe")!.GetComponent<NetworkView>()!;
        net.Until(() => guest.FindObjectsOfType<Probe>().Any(), "object arrives");
        guest.Network.GetView(hostView.ViewId)!.RPC("RPC_Count", 1);
        hostView.RPC("RPC_Count", 2);
        net.Until(() => ProbeOf(host).Calls.Count == 2, "guest's call arrives");

        var guestPlayer = host.Network.PlayerList.Single(p => !p.IsLocal);
        guest.Network.LeaveRoom();
        net.Until(() => host.Network.PlayerList.Count == 1, "guest left");
        host.Network.RemoveRpcs(guestPlayer);
        net.Settle(); // the removal is the host's call; the joiner's is another connection's, so let it land first

        var late = net.Enter("late", "R3");
        net.Until(() => late.FindObjectsOfType<Probe>().Any() && ProbeOf(late).Calls.Count >= 1, "replay");
        net.Settle();
        Assert.Equal(["count 2"], ProbeOf(late).Calls);
    }

    [Fact]
    public void The_master_switches_when_the_master_leaves_and_the_new_one_takes_an_ownerless_object()
    {
        var first = net.Enter("first", "R4", Four);
        var second = net.Enter("second", "R4");
        var obj = first.Network.Instantiate("Prefabs/Probe")!;
        int viewId = obj.GetComponent<NetworkView>()!.ViewId;
        net.Until(() => second.Network.GetView(viewId) != null, "object arrives");
        Assert.True(first.Network.IsMasterClient);

        first.Network.Disconnect();
        net.Until(() => second.Network.IsMasterClient, "master switches");
        var view = second.Network.GetView(viewId)!;
        Assert.Equal(0, view.OwnerActorNr);
        view.TransferOwnership(second.Network.LocalPlayer!.ActorNumber);
        Assert.True(view.IsMine);

        var third = net.Enter("third", "R4");
        net.Until(() => third.Network.GetView(viewId) is { } v && v.OwnerActorNr == second.Network.LocalPlayer.ActorNumber, "joiner sees the new owner");
    }

    [Fact]
    public void Scene_load_moves_everyone_and_calls_meant_for_the_new_scene_wait_for_it()
    {
        var host = net.Enter("host", "R5", Four);
        var guest = net.Enter("guest", "R5");
        host.Network.LoadLevel("Game");
        host.Tick(0.01);
        var view = host.Network.Instantiate("Prefabs/Probe")!.GetComponent<NetworkView>()!;
        view.RPC("RPC_Count", 1);
        net.Until(() => guest.Scenes.ActiveScene == "Game" && guest.FindObjectsOfType<Probe>().Any() && ProbeOf(guest).Calls.Count == 1, "guest follows");
        Assert.NotNull(guest.Find("Table"));

        var late = net.Enter("late", "R5");
        net.Until(() => late.Scenes.ActiveScene == "Game" && late.FindObjectsOfType<Probe>().Any(), "late joiner loads the room's scene");
    }

    [Fact]
    public void Player_properties_reach_everyone_and_a_key_without_value_is_removed()
    {
        var host = net.Enter("host", "R6", Four);
        var guest = net.Enter("guest", "R6");
        guest.Network.SetPlayerProperties(new Dictionary<string, object?> { ["myPlayerNumber"] = 2, ["colorCode"] = "#FFB100" });
        net.Until(() => host.Network.PlayerList.Any(p => !p.IsLocal && p.CustomProperties.Count == 2), "properties arrive");
        guest.Network.SetPlayerProperties(new Dictionary<string, object?> { ["colorCode"] = null });
        // The sender hears of its own change from the service too, not necessarily before the others.
        bool OnlySeat(Brisolo.Platform.Net.NetPlayer p) => p.CustomProperties.Count == 1 && p.CustomProperties.GetValueOrDefault("myPlayerNumber") is 2;
        net.Until(() => OnlySeat(host.Network.PlayerList.Single(p => !p.IsLocal)) && OnlySeat(guest.Network.LocalPlayer!), "removal arrives everywhere");
    }

    [Fact]
    public void A_seat_another_player_holds_is_refused_and_nobody_hears_of_the_claim()
    {
        var host = net.Enter("host", "R9", Four);
        var guest = net.Enter("guest", "R9");
        host.Network.SetPlayerProperties(new Dictionary<string, object?> { ["myPlayerNumber"] = 1 });
        net.Until(() => guest.Network.PlayerList.Any(p => !p.IsLocal && p.CustomProperties.ContainsKey("myPlayerNumber")), "the host's seat arrives");

        guest.Network.SetPlayerProperties(new Dictionary<string, object?> { ["myPlayerNumber"] = 1, ["colorCode"] = "#FFB100" });
        guest.Network.SetPlayerProperties(new Dictionary<string, object?> { ["myPlayerNumber"] = 2 });
        net.Until(() => host.Network.PlayerList.Single(p => !p.IsLocal).CustomProperties.GetValueOrDefault("myPlayerNumber") is 2, "the free seat arrives");
        net.Settle();

        // The refused change came whole or not at all: its colour went nowhere either.
        Assert.All(new[] { host.Network.PlayerList.Single(p => !p.IsLocal), guest.Network.LocalPlayer! }, p => Assert.Single(p.CustomProperties));
    }

    [Fact]
    public void A_running_match_is_refereed_a_call_only_the_room_sends_reaches_nobody_and_only_the_master_starts_a_table()
    {
        var host = net.Enter("host", "R10", Four);
        var guest = net.Enter("guest", "R10");
        var table = host.Network.Instantiate(MatchCalls.ControllerTemplate)!.GetComponent<NetworkView>()!;
        net.Until(() => guest.Network.GetView(table.ViewId) != null, "the table arrives");

        table.RPC(MatchCalls.InitializeCards);
        guest.Network.Instantiate(MatchCalls.ControllerTemplate);
        net.Until(() => ProbeOf(host).Refused.Count == 1, "the room refuses the call");
        net.Settle();

        Assert.Equal([$"{MatchCalls.InitializeCards}: {ErrorCode.NotAllowed}"], ProbeOf(host).Refused);
        Assert.Empty(guest.Network.GetView(table.ViewId)!.GetComponent<Probe>()!.Calls);
        Assert.Single(host.FindObjectsOfType<Probe>()); // the guest's second table reached nobody
    }

    protected sealed class JoinFailures(List<ErrorCode> failures) : NetCallbacks
    {
        public override void OnJoinRoomFailed(ErrorCode code, string message) => failures.Add(code);
    }
}

/// <summary>On a server: its lobby, and a connection that drops and comes back.</summary>
public sealed class NetworkClientOnServerTests() : NetworkClientTests(offline: false)
{
    [Fact]
    public void Full_rooms_and_wrong_passwords_are_refused_and_the_lobby_never_shows_a_password()
    {
        var host = net.Enter("host", "Stube", new RoomOptions
        {
            MaxPlayers = 2, Password = "geheim",
            CustomRoomProperties = new Dictionary<string, object> { ["numberPlayers"] = 2, ["isBlindWatten"] = true },
            CustomRoomPropertiesForLobby = ["numberPlayers"],
        });
        Assert.Equal("geheim", host.Network.CurrentRoom!.Password);

        var watcher = net.Connect("watcher");
        watcher.Network.JoinLobby();
        net.Until(() => watcher.Network.RoomList.ContainsKey("Stube"), "lobby lists the room");
        var listed = watcher.Network.RoomList["Stube"];
        Assert.True(listed.IsProtected);
        Assert.Equal(2, listed.CustomProperties["numberPlayers"]);
        Assert.False(listed.CustomProperties.ContainsKey("isBlindWatten"));
        net.Until(() => watcher.Network.CountOfRooms >= 1 && watcher.Network.CountOfPlayersOnline >= 2, "statistics");

        var failures = new List<ErrorCode>();
        var wrong = net.Connect("wrong");
        wrong.CreateObject("Listener").AddComponent(new JoinFailures(failures));
        wrong.Network.JoinRoom("Stube", "falsch");
        net.Until(() => failures.Count == 1, "wrong password refused");
        Assert.Equal(ErrorCode.WrongPassword, failures[0]);

        net.Enter("right", "Stube", password: "geheim");
        wrong.Network.JoinRoom("Stube", "geheim");
        net.Until(() => failures.Count == 2, "full room refused");
        Assert.Equal(ErrorCode.RoomFull, failures[1]);
    }

    [Fact]
    public void After_a_lost_connection_the_device_reconnects_and_rejoins_its_room_but_not_after_leaving_for_good()
    {
        var host = net.Enter("host", "R7", Four);
        var guest = net.Enter("guest", "R7", password: null);
        guest.Network.Disconnect();
        net.Until(() => host.Network.PlayerList.Count == 1, "host sees the drop");

        Assert.True(guest.Network.ReconnectAndRejoin());
        Assert.False(guest.Network.ReconnectAndRejoin()); // one attempt at a time
        net.Until(() => guest.Network.InRoom, "guest is back");
        Assert.Equal("R7", guest.Network.CurrentRoom!.Name);
        net.Until(() => host.Network.PlayerList.Count == 2, "host sees the return");

        guest.Network.LeaveRoom();
        net.Until(() => !guest.Network.InRoom, "guest left");
        guest.Network.Disconnect();
        guest.Tick(5);
        Assert.False(guest.Network.ReconnectAndRejoin());
    }
}

/// <summary>In the rooms inside the app, which deal and referee as the server does and need none.</summary>
public sealed class NetworkClientOfflineTests() : NetworkClientTests(offline: true)
{
    [Fact]
    public void Full_rooms_and_wrong_passwords_are_refused()
    {
        net.Enter("host", "Stube", new RoomOptions { MaxPlayers = 2, Password = "geheim" });
        var failures = new List<ErrorCode>();
        var wrong = net.Connect("wrong");
        wrong.CreateObject("Listener").AddComponent(new JoinFailures(failures));
        wrong.Network.JoinRoom("Stube", "falsch");
        net.Until(() => failures.Count == 1, "wrong password refused");

        net.Enter("right", "Stube", password: "geheim");
        wrong.Network.JoinRoom("Stube", "geheim");
        net.Until(() => failures.Count == 2, "full room refused");
        Assert.Equal([ErrorCode.WrongPassword, ErrorCode.RoomFull], failures);
    }

    [Fact]
    public void A_server_address_takes_the_client_out_of_the_rooms_inside_the_app_without_a_disconnection()
    {
        var device = net.Connect("solo");
        var disconnections = new List<string>();
        device.CreateObject("Listener").AddComponent(new Disconnections(disconnections));
        Assert.True(device.Network.IsOffline);

        device.Network.Connect("http://127.0.0.1:9", "solo", "test-1");

        Assert.False(device.Network.IsOffline);
        Assert.Equal(ClientState.Connecting, device.Network.State);
        Assert.Empty(disconnections);
    }

    [Fact]
    public void A_game_against_the_computer_on_its_way_into_a_room_is_not_cut_short_by_a_server_address()
    {
        var device = net.Connect("solo");
        device.Network.CreateRoom("Allein", Four);

        device.Network.Connect("http://127.0.0.1:9", "solo", "test-1");
        net.Until(() => device.Network.InRoom, "the room is entered");

        Assert.True(device.Network.IsOffline);
        Assert.Equal("Allein", device.Network.CurrentRoom!.Name);
    }

    private sealed class Disconnections(List<string> causes) : NetCallbacks
    {
        public override void OnDisconnected(string cause) => causes.Add(cause);
    }
}
