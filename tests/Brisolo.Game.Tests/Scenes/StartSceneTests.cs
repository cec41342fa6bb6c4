/*
 * Starts a room server inside the test process and drives one device against it, to check that the
 * computer-game button opens a two-seat table both on the first visit and after going back to the
 * start scene. Until ties the two together: it ticks the device until the table scene is active
 * with two players, or fails.
 */
using Brisolo.Game.Match;
using Brisolo.Game.Scenes;
using Brisolo.Platform.Engine;
using Brisolo.Server;
using Microsoft.Extensions.Logging;

namespace Brisolo.Game.Tests.Scenes;

public class StartSceneTests
{
    [Fact]
    public async Task The_computer_game_button_opens_a_table_and_does_so_again_after_returning_to_the_start()
    {
        await using var server = await BrisoloServer.StartAsync("http://127.0.0.1:0",
            new BrisoloServerOptions { ConfigureLogging = l => l.SetMinimumLevel(LogLevel.Warning) });
        using var device = new Device(new DeviceOptions { Name = "start" });
        // Port 0 lets the system choose a free port, so the address can be read only once the
        // server runs.
        device.Network.DefaultServerUrl = server.Address.ToString().TrimEnd('/');
        BrisoloGame.Install(device);

        string? firstRoom = null;
        for (int round = 0; round < 2; round++)
        {
            device.Scenes.LoadScene(StartScene.Name);
            device.Tick(0.1);
            device.Input.Tap(device.Find("BTN_VsComputer2")!);
            device.Input.Tap(device.Find("BTN_VsComputer2")!); // a second tap while connecting changes nothing
            Until(device, () => device.Scenes.ActiveScene == GameScene.Name && device.FindObjectsOfType<Player>().Count() == 2);
            Assert.Equal(2, device.Network.CurrentRoom!.MaxPlayers);
            if (round == 0) firstRoom = device.Network.CurrentRoom.Name;
        }
        Assert.Equal(firstRoom, device.Network.CurrentRoom!.Name); // the device's own room, made anew
    }

    private static void Until(Device device, Func<bool> condition)
    {
        // The limit is 20 seconds of real time, while each pass adds 0.1 seconds of game time and
        // sleeps 2 ms so the server can answer.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the table never opened");
            device.Tick(0.1);
            Thread.Sleep(2);
        }
    }
}
