namespace Brisolo.Server.Accounts;

/// <summary>What a check of a name's password digest found.</summary>
internal enum CredentialCheck
{
    Right,

    /// <summary>Not the account's digest, or a name no account has: one answer, so that it tells no names apart.</summary>
    Wrong,

    /// <summary>Not checked: the address's tries for the name are paused.</summary>
    Paused,

    /// <summary>Not checked: the hasher's workers and waiting line are full.</summary>
    Busy,
}

/// <summary>
/// Checks a name's password digest wherever one comes in (the account web service, the room and chat services):
/// paced by the <see cref="LoginGuard"/>, on the hasher's workers, and with a stored hash of weaker settings renewed.
/// </summary>
internal sealed class Credentials(AccountStore store, AccountPasswords passwords, LoginGuard guard)
{
    /// <summary>
    /// Checks <paramref name="digest"/> for <paramref name="username"/>, whose account the caller looked up
    /// (<paramref name="account"/>, null when nobody has the name), as a try of <paramref name="address"/>.
    /// </summary>
    public async Task<CredentialCheck> CheckAsync(
        string username, Account? account, string? digest, string address, CancellationToken cancellationToken)
    {
        if (guard.Begin(username, account, address) is not { } attempt)
            return CredentialCheck.Paused;
        var result = PassCheck.Busy;
        try
        {
            (result, var rehashed) = await passwords.VerifyAsync(account, digest, cancellationToken);
            if (rehashed is not null)
                store.SetPassHash(account!.Id, rehashed);
        }
        finally
        {
            switch (result)
            {
                case PassCheck.Right:
                    guard.Right(attempt);
                    break;
                case PassCheck.Wrong:
                    guard.Wrong(attempt);
                    break;
                default:
                    guard.Unchecked(attempt);
                    break;
            }
        }

        return result switch
        {
            PassCheck.Right => CredentialCheck.Right,
            PassCheck.Wrong => CredentialCheck.Wrong,
            _ => CredentialCheck.Busy,
        };
    }
}
