using System.Net;
using Brisolo.Protocol;
using Brisolo.Protocol.Accounts;
using Brisolo.Protocol.Chat;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Accounts;
using Brisolo.Server.Tests.Support;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using static Brisolo.Server.Tests.Support.AccountServer;

namespace Brisolo.Server.Tests.Accounts;

public sealed class LockoutTests
{
    private const string LoginLine = "never logged in to it";

    /// <summary>Pauses far longer than a test runs: nothing in it waits one out.</summary>
    private static void Lockout(AccountSettings settings, int perAddress, int fromNewAddresses)
    {
        settings.Lockout.FreeTriesPerAddress = perAddress;
        settings.Lockout.FreeTriesFromNewAddresses = fromNewAddresses;
        settings.Lockout.PauseSeconds = 600;
        settings.Lockout.MaxPauseSeconds = 3600;
    }

    private static async Task<string> LoginAnswerAsync(AccountClient client, string username, string password) =>
        await Answer(await client.PostAsync(AccountPaths.Login, ("token", Token(Secrets.Login)), ("pass", Digest(password)), ("username", username)));

    /// <summary>The coded answer, or "429" for a refusal the app shows as an unexpected error.</summary>
    private static async Task<string> Answer(HttpResponseMessage response) =>
        response.StatusCode == HttpStatusCode.TooManyRequests ? "429" : await response.Content.ReadAsStringAsync();

    [Fact]
    public async Task Guessing_from_many_addresses_pauses_their_tries_while_the_owner_logs_in_at_once()
    {
        await using var service = await StartAsync(s => Lockout(s, perAddress: 3, fromNewAddresses: 6));
        Assert.Equal(0, await service.RegisterAsync("Anna", "geheim1", "anna@example.org"));
        var owner = service.From(FromAddress.Loopback(2));
        Assert.Equal(0, await owner.LoginAsync("Anna", "geheim1"));

        // One guesser has a count of its own: its fourth try waits, and is not counted against the name.
        var first = service.From(FromAddress.Loopback(10));
        var answers = new List<string>();
        for (var i = 0; i < 4; i++)
            answers.Add(await LoginAnswerAsync(first, "Anna", $"falsch{i}"));
        // The others share the name's count for addresses that never logged in to it: three more, and it pauses.
        for (byte address = 11; address <= 20; address++)
            answers.Add(await LoginAnswerAsync(service.From(FromAddress.Loopback(address)), "anna", "falsch9"));
        Assert.Equal(["1", "1", "1", "429", "1", "1", "1", .. Enumerable.Repeat("429", 7)], answers);

        Assert.Equal(0, await owner.LoginAsync("Anna", "geheim1"));
        Assert.Equal(HttpStatusCode.OK, (await owner.GetPlayerDataAsync("Anna", "geheim1")).StatusCode);
        Assert.True((await ConnectRoomAsync(service, FromAddress.Loopback(2), "Anna", Digest("geheim1"))).IsOk);
        Assert.True((await ConnectChatAsync(service, FromAddress.Loopback(2), "Anna", Digest("geheim1"))).IsOk);

        // A new device waits like the guessers (the app tries the room service again later), and so does a guess
        // at the room service's check of the name.
        var newDevice = FromAddress.Loopback(1, 2);
        Assert.Equal("429", await LoginAnswerAsync(service.From(newDevice), "Anna", "geheim1"));
        Assert.Equal(ErrorCode.TooManyAttempts, (await ConnectRoomAsync(service, newDevice, "Anna", Digest("geheim1"))).Error);
        Assert.Equal(ErrorCode.TooManyAttempts, (await ConnectChatAsync(service, FromAddress.Loopback(21), "Anna", Digest("falsch9"))).Error);
        // Other names go on.
        Assert.Equal(1, await service.From(FromAddress.Loopback(11)).LoginAsync("Bert", "falsch9"));

        var lines = service.Log.Lines.Where(l => l.Contains(LoginLine, StringComparison.Ordinal)).ToList();
        Assert.Equal("account #1 got 6 wrong passwords from addresses that never logged in to it; refusing their tries for 600 s", Assert.Single(lines));
        Assert.Single(service.Log.Lines, l => l.Contains("127.0.0.10", StringComparison.Ordinal) && l.Contains("account #1", StringComparison.Ordinal));
        Assert.DoesNotContain(service.Log.Lines, l => l.Contains("Anna", StringComparison.OrdinalIgnoreCase) && l.Contains("wrong passwords", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Every_check_of_a_names_digest_counts_as_a_guess_at_it_and_any_of_them_makes_the_address_known()
    {
        await using var service = await StartAsync(s => Lockout(s, perAddress: 100, fromNewAddresses: 4));
        Assert.Equal(0, await service.RegisterAsync("Anna", "geheim1", "anna@example.org"));
        // The owner's address became known at a room connection, not at a log-in.
        Assert.True((await ConnectRoomAsync(service, FromAddress.Loopback(2), "Anna", Digest("geheim1"))).IsOk);

        async Task<string> Profile(string path, byte from) =>
            await Answer(await service.From(FromAddress.Loopback(from)).PostAsync(path,
                ("token", Token(path == AccountPaths.Delete ? Secrets.Delete : path == AccountPaths.UpdateAvatars ? Secrets.UpdateAvatars : Secrets.PlayerData)),
                ("pass", Digest("falsch1")), ("username", "Anna"), ("unlocked_avatars", "")));
        var guesses = new Func<Task<string>>[]
        {
            async () => (await ConnectRoomAsync(service, FromAddress.Loopback(10), "Anna", Digest("falsch1"))).Error.ToString(),
            async () => (await ConnectChatAsync(service, FromAddress.Loopback(11), "ANNA", Digest("falsch1"))).Error.ToString(),
            () => Profile(AccountPaths.GetPlayerData, 12),
            () => Profile(AccountPaths.Delete, 13),
            () => Profile(AccountPaths.UpdateAvatars, 14),
            async () => (await ConnectRoomAsync(service, FromAddress.Loopback(15), "Anna", Digest("falsch1"))).Error.ToString(),
            () => LoginAnswerAsync(service.From(FromAddress.Loopback(16)), "Anna", "falsch1"),
        };
        var answers = new List<string>();
        foreach (var guess in guesses)
            answers.Add(await guess());

        Assert.Equal(["NameRegistered", "NameRegistered", "3", "3", "429", "TooManyAttempts", "429"], answers);
        Assert.Equal(0, await service.From(FromAddress.Loopback(2)).LoginAsync("Anna", "geheim1"));
        Assert.True((await ConnectChatAsync(service, FromAddress.Loopback(2), "Anna", Digest("geheim1"))).IsOk);
    }

    [Fact]
    public async Task Many_right_log_ins_at_once_from_one_address_are_never_paused()
    {
        await using var service = await StartAsync(s => Lockout(s, perAddress: 3, fromNewAddresses: 100));
        Assert.Equal(0, await service.RegisterAsync("Anna", "geheim1", "anna@example.org"));

        // The app logs in, loads the profile and connects to the room and chat services at about the same time.
        var answers = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => LoginAnswerAsync(service, "Anna", "geheim1")));

        Assert.All(answers, a => Assert.Equal("0", a));
    }

    [Fact]
    public async Task A_name_nobody_has_is_paused_as_a_registered_one_is()
    {
        await using var service = await StartAsync(s => Lockout(s, perAddress: 100, fromNewAddresses: 3));
        Assert.Equal(0, await service.RegisterAsync("Anna", "geheim1", "anna@example.org"));

        foreach (var name in new[] { "Anna", "Niemand" })
        {
            var answers = new List<string>();
            for (byte address = 10; address < 14; address++)
                answers.Add(await LoginAnswerAsync(service.From(FromAddress.Loopback(address)), name, "falsch1"));
            Assert.Equal(["1", "1", "1", "429"], answers);
        }

        Assert.Single(service.Log.Lines, l => l.StartsWith("a name without an account got 3 wrong passwords", StringComparison.Ordinal));
    }

    [Fact]
    public void Pauses_for_new_addresses_grow_with_each_wrong_try_tries_in_flight_count_and_a_known_address_never_waits()
    {
        var clock = new ManualClock();
        var settings = new AccountSettings();
        settings.Lockout.FreeTriesPerAddress = 100;
        settings.Lockout.FreeTriesFromNewAddresses = 2;
        settings.Lockout.PauseSeconds = 1;
        settings.Lockout.MaxPauseSeconds = 4;
        var guard = new LoginGuard(settings, clock, NullLogger<LoginGuard>.Instance);
        var anna = new Account(1, "Anna", "anna@example.org", "", 0, 0, "avatars_00");
        guard.Right(guard.Begin("Anna", anna, "10.0.0.1")!);
        // A try that is begun and never checked leaves no trace: the probe of whether an address waits.
        bool Waits(string address)
        {
            if (guard.Begin("anna", anna, address) is not { } attempt)
                return true;
            guard.Unchecked(attempt);
            return false;
        }

        var pauses = new List<double>();
        for (var wrong = 1; wrong <= 6; wrong++)
        {
            guard.Wrong(guard.Begin("Anna", anna, $"10.1.{wrong}.1")!);
            Assert.False(Waits("10.0.0.1"));
            var paused = 0.0;
            for (; Waits("10.2.0.1"); paused += 0.5)
                clock.Advance(TimeSpan.FromSeconds(0.5));
            pauses.Add(paused);
        }

        Assert.Equal([0, 1, 2, 4, 4, 4], pauses);
        // Two tries at once: the first one's pause holds for the second, until the first proves right.
        var first = guard.Begin("Anna", anna, "10.3.0.1")!;
        Assert.True(Waits("10.3.0.2"));
        guard.Right(first);
        Assert.False(Waits("10.3.0.2"));
        Assert.False(Waits("10.3.0.1"));
        // A quiet hour forgets the count.
        clock.Advance(TimeSpan.FromMinutes(settings.Lockout.ForgetAfterMinutes));
        guard.Wrong(guard.Begin("Anna", anna, "10.4.0.1")!);
        Assert.False(Waits("10.4.0.2"));
    }

    private static async Task<OperationResult> ConnectRoomAsync(AccountServer service, IPAddress from, string nickname, string pass)
    {
        await using var client = await RoomClient.OpenAsync(service.Server, nickname, from);
        return await client.Call(nameof(IRoomHub.Connect), new ConnectRequest { GameVersion = "0.1.44", Nickname = nickname, AccountPass = pass });
    }

    private static async Task<OperationResult> ConnectChatAsync(AccountServer service, IPAddress from, string userId, string pass)
    {
        await using var connection = new HubConnectionBuilder()
            .WithUrl(service.Server.Hub(Wire.ChatHubPath), o => FromAddress.Use(o, from))
            .AddMessagePackProtocol(o => o.SerializerOptions = Wire.SerializerOptions)
            .Build();
        await connection.StartAsync();
        return await connection.InvokeAsync<OperationResult>(nameof(IChatHub.Connect), new ChatConnectRequest { UserId = userId, AccountPass = pass });
    }
}
