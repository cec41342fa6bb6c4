using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Platform.Net.Offline;
using Brisolo.Protocol;
using Brisolo.Protocol.Match;
using Brisolo.Server;
using Microsoft.Extensions.Logging;

namespace Brisolo.Platform.Tests.Net;

/// <summary>
/// Headless devices on a real room server on a free loopback port, or (<paramref name="offline"/>) on the rooms inside the
/// app, which all of them share as devices of one process may.
/// </summary>
public sealed class Loopback(bool offline = false) : IAsyncLifetime
{
    private readonly List<Device> devices = [];
    private readonly OfflineRooms rooms = new();
    private RunningServer? server;

    public string Url => server!.Address.ToString().TrimEnd('/');

    public async Task InitializeAsync()
    {
        if (offline) return;
        server = await BrisoloServer.StartAsync("http://127.0.0.1:0", new BrisoloServerOptions
        {
            Accounts = Brisolo.Server.Accounts.AccountSettings.Temporary(), ConfigureLogging = l => l.SetMinimumLevel(LogLevel.Warning) });
    }

    public async Task DisposeAsync()
    {
        foreach (var d in devices) d.Dispose();
        if (server != null) await server.DisposeAsync();
    }

    /// <summary>A device connected under that nickname, with the test templates registered and a scene to load.</summary>
    public Device Connect(string nickname)
    {
        var device = new Device(new DeviceOptions { Name = nickname });
        devices.Add(device);
        device.Resources.RegisterTemplate("Prefabs/Probe", obj => obj.AddComponent<Probe>());
        device.Resources.RegisterTemplate(MatchCalls.ControllerTemplate, obj => obj.AddComponent<Probe>());
        device.Scenes.Register("Lobby", _ => { });
        device.Scenes.Register("Game", d => d.CreateObject("Table"));
        if (offline)
        {
            device.Network.OfflineRooms = rooms;
            device.Network.ConnectOffline(nickname, "test-1");
        }
        else device.Network.Connect(Url, nickname, "test-1");
        Until(() => device.Network.IsConnected, $"{nickname} connects");
        return device;
    }

    public Device Enter(string nickname, string room, RoomOptions? options = null, string? password = null)
    {
        var device = Connect(nickname);
        if (options != null) device.Network.CreateRoom(room, options);
        else device.Network.JoinRoom(room, password);
        Until(() => device.Network.InRoom, $"{nickname} enters {room}");
        return device;
    }

    /// <summary>Ticks every device until the condition holds; fails with the description after a generous bound.</summary>
    public void Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"never happened: {what}");
            foreach (var d in devices.ToArray()) d.Tick(1 / 60.0);
            Thread.Sleep(2);
        }
    }

    /// <summary>Lets the devices run a little so that anything still in flight arrives.</summary>
    public void Settle(int milliseconds = 300)
    {
        var end = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (DateTime.UtcNow < end)
        {
            foreach (var d in devices.ToArray()) d.Tick(1 / 60.0);
            Thread.Sleep(2);
        }
    }
}

/// <summary>A network object that records the remote calls it ran on its device, and those the room refused it.</summary>
public sealed class Probe : Component, IRefusedCalls
{
    public readonly List<string> Calls = [];
    public readonly List<string> Refused = [];

    public void OnRefused(string method, object[] args, OperationResult refusal) => Refused.Add($"{method}: {refusal.Error}");

    [RemoteCall] private void RPC_Note(int n, string text, bool flag) => Calls.Add($"{n}:{text}:{flag}");
    [RemoteCall] private void RPC_Count(int n) => Calls.Add($"count {n}");
    private void RPC_NotExposed(int n) => Calls.Add($"exposed {n}");
    [RemoteCall] private void RPC_InitializeCards() => Calls.Add("cards");
}
