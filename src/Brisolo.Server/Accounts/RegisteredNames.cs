using Brisolo.Protocol;

namespace Brisolo.Server.Accounts;

/// <summary>
/// Keeps registered names to their owners on the room and chat services: a connection may use one only with the
/// account's password digest, checked against the account store as a log-in would be, and paced alike
/// (<see cref="LoginGuard"/>). Guests and unregistered names pass as before.
/// </summary>
internal sealed class RegisteredNames(AccountStore store, Credentials credentials)
{
    public const int MaxPassLength = 64;

    /// <summary>
    /// No refusal when <paramref name="name"/> may be used by a connection from <paramref name="address"/> (a key of
    /// <see cref="Connections.AddressKey"/>), else the refusal. <c>VerifiedAccount</c> is the account the digest was
    /// checked for, whose name (even after the account is renamed) later renames of the same connection may take
    /// without asking again.
    /// </summary>
    public async Task<(OperationResult? Refusal, long? VerifiedAccount)> CheckAsync(
        string name, string? accountPass, string address, CancellationToken cancellationToken)
    {
        if (accountPass is { Length: > MaxPassLength })
            return (OperationResult.Fail(ErrorCode.InvalidArgument, $"Account pass is longer than {MaxPassLength} characters."), null);
        // "Anna " shows as "Anna" in every list, so it counts as that name.
        var trimmed = name.Trim();
        if (store.FindByName(trimmed) is not { } account)
            return (null, null);
        if (accountPass is null)
            return (Refused(account.Username, "log in to use it"), null);
        return await credentials.CheckAsync(trimmed, account, accountPass, address, cancellationToken) switch
        {
            CredentialCheck.Right => (null, account.Id),
            CredentialCheck.Wrong => (Refused(account.Username, "the account's credentials do not match"), null),
            // Not the player's fault: the app tries again a little later, which a name refusal would stop.
            CredentialCheck.Paused => (OperationResult.Fail(ErrorCode.TooManyAttempts,
                $"Too many wrong passwords for \"{account.Username}\" from this address or from new ones; try again later."), null),
            _ => (OperationResult.Fail(ErrorCode.TooManyAttempts, "The server is checking too many passwords; try again in a moment."), null),
        };
    }

    /// <summary>A rename of a connection that already proved <paramref name="verifiedAccount"/> (or none).</summary>
    public OperationResult? CheckRename(string name, long? verifiedAccount)
    {
        var account = store.FindByName(name.Trim());
        return account is null || account.Id == verifiedAccount ? null : Refused(account.Username, "log in to use it");
    }

    private static OperationResult Refused(string username, string reason) =>
        OperationResult.Fail(ErrorCode.NameRegistered, $"The name \"{username}\" belongs to a registered account: {reason}.");
}
