using Brisolo.Protocol;

namespace Brisolo.Server.Accounts;

/// <summary>
/// Keeps registered names to their owners on the room and chat services: a connection may use one only with the
/// account's password digest, checked against the account store. Guests and unregistered names pass as before.
/// </summary>
internal sealed class RegisteredNames(AccountStore store, AccountPasswords passwords, AccountRateLimiting limits)
{
    public const int MaxPassLength = 64;

    /// <summary>
    /// Null when <paramref name="name"/> may be used, else the refusal. <paramref name="verifiedAccount"/> is the
    /// account the digest was checked for, whose name (even after the account is renamed) later renames of the
    /// same connection may take without asking again.
    /// </summary>
    public OperationResult? Check(string name, string? accountPass, out long? verifiedAccount)
    {
        verifiedAccount = null;
        if (accountPass is { Length: > MaxPassLength })
            return OperationResult.Fail(ErrorCode.InvalidArgument, $"Account pass is longer than {MaxPassLength} characters.");
        // "Anna " shows as "Anna" in every list, so it counts as that name.
        var trimmed = name.Trim();
        if (store.FindByName(trimmed) is not { } account)
            return null;
        if (accountPass is null)
            return Refused(account.Username, "log in to use it");
        if (!limits.TryTake(LimitGroup.NameCheck, AccountRules.NameKey(trimmed)))
            return Refused(account.Username, "too many attempts, try again in a minute");
        if (!passwords.Verify(account, accountPass, out var rehashed))
            return Refused(account.Username, "the account's credentials do not match");
        if (rehashed is not null)
            store.SetPassHash(account.Id, rehashed);
        verifiedAccount = account.Id;
        return null;
    }

    /// <summary>A rename of a connection that already proved <paramref name="verifiedAccount"/> (or none).</summary>
    public OperationResult? CheckRename(string name, long? verifiedAccount) =>
        verifiedAccount is { } id && store.FindByName(name.Trim())?.Id == id ? null : Check(name, null, out _);

    private static OperationResult Refused(string username, string reason) =>
        OperationResult.Fail(ErrorCode.NameRegistered, $"The name \"{username}\" belongs to a registered account: {reason}.");
}
