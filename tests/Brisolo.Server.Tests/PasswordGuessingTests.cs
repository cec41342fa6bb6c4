using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Rooms;
using Brisolo.Server.Tests.Support;
using Microsoft.Extensions.Logging.Abstractions;

namespace Brisolo.Server.Tests;

public sealed class PasswordGuessingTests
{
    [Fact]
    public async Task Wrong_passwords_from_one_address_lock_that_address_out_of_protected_rooms_with_one_log_line()
    {
        var log = new LogCapture();
        // Only the limit per address is lowered, so that it is the one the guesses reach.
        await using var server = await TestServer.StartAsync(new ServerLimits { FreePasswordTriesPerAddress = 3 }, log);
        await using var hosts = await HostsAsync(server, new Hosted("Geheim", "richtig"), new Hosted("Tresor", "auch"), new Hosted("Offen", null));
        await using var guesser = await RoomClient.ConnectAsync(server, "guesser", from: FromAddress.Loopback(2));

        var answers = new List<ErrorCode>();
        // With three free tries, "a", "b" and "c" are answered as wrong. "d" and then even the
        // right password get TooManyAttempts, because a lockout holds whatever password is sent.
        foreach (var guess in new[] { "a", "b", "c", "d", "richtig" })
            answers.Add((await guesser.TryJoinAsync("Geheim", guess)).Error);

        Assert.Equal([ErrorCode.WrongPassword, ErrorCode.WrongPassword, ErrorCode.WrongPassword, ErrorCode.TooManyAttempts, ErrorCode.TooManyAttempts], answers);
        // The lockout belongs to the address, so the right password of another protected room is
        // refused too.
        Assert.Equal(ErrorCode.TooManyAttempts, (await guesser.TryJoinAsync("Tresor", "auch")).Error);
        // A different address still gets into the room that was guessed at, so the room itself is
        // not locked. The guesser can still enter a room without a password.
        await using (var friend = await RoomClient.ConnectAsync(server, "friend", from: FromAddress.Loopback(3)))
            await friend.JoinRoomAsync("Geheim", "richtig");
        await guesser.JoinRoomAsync("Offen");
        // Several attempts were refused, but the log must hold a single line about it.
        Assert.Single(log.Lines, l => l.Contains("wrong", StringComparison.OrdinalIgnoreCase) && l.Contains("passw", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Wrong_passwords_from_many_addresses_slow_those_addresses_while_a_friend_from_elsewhere_gets_in()
    {
        var log = new LogCapture();
        // Pauses far longer than the test runs: nothing in it waits one out.
        await using var server = await TestServer.StartAsync(new ServerLimits
        {
            FreePasswordTriesPerRoom = 4, FailedAddressesPerNetwork = 4, PasswordLockoutSeconds = 600, MaxPasswordLockoutSeconds = 3600,
        }, log);
        await using var hosts = await HostsAsync(server, new Hosted("Geheim", "richtig"), new Hosted("Tresor", "auch"));
        // Four guessers of one network (127.0.0.0/24) and twelve of twelve others.
        var guessers = new List<RoomClient>();
        for (byte address = 2; address <= 5; address++)
            guessers.Add(await RoomClient.ConnectAsync(server, $"guesser{address}", from: FromAddress.Loopback(address)));
        for (byte network = 1; network <= 12; network++)
            guessers.Add(await RoomClient.ConnectAsync(server, $"guesser of {network}", from: FromAddress.Loopback(network, 2)));
        await using var party = new Party(guessers);

        // Every fresh address has its try checked, paused room or not; a second try of one that failed waits.
        var first = new List<ErrorCode>();
        foreach (var guesser in guessers)
            first.Add((await guesser.TryJoinAsync("Geheim", "falsch")).Error);
        Assert.All(first, e => Assert.Equal(ErrorCode.WrongPassword, e));
        foreach (var guesser in guessers)
            Assert.Equal(ErrorCode.TooManyAttempts, (await guesser.TryJoinAsync("Geheim", "richtig")).Error);

        // A friend of the guessers' network waits too, as four of its addresses guessed; friends from elsewhere get in.
        await using (var neighbour = await RoomClient.ConnectAsync(server, "neighbour", from: FromAddress.Loopback(9)))
            Assert.Equal(ErrorCode.TooManyAttempts, (await neighbour.TryJoinAsync("Geheim", "richtig")).Error);
        for (byte network = 20; network < 23; network++)
        {
            await using var friend = await RoomClient.ConnectAsync(server, $"friend{network}", from: FromAddress.Loopback(network, 7));
            await friend.JoinRoomAsync("Geheim", "richtig");
        }

        // Another room is no business of this room's pause.
        await guessers[0].JoinRoomAsync("Tresor", "auch");
        Assert.Contains(log.Lines, l => l.StartsWith("Room \"Geheim\" got 4 wrong passwords from 4 addresses", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_lockout_after_the_free_tries_is_longer_up_to_the_longest_and_a_right_password_starts_afresh()
    {
        var clock = new ManualClock();
        var limits = new ServerLimits { FreePasswordTriesPerAddress = 2, PasswordLockoutSeconds = 1, MaxPasswordLockoutSeconds = 4 };
        var guard = new PasswordGuard(limits, clock, NullLogger<PasswordGuard>.Instance);
        // The lambda takes the place of the password comparison, and the flag decides its outcome.
        OperationResult Guess(string address, bool right) =>
            guard.Try(address, 7, "Geheim", () => right ? OperationResult.Ok : OperationResult.Fail(ErrorCode.WrongPassword, "Wrong password."));
        var locks = new List<double>();

        for (var wrong = 1; wrong <= 6; wrong++)
        {
            // Must be WrongPassword and not TooManyAttempts, which shows that the previous lockout
            // has fully run out.
            Assert.Equal(ErrorCode.WrongPassword, Guess("10.0.0.1", right: false).Error);
            var locked = 0.0;
            // Steps the clock until the guard no longer refuses, so the sum is the length of the
            // lockout in half seconds. It stays 0 if there is none.
            for (; guard.Refusal("10.0.0.1", 7, "Geheim") is not null; locked += 0.5)
                clock.Advance(TimeSpan.FromSeconds(0.5));
            locks.Add(locked);
        }

        // The first wrong try costs nothing and the second uses up the free tries, locking for 1
        // second. The time then doubles to 2 and 4 and stays at the longest, 4.
        Assert.Equal([0, 1, 2, 4, 4, 4], locks);
        Assert.True(Guess("10.0.0.2", right: true).IsOk);
        Assert.True(Guess("10.0.0.1", right: true).IsOk);
        // After a right password, one wrong try again brings no lockout, as at the very start.
        Assert.Equal(ErrorCode.WrongPassword, Guess("10.0.0.1", right: false).Error);
        Assert.Null(guard.Refusal("10.0.0.1", 7, "Geheim"));
    }

    /// <summary>
    /// A null password creates an open room. The caller must dispose the returned Party.
    /// </summary>
    private static async Task<Party> HostsAsync(RunningServer server, params Hosted[] rooms)
    {
        var hosts = new List<RoomClient>();
        foreach (var (room, password) in rooms)
        {
            var host = await RoomClient.ConnectAsync(server, $"host of {room}");
            await host.CreateRoomAsync(room, password: password);
            hosts.Add(host);
        }

        return new Party(hosts);
    }

    private sealed record Hosted(string Room, string? Password);
}
