using Brisolo.Protocol;

namespace Brisolo.Platform.Net;

/// <summary>A participant of the current room as this device knows it.</summary>
public sealed class NetPlayer(int actorNumber, string nickName, bool isLocal, int firstActorNumber = 0)
{
    private readonly Dictionary<string, object> properties = new(StringComparer.Ordinal);

    public int ActorNumber { get; } = actorNumber;

    /// <summary>Who the player is across a dropped connection: its actor number when it first entered the room.</summary>
    public int FirstActorNumber { get; } = firstActorNumber == 0 ? actorNumber : firstActorNumber;

    /// <summary>The player dropped out of the room and came back with its return ticket.</summary>
    public bool CameBack => FirstActorNumber != ActorNumber;
    public string NickName { get; internal set; } = nickName;
    public bool IsLocal { get; } = isLocal;
    public bool IsMasterClient { get; internal set; }

    /// <summary>Not a participant: the room itself, as the sender of what it sends (a dealt hand, say).</summary>
    public bool IsRoom => ActorNumber == Brisolo.Protocol.Rooms.RpcEvent.FromRoom;

    /// <summary>Player properties: int, bool or string values.</summary>
    public IReadOnlyDictionary<string, object> CustomProperties => properties;

    internal void Apply(IReadOnlyDictionary<string, NetValue> changes)
    {
        foreach (var (key, value) in changes)
        {
            if (value.ToObject() is { } v) properties[key] = v;
            else properties.Remove(key);
        }
    }

    public override string ToString() => $"#{ActorNumber} {NickName}";
}

/// <summary>A room as the lobby lists it.</summary>
public sealed record RoomInfo(string Name, int PlayerCount, int MaxPlayers, bool IsProtected, bool RemovedFromList,
    IReadOnlyDictionary<string, object> CustomProperties);

/// <summary>What takes this device back into a room its connection dropped out of; the ticket is a secret of this device.</summary>
public sealed record RoomReturn(string RoomName, string? Password, string Ticket)
{
    public override string ToString() => $"the way back into '{RoomName}'";
}

/// <summary>What a room is created with.</summary>
public sealed record RoomOptions
{
    public int MaxPlayers { get; init; } = 4;
    public bool IsVisible { get; init; } = true;
    public bool IsOpen { get; init; } = true;
    /// <summary>Null for a room anyone may join; checked by the server.</summary>
    public string? Password { get; init; }
    public IReadOnlyDictionary<string, object> CustomRoomProperties { get; init; } = new Dictionary<string, object>();
    public IReadOnlyList<string> CustomRoomPropertiesForLobby { get; init; } = [];
}

/// <summary>The room this device is in.</summary>
public sealed class NetRoom
{
    private readonly NetworkClient client;
    private bool isOpen, isVisible;

    internal NetRoom(NetworkClient client, string name, int maxPlayers, bool isOpen, bool isVisible, string? password,
        IReadOnlyDictionary<string, object> properties, string chatTicket)
    {
        this.client = client;
        Name = name;
        MaxPlayers = maxPlayers;
        this.isOpen = isOpen;
        this.isVisible = isVisible;
        Password = password;
        CustomProperties = properties;
        ChatTicket = chatTicket;
    }

    public string Name { get; }
    public int MaxPlayers { get; }
    /// <summary>The room's password (members may pass it on in invitations); null when it has none.</summary>
    public string? Password { get; }
    public IReadOnlyDictionary<string, object> CustomProperties { get; }
    /// <summary>Proof of membership for this room's chat channel.</summary>
    public string ChatTicket { get; }
    public int PlayerCount => client.PlayerList.Count;

    public bool IsOpen
    {
        get => isOpen;
        set { isOpen = value; client.SendRoomOpen(value); }
    }

    public bool IsVisible
    {
        get => isVisible;
        set { isVisible = value; client.SendRoomVisible(value); }
    }

    internal void ApplyFlags(bool open, bool visible)
    {
        isOpen = open;
        isVisible = visible;
    }
}
