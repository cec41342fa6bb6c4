using System.Security.Cryptography;
using System.Text;
using Brisolo.Protocol.Accounts;

namespace Brisolo.Server.Accounts;

/// <summary>
/// Checks the "token" and "hash" fields. They are digests of strings that ship with the app, so they only tell a
/// Brisolo client of this kind from other traffic; still, they are compared in constant time and never logged.
/// </summary>
internal sealed class SharedTokens(AccountSecrets secrets, TimeProvider clock)
{
    private readonly byte[] _login = Expected(secrets.Login);
    private readonly byte[] _register = Expected(secrets.Register);
    private readonly byte[] _playerData = Expected(secrets.PlayerData);
    private readonly byte[] _updatePlayerData = Expected(secrets.UpdatePlayerData);
    private readonly byte[] _updateAvatars = Expected(secrets.UpdateAvatars);
    private readonly byte[] _delete = Expected(secrets.Delete);
    private readonly byte[] _passwordRecovery = Expected(secrets.PasswordRecovery);
    private readonly byte[] _usernameRecovery = Expected(secrets.UsernameRecovery);

    public bool Login(string? token) => Matches(_login, token);
    public bool Register(string? token) => Matches(_register, token);
    public bool PlayerData(string? token) => Matches(_playerData, token);
    public bool UpdatePlayerData(string? token) => Matches(_updatePlayerData, token);
    public bool UpdateAvatars(string? token) => Matches(_updateAvatars, token);
    public bool Delete(string? token) => Matches(_delete, token);
    public bool PasswordRecovery(string? token) => Matches(_passwordRecovery, token);
    public bool UsernameRecovery(string? token) => Matches(_usernameRecovery, token);

    public bool GuestName(string username, string? hash) => Matches(Ascii(secrets.GuestNameHashOf(username)), hash);

    public bool UsernameExists(string username, string? hash) => Matches(Ascii(secrets.UsernameExistsHashOf(username)), hash);

    /// <summary>
    /// The push token names the sender's month, by its own clock and time zone; the previous and the next month
    /// of this server count too, so a month boundary somewhere on earth does not refuse it.
    /// </summary>
    public bool Push(string? token)
    {
        var month = clock.GetUtcNow().Month;
        var matched = false;
        foreach (var offset in (ReadOnlySpan<int>)[-1, 0, 1])
            matched |= Matches(Ascii(secrets.PushTokenOf((month + offset + 11) % 12 + 1)), token);
        return matched;
    }

    private static byte[] Expected(string secret) => Ascii(AccountSecrets.TokenOf(secret));

    private static byte[] Ascii(string hex) => Encoding.ASCII.GetBytes(hex);

    private static bool Matches(byte[] expected, string? given)
    {
        if (given is null || given.Length != expected.Length)
            return false;
        Span<byte> bytes = stackalloc byte[expected.Length];
        for (var i = 0; i < given.Length; i++)
            bytes[i] = given[i] < 128 ? (byte)given[i] : (byte)0;
        return CryptographicOperations.FixedTimeEquals(expected, bytes);
    }
}
