using System.Net;
using Brisolo.Protocol;
using Brisolo.Protocol.Accounts;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Accounts;
using Brisolo.Server.Tests.Support;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Brisolo.Server.Tests.Operations;

public sealed class ShutdownTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_shutdown_during_a_match_tells_every_player_lets_the_match_go_on_and_then_closes(bool playersLeave)
    {
        var server = await StartAsync(new ShutdownSettings { GraceSeconds = playersLeave ? 120 : 2 });
        using var http = new HttpClient { BaseAddress = server.Address };
        await using var host = await RoomClient.ConnectAsync(server, "Anna");
        await using var guest = await RoomClient.ConnectAsync(server, "Bert");
        await using var lobby = await RoomClient.ConnectAsync(server, "Cleo");
        await host.CreateRoomAsync("Stube", maxPlayers: 2);
        await guest.JoinRoomAsync("Stube");
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health/ready")).StatusCode);
        var closed = new TaskCompletionSource();
        host.Connection.Closed += _ => Task.Run(closed.SetResult);

        var shutdown = server.ShutDownAsync();

        foreach (var player in new[] { host, guest, lobby })
            await player.Inbox.Next<ServerClosing>();
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await http.GetAsync("/health/ready")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health/live")).StatusCode);
        Assert.Equal("ok", await http.GetStringAsync("/health"));
        Assert.Equal(ErrorCode.ServerClosing, (await lobby.Call(nameof(IRoomHub.CreateRoom), new CreateRoomRequest { Name = "Neu", MaxPlayers = 2 })).Error);
        await Assert.ThrowsAnyAsync<Exception>(() => RoomClient.ConnectAsync(server, "Dora"));

        // The match goes on: a card played still reaches the other seat.
        Assert.True((await host.InstantiateAsync(ViewIds.For(1, 1), "Prefabs/Player")).IsOk);
        var played = await host.RpcAsync(ViewIds.For(1, 1), "RPC_PlaceCard", NetValue.Of(7));
        Assert.True(played.IsOk, played.ToString());
        Assert.Equal("RPC_PlaceCard", (await guest.Inbox.Next<RpcEvent>()).Method);
        Assert.False(shutdown.IsCompleted);

        if (playersLeave)
        {
            await host.LeaveRoomAsync();
            await guest.LeaveRoomAsync();
        }

        await shutdown.WaitAsync(TimeSpan.FromSeconds(60));
        await closed.Task.WaitAsync(TimeSpan.FromSeconds(10));
        await server.DisposeAsync();
    }

    [Fact]
    public async Task A_shutdown_during_a_burst_of_registrations_leaves_every_answered_account_in_an_intact_database()
    {
        var accounts = AccountSettings.Temporary();
        accounts.RateLimits.Register.PerAddress = 0;
        accounts.RateLimits.Register.PerName = 0;
        accounts.Hashing.MaxWaiting = 1000;
        var server = await StartAsync(new ShutdownSettings { GraceSeconds = 0 }, accounts);
        using var http = new HttpClient { BaseAddress = new Uri(server.Address, AccountPaths.BasePath) };
        var client = new AccountClient(http);
        var registrations = Enumerable.Range(0, 300).Select(async i =>
        {
            await Task.Delay(i % 60);
            try
            {
                return (Name: $"Spieler{i}", Code: await client.RegisterAsync($"Spieler{i}", "geheim1", $"spieler{i}@example.com"));
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or Xunit.Sdk.XunitException)
            {
                return (Name: $"Spieler{i}", Code: -1);
            }
        }).ToList();
        // The shutdown comes once the first account is answered, with the rest of the burst still hashing: on a busy
        // machine a fixed moment could come before any.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!registrations.Any(r => r.IsCompletedSuccessfully && r.Result.Code == AccountAnswers.Ok) && waited.Elapsed < TimeSpan.FromSeconds(60))
            await Task.Delay(10);

        await server.ShutDownAsync();
        await server.DisposeAsync();
        var answered = await Task.WhenAll(registrations);

        SqliteConnection.ClearAllPools();
        var file = Path.Combine(accounts.DataFolder, AccountDatabase.FileName);
        using var database = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        database.Open();
        Assert.Equal("ok", Scalar(database, "PRAGMA integrity_check"));
        Assert.Null(Scalar(database, "PRAGMA foreign_key_check"));
        var stored = Column(database, "SELECT username FROM accounts");
        var registered = answered.Where(r => r.Code == AccountAnswers.Ok).Select(r => r.Name).ToList();
        Assert.NotEmpty(registered);
        Assert.Subset(stored.ToHashSet(), registered.ToHashSet());
        // Closed cleanly: the write-ahead log was folded into the file.
        Assert.True(!File.Exists(file + "-wal") || new FileInfo(file + "-wal").Length == 0);
    }

    private static Task<RunningServer> StartAsync(ShutdownSettings shutdown, AccountSettings? accounts = null) =>
        BrisoloServer.StartAsync("http://127.0.0.1:0", new BrisoloServerOptions
        {
            Accounts = accounts ?? AccountSettings.Temporary(),
            Shutdown = shutdown,
            Limits = new ServerLimits { CallsPerSecond = 10_000, CallBurst = 10_000 },
            ConfigureLogging = l => l.ClearProviders(),
        });

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static List<string> Column(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var values = new List<string>();
        while (reader.Read())
            values.Add(reader.GetString(0));
        return values;
    }
}
