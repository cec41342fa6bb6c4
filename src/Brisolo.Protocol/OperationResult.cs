using MessagePack;

namespace Brisolo.Protocol;

/// <summary>Why the server refused an operation.</summary>
public enum ErrorCode
{
    None = 0,
    /// <summary>The client speaks another <see cref="Wire.ProtocolVersion"/>.</summary>
    ProtocolMismatch = 1,
    /// <summary>The first call of a connection must be Connect.</summary>
    NotConnected = 2,
    /// <summary>An argument is missing, malformed or beyond a limit.</summary>
    InvalidArgument = 3,
    /// <summary>A room of that name exists already.</summary>
    RoomExists = 4,
    RoomNotFound = 5,
    RoomFull = 6,
    RoomClosed = 7,
    WrongPassword = 8,
    /// <summary>The operation needs a room and the client is in none.</summary>
    NotInRoom = 9,
    /// <summary>The client is in a room already and must leave it first.</summary>
    AlreadyInRoom = 10,
    /// <summary>Only the owner, or the master client, may do that.</summary>
    NotAllowed = 11,
    /// <summary>The room keeps no more buffered events.</summary>
    CacheFull = 12,
    ViewIdInUse = 13,
    ObjectNotFound = 14,
    /// <summary>The chat client has no subscription to that channel.</summary>
    NotSubscribed = 15,
    /// <summary>
    /// The name belongs to a registered account and the request did not carry that account's password digest
    /// (or carried a wrong one). The player logs in, or picks another name.
    /// </summary>
    NameRegistered = 16,
    /// <summary>
    /// Too many wrong passwords came from this address, or for this room or registered name, or the server is checking
    /// too many at once: tries are refused for a while. Trying again later may succeed.
    /// </summary>
    TooManyAttempts = 17,
    /// <summary>The name is empty or only blanks.</summary>
    NameBlank = 18,
    /// <summary>The name is longer than the server allows.</summary>
    NameTooLong = 19,
    /// <summary>The name holds characters nobody sees: control or format characters, zero-width or direction marks.</summary>
    NameHiddenCharacters = 20,
    /// <summary>The name mixes letters of several scripts, such as a Cyrillic "а" among Latin letters.</summary>
    NameMixedScripts = 21,
    /// <summary>The server is shutting down and takes no new rooms; it is back shortly.</summary>
    ServerClosing = 22,
}

/// <summary>The answer of every hub operation: success, or an error code with an explanation.</summary>
[MessagePackObject]
public sealed record OperationResult
{
    [Key(0)] public ErrorCode Error { get; init; }
    [Key(1)] public string? Message { get; init; }

    [IgnoreMember] public bool IsOk => Error == ErrorCode.None;

    public static OperationResult Ok { get; } = new();

    public static OperationResult Fail(ErrorCode error, string message) => new() { Error = error, Message = message };

    public override string ToString() => IsOk ? "ok" : $"{Error}: {Message}";
}
