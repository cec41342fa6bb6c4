using System.Text;
using Brisolo.Platform.Storage;
using Tmds.DBus.Protocol;

namespace Brisolo.Desktop.Hosting;

/// <summary>
/// The desktop's keyring through the freedesktop Secret Service on the session bus, which GNOME Keyring, KWallet and
/// KeePassXC offer. Each secret is an item of the user's default collection, found by its attributes: the app, the
/// profile (the data folder, so two profiles never share a secret) and the key. A locked keyring is unlocked by the
/// desktop's own prompt to the user.
/// Secrets travel in the "plain" session: the session bus admits only the user's own processes, and any of them that
/// could listen in could read the user's files and memory too; an encrypted session would guard against nobody more.
/// </summary>
public sealed class SecretServiceKeyring(SessionBus bus, string profile) : IKeyring
{
    public const string Service = "org.freedesktop.secrets";
    public const string ServicePath = "/org/freedesktop/secrets";
    public const string ServiceInterface = "org.freedesktop.Secret.Service";
    public const string CollectionInterface = "org.freedesktop.Secret.Collection";
    public const string ItemInterface = "org.freedesktop.Secret.Item";
    public const string SessionInterface = "org.freedesktop.Secret.Session";
    public const string PromptInterface = "org.freedesktop.Secret.Prompt";
    public const string PropertiesInterface = "org.freedesktop.DBus.Properties";
    public const string Algorithm = "plain";
    public const string ApplicationAttribute = "application", ProfileAttribute = "profile", KeyAttribute = "key";
    public const string Application = "brisolo";
    /// <summary>What the user sees for the item in the desktop's keyring manager.</summary>
    public const string ItemLabel = "Brisolo – gespeicherte Anmeldung";
    public const string CollectionLabel = "Standard-Schlüsselbund";
    private const string DefaultAlias = "default";
    /// <summary>The object path that stands for "no prompt needed" and "no such object".</summary>
    private const string None = "/";

    /// <summary>A call the keyring does not answer within this counts as refused; a prompt to the user waits longer.</summary>
    private static readonly TimeSpan CallPatience = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan PromptPatience = TimeSpan.FromMinutes(5);

    public Task<IReadOnlyDictionary<string, string>> ReadAllAsync() => OnBus<IReadOnlyDictionary<string, string>>(async connection =>
    {
        var kept = new Dictionary<string, string>();
        var items = await UnlockedItemsAsync(connection, Attributes(null));
        if (items.Length == 0) return kept;
        var session = await OpenSessionAsync(connection);
        try
        {
            foreach (var (item, secret) in await GetSecretsAsync(connection, items, session))
                if ((await AttributesOfAsync(connection, item)).TryGetValue(KeyAttribute, out var key)) kept[key] = secret;
        }
        finally { CloseSession(connection, session); }
        return kept;
    });

    public Task StoreAsync(string key, string secret) => OnBus(async connection =>
    {
        var collection = await DefaultCollectionAsync(connection);
        await UnlockAsync(connection, [collection]);
        var session = await OpenSessionAsync(connection);
        try
        {
            var prompt = await ReplyOf(connection, CreateItemCall(connection, collection, Attributes(key), session, secret), message =>
            {
                var reader = message.GetBodyReader();
                reader.ReadObjectPath();
                return reader.ReadObjectPathAsString();
            });
            await PromptAsync(connection, prompt);
        }
        finally { CloseSession(connection, session); }
        return true;
    });

    public Task RemoveAsync(string key) => OnBus(async connection =>
    {
        foreach (var item in await UnlockedItemsAsync(connection, Attributes(key)))
            await PromptAsync(connection, await ReplyOf(connection, SimpleCall(connection, item, ItemInterface, "Delete"), ReadObjectPath));
        return true;
    });

    private Dictionary<string, string> Attributes(string? key)
    {
        var attributes = new Dictionary<string, string> { [ApplicationAttribute] = Application, [ProfileAttribute] = profile };
        if (key != null) attributes[KeyAttribute] = key;
        return attributes;
    }

    /// <summary>Runs the work on the bus and turns what can go wrong there into the keyring's two failures.</summary>
    private async Task<T> OnBus<T>(Func<DBusConnection, Task<T>> work)
    {
        DBusConnection connection;
        try { connection = await bus.ConnectionAsync(); }
        catch (BusUnavailableException e) { throw new KeyringUnavailableException(e.Message); }
        try { return await work(connection); }
        catch (DBusErrorReplyException e) when (NobodyServes(e.ErrorName))
        {
            throw new KeyringUnavailableException($"no keyring service on the session bus ({e.ErrorName})");
        }
        catch (DBusErrorReplyException e) { throw new KeyringException($"{e.ErrorName}: {e.ErrorMessage}"); }
        catch (TimeoutException) { throw new KeyringException("the keyring gave no answer in time"); }
        // A bus that closes under a call (the app closing, the session ending) says nothing about whether a keyring runs.
        catch (Exception e) when (SessionBus.IsBusFailure(e)) { throw new KeyringException($"the session bus closed ({e.Message})"); }
    }

    /// <summary>The bus's own answers when nobody owns the keyring's name and nobody can be started for it.</summary>
    private static bool NobodyServes(string error) =>
        error is "org.freedesktop.DBus.Error.ServiceUnknown" or "org.freedesktop.DBus.Error.NameHasNoOwner"
        || error.StartsWith("org.freedesktop.DBus.Error.Spawn.", StringComparison.Ordinal);

    private static async Task<string[]> UnlockedItemsAsync(DBusConnection connection, Dictionary<string, string> attributes)
    {
        var (unlocked, locked) = await SearchAsync(connection, attributes);
        if (locked.Length == 0) return unlocked;
        await UnlockAsync(connection, locked);
        return (await SearchAsync(connection, attributes)).Unlocked;
    }

    private static Task<(string[] Unlocked, string[] Locked)> SearchAsync(DBusConnection connection, Dictionary<string, string> attributes) =>
        ReplyOf(connection, SearchCall(connection, attributes), message =>
        {
            var reader = message.GetBodyReader();
            return (Paths(reader.ReadArrayOfObjectPath()), Paths(reader.ReadArrayOfObjectPath()));
        });

    private static MessageBuffer SearchCall(DBusConnection connection, Dictionary<string, string> attributes)
    {
        using var writer = Call(connection, ServicePath, ServiceInterface, "SearchItems", "a{ss}");
        var start = writer.WriteDictionaryStart();
        foreach (var (name, value) in attributes)
        {
            writer.WriteDictionaryEntryStart();
            writer.WriteString(name);
            writer.WriteString(value);
        }
        writer.WriteDictionaryEnd(start);
        return writer.CreateMessage();
    }

    /// <summary>Asks the keyring to unlock the objects; where that needs the user, the desktop prompts.</summary>
    private static async Task UnlockAsync(DBusConnection connection, string[] objects)
    {
        var prompt = await ReplyOf(connection, PathsCall(connection, ServicePath, ServiceInterface, "Unlock", objects, null), message =>
        {
            var reader = message.GetBodyReader();
            reader.ReadArrayOfObjectPath();
            return reader.ReadObjectPathAsString();
        });
        await PromptAsync(connection, prompt);
    }

    /// <summary>The user's default collection; where there is none yet the keyring makes one (and may ask the user for its password).</summary>
    private static async Task<string> DefaultCollectionAsync(DBusConnection connection)
    {
        var collection = await ReplyOf(connection, SimpleCall(connection, ServicePath, ServiceInterface, "ReadAlias", DefaultAlias), ReadObjectPath);
        if (collection != None) return collection;
        var (made, prompt) = await ReplyOf(connection, CreateCollectionCall(connection), message =>
        {
            var reader = message.GetBodyReader();
            return (reader.ReadObjectPathAsString(), reader.ReadObjectPathAsString());
        });
        return made != None ? made : (await PromptAsync(connection, prompt))?.GetObjectPathAsString() ?? None;
    }

    private static MessageBuffer CreateCollectionCall(DBusConnection connection)
    {
        using var writer = Call(connection, ServicePath, ServiceInterface, "CreateCollection", "a{sv}s");
        writer.WriteDictionary(new Dictionary<string, VariantValue> { [CollectionInterface + ".Label"] = CollectionLabel });
        writer.WriteString(DefaultAlias);
        return writer.CreateMessage();
    }

    private static Task<ObjectPath> OpenSessionAsync(DBusConnection connection) =>
        ReplyOf(connection, OpenSessionCall(connection), message =>
        {
            var reader = message.GetBodyReader();
            reader.ReadVariantValue();
            return reader.ReadObjectPath();
        });

    private static MessageBuffer OpenSessionCall(DBusConnection connection)
    {
        using var writer = Call(connection, ServicePath, ServiceInterface, "OpenSession", "sv");
        writer.WriteString(Algorithm);
        writer.WriteVariantString("");
        return writer.CreateMessage();
    }

    /// <summary>The keyring ends a session with its client's connection anyway; closing it early needs no answer.</summary>
    private static void CloseSession(DBusConnection connection, ObjectPath session)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, session, SessionInterface, "Close", null, MessageFlags.NoReplyExpected);
        connection.TrySendMessage(writer.CreateMessage());
    }

    private static Task<Dictionary<string, string>> GetSecretsAsync(DBusConnection connection, string[] items, ObjectPath session) =>
        ReplyOf(connection, PathsCall(connection, ServicePath, ServiceInterface, "GetSecrets", items, session), message =>
        {
            var secrets = new Dictionary<string, string>();
            var reader = message.GetBodyReader();
            var end = reader.ReadDictionaryStart();
            while (reader.HasNext(end))
            {
                var item = reader.ReadObjectPathAsString();
                reader.AlignStruct();
                reader.ReadObjectPath();
                reader.ReadArrayOfByte();
                var value = reader.ReadArrayOfByte();
                reader.ReadString();
                secrets[item] = Encoding.UTF8.GetString(value);
            }
            return secrets;
        });

    /// <summary>A call with an array of object paths, and a session after it where one is given.</summary>
    private static MessageBuffer PathsCall(DBusConnection connection, string path, string @interface, string member, string[] objects, ObjectPath? session)
    {
        using var writer = Call(connection, path, @interface, member, session == null ? "ao" : "aoo");
        writer.WriteArray(objects.Select(o => new ObjectPath(o)).ToArray());
        if (session is { } open) writer.WriteObjectPath(open);
        return writer.CreateMessage();
    }

    private static Task<Dictionary<string, string>> AttributesOfAsync(DBusConnection connection, string item)
    {
        using var writer = Call(connection, item, PropertiesInterface, "Get", "ss");
        writer.WriteString(ItemInterface);
        writer.WriteString("Attributes");
        return ReplyOf(connection, writer.CreateMessage(), message =>
            message.GetBodyReader().ReadVariantValue().GetDictionary<string, string>());
    }

    /// <summary>Collection.CreateItem(properties, secret (session, parameters, value, content type), replace).</summary>
    private static MessageBuffer CreateItemCall(DBusConnection connection, string collection, Dictionary<string, string> attributes,
        ObjectPath session, string secret)
    {
        using var writer = Call(connection, collection, CollectionInterface, "CreateItem", "a{sv}(oayays)b");
        writer.WriteDictionary(new Dictionary<string, VariantValue>
        {
            [ItemInterface + ".Label"] = ItemLabel,
            [ItemInterface + ".Attributes"] = new Dict<string, string>(attributes),
        });
        writer.WriteStructureStart();
        writer.WriteObjectPath(session);
        writer.WriteArray(Array.Empty<byte>());
        writer.WriteArray(Encoding.UTF8.GetBytes(secret));
        writer.WriteString("text/plain; charset=utf8");
        writer.WriteBool(true);
        return writer.CreateMessage();
    }

    /// <summary>Shows the keyring's prompt (to unlock, or to make a collection) and waits for the user; "/" needs none.</summary>
    private static async Task<VariantValue?> PromptAsync(DBusConnection connection, string prompt)
    {
        if (prompt == None) return null;
        var completed = new TaskCompletionSource<(bool Dismissed, VariantValue Result)>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var watch = await connection.WatchSignalAsync(null, prompt, PromptInterface, "Completed",
            (message, _) =>
            {
                var reader = message.GetBodyReader();
                return (reader.ReadBool(), reader.ReadVariantValue());
            },
            (Notification<(bool, VariantValue)> answer) =>
            {
                if (answer.HasValue) completed.TrySetResult(answer.Value);
                else completed.TrySetException(answer.CompletionReason ?? new DBusConnectionClosedException("the bus closed during the prompt"));
            },
            ObserverFlags.EmitOnConnectionClosed, emitOnCapturedContext: false);
        // No window of ours to stand over: the desktop places the prompt.
        await connection.CallMethodAsync(SimpleCall(connection, prompt, PromptInterface, "Prompt", "")).WaitAsync(CallPatience);
        var (dismissed, result) = await completed.Task.WaitAsync(PromptPatience);
        if (dismissed) throw new KeyringException("the user closed the keyring's prompt");
        return result;
    }

    private static MessageWriter Call(DBusConnection connection, string path, string @interface, string member, string? signature)
    {
        var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, path, @interface, member, signature, MessageFlags.None);
        return writer;
    }

    /// <summary>A call with no argument, or with one text.</summary>
    private static MessageBuffer SimpleCall(DBusConnection connection, string path, string @interface, string member, string? text = null)
    {
        using var writer = Call(connection, path, @interface, member, text == null ? null : "s");
        if (text != null) writer.WriteString(text);
        return writer.CreateMessage();
    }

    private static Task<T> ReplyOf<T>(DBusConnection connection, MessageBuffer call, Func<Message, T> read) =>
        connection.CallMethodAsync(call, (message, _) => read(message), null).WaitAsync(CallPatience);

    private static string ReadObjectPath(Message message) => message.GetBodyReader().ReadObjectPathAsString();

    private static string[] Paths(ObjectPath[] paths) => paths.Select(p => p.ToString()).ToArray();
}
