using System.Text;
using Brisolo.Desktop.Hosting;
using Tmds.DBus.Protocol;

namespace Brisolo.Desktop.Tests.Hosting;

/// <summary>
/// A keyring on a test's bus: it owns the Secret Service's name and answers its Service, Collection, Item, Session and
/// Prompt calls, keeping the items in memory. It can start locked, so that reading or storing needs the user's
/// unlock prompt (which it answers at once, or as dismissed), and without a default collection.
/// </summary>
public sealed class FakeSecretService : IPathMethodHandler, IDisposable
{
    private const string Root = SecretServiceKeyring.ServicePath;
    private const string Collection = Root + "/collection/login";
    private readonly Lock gate = new();
    private readonly DBusConnection connection;
    private readonly Dictionary<string, StoredItem> items = [];
    private readonly Dictionary<string, Action> prompts = [];
    private int next;
    private bool hasCollection;

    private FakeSecretService(DBusConnection connection, bool hasCollection)
    {
        this.connection = connection;
        this.hasCollection = hasCollection;
    }

    public sealed record StoredItem(Dictionary<string, string> Attributes, string Label, string Secret);

    /// <summary>Locked, every item and the collection need the user's unlock prompt first.</summary>
    public bool Locked { get; set; }

    /// <summary>The user closes every prompt instead of answering it.</summary>
    public bool DismissPrompts { get; set; }

    /// <summary>The user leaves every prompt open.</summary>
    public bool HoldPrompts { get; set; }

    public int PromptsShown { get; private set; }

    /// <summary>The algorithm of every session opened.</summary>
    public List<string> Sessions { get; } = [];

    public IReadOnlyList<StoredItem> Items
    {
        get { lock (gate) return items.Values.ToList(); }
    }

    public string Path => Root;

    public bool HandlesChildPaths => true;

    public static async Task<FakeSecretService> StartAsync(string address, bool hasCollection = true)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var service = new FakeSecretService(connection, hasCollection);
        connection.AddMethodHandler(service);
        await connection.RequestNameAsync(SecretServiceKeyring.Service, RequestNameOptions.Default);
        return service;
    }

    /// <summary>An item as another run of the app left it.</summary>
    public void Add(Dictionary<string, string> attributes, string secret)
    {
        lock (gate) items[$"{Collection}/{++next}"] = new StoredItem(attributes, "", secret);
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        var path = request.PathAsString ?? "";
        lock (gate)
        {
            switch (request.InterfaceAsString, request.MemberAsString)
            {
                case (SecretServiceKeyring.ServiceInterface, "OpenSession"): OpenSession(context); break;
                case (SecretServiceKeyring.ServiceInterface, "SearchItems"): SearchItems(context); break;
                case (SecretServiceKeyring.ServiceInterface, "Unlock"): Unlock(context); break;
                case (SecretServiceKeyring.ServiceInterface, "GetSecrets"): GetSecrets(context); break;
                case (SecretServiceKeyring.ServiceInterface, "ReadAlias"): ReadAlias(context); break;
                case (SecretServiceKeyring.ServiceInterface, "CreateCollection"): CreateCollection(context); break;
                case (SecretServiceKeyring.CollectionInterface, "CreateItem") when path == Collection && hasCollection: CreateItem(context); break;
                case (SecretServiceKeyring.ItemInterface, "Delete") when items.ContainsKey(path): Delete(context, path); break;
                case (SecretServiceKeyring.PropertiesInterface, "Get") when items.ContainsKey(path): GetProperty(context, items[path]); break;
                case (SecretServiceKeyring.SessionInterface, "Close"): break;
                case (SecretServiceKeyring.PromptInterface, "Prompt") when prompts.Remove(path, out var answer):
                    context.Reply(context.CreateReplyWriter(null).CreateMessage());
                    PromptsShown++;
                    if (!HoldPrompts) answer();
                    break;
                default: context.ReplyError("org.freedesktop.DBus.Error.UnknownMethod", $"{request.MemberAsString} on {path}"); break;
            }
        }
        return ValueTask.CompletedTask;
    }

    private void OpenSession(MethodContext context)
    {
        var reader = context.Request.GetBodyReader();
        var algorithm = reader.ReadString();
        Sessions.Add(algorithm);
        if (algorithm != "plain")
        {
            context.ReplyError("org.freedesktop.DBus.Error.NotSupported", "only plain here");
            return;
        }
        using var writer = context.CreateReplyWriter("vo");
        writer.WriteVariantString("");
        writer.WriteObjectPath($"{Root}/session/{++next}");
        context.Reply(writer.CreateMessage());
    }

    private void SearchItems(MethodContext context)
    {
        var wanted = ReadStringDictionary(context.Request);
        var found = items.Where(i => wanted.All(w => i.Value.Attributes.GetValueOrDefault(w.Key) == w.Value)).Select(i => new ObjectPath(i.Key)).ToArray();
        using var writer = context.CreateReplyWriter("aoao");
        writer.WriteArray(Locked ? [] : found);
        writer.WriteArray(Locked ? found : []);
        context.Reply(writer.CreateMessage());
    }

    private void Unlock(MethodContext context)
    {
        var objects = context.Request.GetBodyReader().ReadArrayOfObjectPath();
        using var writer = context.CreateReplyWriter("aoo");
        if (!Locked)
        {
            writer.WriteArray(objects);
            writer.WriteObjectPath("/");
        }
        else
        {
            writer.WriteArray(Array.Empty<ObjectPath>());
            writer.WriteObjectPath(NewPrompt(() => Locked = false, new Array<ObjectPath>(objects)));
        }
        context.Reply(writer.CreateMessage());
    }

    private void GetSecrets(MethodContext context)
    {
        var reader = context.Request.GetBodyReader();
        var wanted = reader.ReadArrayOfObjectPath();
        var session = reader.ReadObjectPath();
        using var writer = context.CreateReplyWriter("a{o(oayays)}");
        var start = writer.WriteDictionaryStart();
        foreach (var path in wanted.Select(p => p.ToString()).Where(items.ContainsKey))
        {
            if (Locked) continue;
            writer.WriteDictionaryEntryStart();
            writer.WriteObjectPath(path);
            writer.WriteStructureStart();
            writer.WriteObjectPath(session);
            writer.WriteArray(Array.Empty<byte>());
            writer.WriteArray(Encoding.UTF8.GetBytes(items[path].Secret));
            writer.WriteString("text/plain");
        }
        writer.WriteDictionaryEnd(start);
        context.Reply(writer.CreateMessage());
    }

    private void ReadAlias(MethodContext context)
    {
        using var writer = context.CreateReplyWriter("o");
        writer.WriteObjectPath(hasCollection ? Collection : "/");
        context.Reply(writer.CreateMessage());
    }

    private void CreateCollection(MethodContext context)
    {
        using var writer = context.CreateReplyWriter("oo");
        writer.WriteObjectPath("/");
        writer.WriteObjectPath(NewPrompt(() => hasCollection = true, VariantValue.ObjectPath(Collection)));
        context.Reply(writer.CreateMessage());
    }

    private void CreateItem(MethodContext context)
    {
        if (Locked)
        {
            context.ReplyError("org.freedesktop.Secret.Error.IsLocked", "the collection is locked");
            return;
        }
        var reader = context.Request.GetBodyReader();
        var properties = reader.ReadDictionaryOfStringToVariantValue();
        reader.AlignStruct();
        reader.ReadObjectPath();
        reader.ReadArrayOfByte();
        var secret = Encoding.UTF8.GetString(reader.ReadArrayOfByte());
        reader.ReadString();
        var replace = reader.ReadBool();
        var attributes = properties[SecretServiceKeyring.ItemInterface + ".Attributes"].GetDictionary<string, string>();
        var label = properties[SecretServiceKeyring.ItemInterface + ".Label"].GetString();
        var same = items.FirstOrDefault(i => i.Value.Attributes.Count == attributes.Count && !i.Value.Attributes.Except(attributes).Any()).Key;
        var path = replace && same != null ? same : $"{Collection}/{++next}";
        items[path] = new StoredItem(attributes, label, secret);
        using var writer = context.CreateReplyWriter("oo");
        writer.WriteObjectPath(path);
        writer.WriteObjectPath("/");
        context.Reply(writer.CreateMessage());
    }

    private void Delete(MethodContext context, string path)
    {
        if (Locked)
        {
            context.ReplyError("org.freedesktop.Secret.Error.IsLocked", "the item is locked");
            return;
        }
        items.Remove(path);
        using var writer = context.CreateReplyWriter("o");
        writer.WriteObjectPath("/");
        context.Reply(writer.CreateMessage());
    }

    private static void GetProperty(MethodContext context, StoredItem item)
    {
        var reader = context.Request.GetBodyReader();
        reader.ReadString();
        var name = reader.ReadString();
        using var writer = context.CreateReplyWriter("v");
        writer.WriteVariant(name == "Attributes" ? new Dict<string, string>(item.Attributes) : VariantValue.String(item.Label));
        context.Reply(writer.CreateMessage());
    }

    /// <summary>A prompt that, once shown, does its work and tells the caller, unless the user dismisses it.</summary>
    private string NewPrompt(Action granted, VariantValue result)
    {
        var path = $"{Root}/prompt/{++next}";
        prompts[path] = () =>
        {
            if (!DismissPrompts) granted();
            using var signal = connection.GetMessageWriter();
            signal.WriteSignalHeader(null, path, SecretServiceKeyring.PromptInterface, "Completed", "bv");
            signal.WriteBool(DismissPrompts);
            signal.WriteVariant(DismissPrompts ? VariantValue.String("") : result);
            connection.TrySendMessage(signal.CreateMessage());
        };
        return path;
    }

    private static Dictionary<string, string> ReadStringDictionary(Message message)
    {
        var entries = new Dictionary<string, string>();
        var reader = message.GetBodyReader();
        var end = reader.ReadDictionaryStart();
        while (reader.HasNext(end))
        {
            var name = reader.ReadString();
            entries[name] = reader.ReadString();
        }
        return entries;
    }

    public void Dispose() => connection.Dispose();
}
