using System.Diagnostics.CodeAnalysis;
using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Connections;
using static Brisolo.Server.Connections.TextRules;

namespace Brisolo.Server.Rooms;

/// <summary>
/// Shape and size checks of room hub requests, made before anything reaches a room.
/// Each answers null when the request is acceptable.
/// </summary>
internal static class RoomRequestRules
{
    /// <summary>
    /// The version is compared before the other fields, so a client of another protocol learns of
    /// the mismatch and not of a field it may fill differently. The versions must be equal; a newer
    /// client is refused just like an older one.
    /// </summary>
    public static OperationResult? Check(ConnectRequest? r, ServerLimits l)
    {
        if (r is null)
            return Invalid("No request.");
        if (r.ProtocolVersion != Wire.ProtocolVersion)
            return OperationResult.Fail(ErrorCode.ProtocolMismatch,
                $"The server speaks protocol {Wire.ProtocolVersion}, the client {r.ProtocolVersion}.");
        return Bounded(r.GameVersion, l.MaxGameVersionLength, "Game version")
               ?? Nickname(r.Nickname, l);
    }

    /// <summary>A nickname in its <see cref="PlayerNames.Normal"/> form, which is what the room shows and compares.</summary>
    public static OperationResult? Nickname(string? nickname, ServerLimits l) =>
        PlayerName(nickname ?? "", l.MaxNicknameLength, "Nickname");

    /// <summary>The request with its nickname in the form the room shows and compares (null stays null, for <see cref="Check(ConnectRequest?, ServerLimits)"/>).</summary>
    [return: NotNullIfNotNull(nameof(r))]
    public static ConnectRequest? Normalised(ConnectRequest? r) => r is null ? null : r with { Nickname = PlayerNames.Normal(r.Nickname) };

    public static OperationResult? Check(CreateRoomRequest? r, ServerLimits l)
    {
        if (r is null)
            return Invalid("No request.");
        if (r.MaxPlayers < 1 || r.MaxPlayers > l.MaxPlayersPerRoom)
            return Invalid($"Max players must be 1 to {l.MaxPlayersPerRoom}.");
        // A null password means a room without one and skips the length check. Properties may not
        // hold None here, because a room being created has no earlier key to remove.
        return Name(r.Name, l.MaxRoomNameLength, "Room name")
               ?? (r.Password is null ? null : Bounded(r.Password, l.MaxPasswordLength, "Password"))
               ?? Properties(r.Properties, l, allowRemoval: false)
               ?? LobbyKeys(r.LobbyKeys, l);
    }

    public static OperationResult? Check(JoinRoomRequest? r, ServerLimits l)
    {
        if (r is null)
            return Invalid("No request.");
        // A null or empty password counts as none given and is not checked; whether the room wants
        // one is left to the store.
        return Name(r.Name, l.MaxRoomNameLength, "Room name")
               ?? (r.Password is { Length: > 0 } password ? Bounded(password, l.MaxPasswordLength, "Password") : null);
    }

    public static OperationResult? Check(RejoinRoomRequest? r, ServerLimits l)
    {
        if (r is null)
            return Invalid("No request.");
        return Check(new JoinRoomRequest { Name = r.Name, Password = r.Password }, l)
               ?? Bounded(r.ReturnTicket, MaxTicketLength, "Return ticket");
    }

    /// <summary>Tickets the server issues are 32 hexadecimal digits; anything much longer is no ticket.</summary>
    private const int MaxTicketLength = 64;

    public static OperationResult? RoomName(string? name, ServerLimits l) => Name(name, l.MaxRoomNameLength, "Room name");

    /// <summary>A property table; with <paramref name="allowRemoval"/> a value of kind None removes its key.</summary>
    public static OperationResult? Properties(Dictionary<string, NetValue>? properties, ServerLimits l, bool allowRemoval)
    {
        if (properties is null)
            return Invalid("No properties.");
        // Counted before the loop, so an oversized table is refused without looking at its
        // entries.
        if (properties.Count > l.MaxPropertyKeys)
            return Invalid($"More than {l.MaxPropertyKeys} properties.");
        foreach (var (key, value) in properties)
        {
            if (Bounded(key, l.MaxPropertyKeyLength, "Property key") is { } badKey)
                return badKey;
            if (Value(value, l.MaxPropertyStringLength, $"Property \"{key}\"", allowNone: allowRemoval) is { } badValue)
                return badValue;
        }

        return null;
    }

    public static OperationResult? Check(InstantiateRequest? r, ServerLimits l) =>
        r is null ? Invalid("No request.") : Bounded(r.ResourcePath, l.MaxResourcePathLength, "Resource path");

    public static OperationResult? Check(RpcRequest? r, ServerLimits l)
    {
        // Missing arguments are refused like a missing request, which lets the code below use Args
        // without a null check. A call without arguments has to send an empty array.
        if (r is null || r.Args is null)
            return Invalid("No request.");
        if (Bounded(r.Method, l.MaxMethodNameLength, "Method") is { } badMethod)
            return badMethod;
        // An enum can hold any number of its underlying type, so a value without a defined member
        // has to be turned away explicitly.
        if (!Enum.IsDefined(r.Buffering))
            return Invalid($"Unknown buffering {(int)r.Buffering}.");
        if (r.Args.Length > l.MaxRpcArguments)
            return Invalid($"More than {l.MaxRpcArguments} arguments.");
        foreach (var arg in r.Args)
        {
            if (Value(arg, l.MaxRpcStringLength, "Argument", allowNone: false) is { } badArg)
                return badArg;
        }

        return null;
    }

    public static OperationResult? SceneName(string? name, ServerLimits l) => Bounded(name, l.MaxSceneNameLength, "Scene name");

    private static OperationResult? LobbyKeys(string[]? keys, ServerLimits l)
    {
        if (keys is null)
            return Invalid("No lobby keys.");
        if (keys.Length > l.MaxPropertyKeys)
            return Invalid($"More than {l.MaxPropertyKeys} lobby keys.");
        // Compared by exact characters: "map" and "Map" are two keys, while "map" twice leaves 1
        // distinct key of 2 and is refused.
        if (keys.Distinct(StringComparer.Ordinal).Count() != keys.Length)
            return Invalid("Lobby keys repeat.");
        // Select is lazy, so the checking stops at the first key that gets a complaint; null means
        // that none did.
        return keys.Select(k => Bounded(k, l.MaxPropertyKeyLength, "Lobby key")).FirstOrDefault(e => e is not null);
    }

    /// <summary>
    /// A malformed value is refused even where None is allowed. Only a value with text has a length
    /// to check, and a text of exactly maxStringLength characters still passes.
    /// </summary>
    private static OperationResult? Value(NetValue value, int maxStringLength, string what, bool allowNone)
    {
        if (!value.IsWellFormed || (!allowNone && value.Kind == NetValueKind.None))
            return Invalid($"{what} has no valid value.");
        return value.Text is { Length: var length } && length > maxStringLength
            ? Invalid($"{what} is longer than {maxStringLength} characters.")
            : null;
    }
}
