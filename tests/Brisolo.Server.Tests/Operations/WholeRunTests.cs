using System.Text.Json;
using Brisolo.Protocol;
using Brisolo.Protocol.Accounts;
using Brisolo.Protocol.Chat;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Accounts;
using Brisolo.Server.Tests.Support;
using Microsoft.Data.Sqlite;
using MimeKit;
using static Brisolo.Server.Tests.Support.AccountServer;

namespace Brisolo.Server.Tests.Operations;

/// <summary>The stand-alone server through a whole run: log-ins, a reset, a match with its chat, and SIGTERM.</summary>
public sealed class WholeRunTests
{
    private const string Password = "Geheimnis1";
    private const string NewPassword = "NeuesPasswort2";
    private const string RoomPassword = "Stubentür9";

    [Fact]
    public async Task A_whole_run_ends_on_sigterm_with_the_players_told_and_its_json_log_holds_no_secret()
    {
        await using var server = await ServerProcess.StartAsync("--Shutdown:GraceSeconds=120", "--Logging:LogLevel:Brisolo=Debug");
        using var http = new HttpClient { BaseAddress = new Uri(server.Address, AccountPaths.BasePath) };
        var accounts = new AccountClient(http);
        var secrets = new List<string> { Password, NewPassword, RoomPassword, Digest(Password), Digest(NewPassword), Digest("Falsch99") };
        foreach (var secret in new[] { Secrets.Login, Secrets.Register, Secrets.PlayerData, Secrets.PasswordRecovery, Secrets.Delete, Secrets.GuestNameHash })
            secrets.AddRange([secret, Token(secret)]);

        Assert.Equal(0, await accounts.RegisterAsync("Anna", Password, "anna@example.com"));
        Assert.Equal(0, await accounts.RegisterAsync("Bert", Password, "bert@example.com"));
        Assert.Equal(0, await accounts.LoginAsync("Anna", Password));
        Assert.Equal(1, await accounts.LoginAsync("Anna", "Falsch99"));
        Assert.Contains("anna@example.com", await (await accounts.GetPlayerDataAsync("Anna", Password)).Content.ReadAsStringAsync());
        Assert.Equal(0, await accounts.GuestNameAsync("Cleo"));
        secrets.Add(Secrets.GuestNameHashOf("Cleo"));

        Assert.Equal(0, await accounts.GetCodeAsync(AccountPaths.PasswordRecovery, ("username", "Anna"), ("token", Token(Secrets.PasswordRecovery))));
        var reset = LinkIn(await MailAsync(server, 1));
        Assert.True((await http.GetAsync(reset)).IsSuccessStatusCode);
        Assert.True((await accounts.SubmitPageAsync(reset, ("password", NewPassword), ("password2", NewPassword))).IsSuccessStatusCode);
        Assert.Equal(0, await accounts.LoginAsync("Anna", NewPassword));
        Assert.Equal(0, await accounts.PostCodeAsync(AccountPaths.Delete, ("token", Token(Secrets.Delete)), ("pass", Digest(Password)), ("username", "Bert")));
        var deletion = LinkIn(await MailAsync(server, 2));
        Assert.True((await accounts.SubmitPageAsync(deletion)).IsSuccessStatusCode);
        secrets.AddRange([Query(reset), Query(deletion)]);

        await using var anna = await RoomClient.OpenAsync(server.Address, "Anna");
        Assert.True((await anna.Call(nameof(IRoomHub.Connect), new ConnectRequest { GameVersion = "0.1.44", Nickname = "Anna", AccountPass = Digest(NewPassword) })).IsOk);
        await using var cleo = await RoomClient.ConnectAsync(server.Address, "Cleo");
        var room = await anna.CreateRoomAsync("Stube", maxPlayers: 2, password: RoomPassword);
        Assert.Equal(ErrorCode.WrongPassword, (await cleo.TryJoinAsync("Stube", "falsch")).Error);
        await cleo.JoinRoomAsync("Stube", RoomPassword);
        secrets.Add(room.ChatTicket);
        Assert.True((await anna.InstantiateAsync(ViewIds.For(1, 1), "Prefabs/Player")).IsOk);
        for (var card = 0; card < 5; card++)
            Assert.True((await anna.RpcAsync(ViewIds.For(1, 1), "RPC_PlaceCard", NetValue.Of(card))).IsOk);
        await using var chat = await ChatClient.OpenAsync(server.Address);
        Assert.True((await chat.Call(nameof(IChatHub.Connect), new ChatConnectRequest { UserId = "Anna", AccountPass = Digest(NewPassword) })).IsOk);
        Assert.True((await chat.SubscribeAsync("Stube", room.ChatTicket)).IsOk);
        Assert.True((await chat.PublishAsync("Stube", "Servus")).IsOk);

        server.Terminate();

        await anna.Inbox.Next<ServerClosing>();
        await cleo.Inbox.Next<ServerClosing>();
        // The match may end: then the server need not wait out its grace.
        await anna.LeaveRoomAsync();
        await cleo.LeaveRoomAsync();
        Assert.Equal(0, await server.ExitedAsync(TimeSpan.FromSeconds(60)));

        SqliteConnection.ClearAllPools();
        using (var database = new SqliteConnection($"Data Source={Path.Combine(server.Folder, AccountDatabase.FileName)};Mode=ReadOnly;Pooling=False"))
        {
            database.Open();
            using var hashes = database.CreateCommand();
            hashes.CommandText = "SELECT pass_hash FROM accounts";
            using var reader = hashes.ExecuteReader();
            while (reader.Read())
                secrets.Add(reader.GetString(0));
        }

        var lines = server.Lines;
        Assert.True(lines.Count > 10, string.Join("\n", lines));
        Assert.Contains(lines, l => ServerProcess.Message(l)?.StartsWith("Shutting down", StringComparison.Ordinal) == true);
        foreach (var line in lines)
        {
            using var json = JsonDocument.Parse(line); // every line is one JSON object
            Assert.True(json.RootElement.TryGetProperty("LogLevel", out _), line);
            foreach (var secret in secrets)
                Assert.False(line.Contains(secret, StringComparison.OrdinalIgnoreCase), $"a secret in: {line}");
        }
    }

    private static async Task<MimeMessage> MailAsync(ServerProcess server, int count)
    {
        var outbox = Path.Combine(server.Folder, AccountMailer.OutboxFolder);
        string[] mails = [];
        await Eventually.Holds(() => Assert.Equal(count, (mails = Directory.Exists(outbox) ? Directory.GetFiles(outbox, "*.eml") : []).Length));
        return MimeMessage.Load(mails.Order(StringComparer.Ordinal).Last());
    }

    private static string Query(Uri link) => System.Web.HttpUtility.ParseQueryString(link.Query)["token"]!;
}
