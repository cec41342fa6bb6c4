namespace Brisolo.Platform.Storage;

/// <summary>
/// The desktop's keyring: secrets the desktop keeps for the user, each under a key of this app. Any call may take long
/// (the desktop may ask the user to unlock it first), so none is made on the frame's thread. Failures are
/// <see cref="KeyringException"/>s, and <see cref="KeyringUnavailableException"/> where no keyring runs at all.
/// </summary>
public interface IKeyring
{
    /// <summary>Every secret the app keeps there, by key.</summary>
    Task<IReadOnlyDictionary<string, string>> ReadAllAsync();

    /// <summary>Keeps the secret under the key, in place of one kept before.</summary>
    Task StoreAsync(string key, string secret);

    /// <summary>Removes what is kept under the key; nothing kept is no failure.</summary>
    Task RemoveAsync(string key);
}

/// <summary>The keyring runs but did not do what was asked: it stayed locked, refused, or did not answer.</summary>
public class KeyringException(string message) : Exception(message);

/// <summary>No keyring runs on this desktop: there is no session bus, or no keyring service on it.</summary>
public sealed class KeyringUnavailableException(string message) : KeyringException(message);
