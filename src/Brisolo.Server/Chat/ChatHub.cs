using Brisolo.Protocol;
using Brisolo.Protocol.Chat;
using Brisolo.Server.Accounts;
using Brisolo.Server.Connections;
using Brisolo.Server.Rooms;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging;
using static Brisolo.Server.Connections.TextRules;

namespace Brisolo.Server.Chat;

/// <summary>The chat hub: finds the caller's session, checks the request, hands it to the channels.</summary>
internal sealed class ChatHub(
    ChatChannels channels,
    SessionRegistry<ChatSession> sessions,
    ServerLimits limits,
    RegisteredNames registeredNames,
    IHubContext<ChatHub, IChatClient> hubContext,
    ILogger<ChatHub> log) : Hub<IChatClient>, IChatHub
{
    public override Task OnConnectedAsync()
    {
        var id = Context.ConnectionId;
        var outbox = new Outbox<IChatClient>(
            hubContext.Clients.Client(id), id, limits.MaxPendingMessagesPerConnection, Context.Abort, log);
        sessions.Add(id, new ChatSession(id, outbox));
        return Task.CompletedTask;
    }

    public override Task OnDisconnectedAsync(Exception? exception)
    {
        if (exception is not null)
            log.LogInformation("Chat connection {Connection} closed: {Reason}", Context.ConnectionId, exception.Message);
        if (sessions.TryRemove(Context.ConnectionId, out var session))
        {
            channels.Disconnect(session);
            session.Outbox.Close();
        }

        return Task.CompletedTask;
    }

    public Task<OperationResult> Connect(ChatConnectRequest request)
    {
        var invalid = request is null
            ? Invalid("No request.")
            : request.ProtocolVersion != Wire.ProtocolVersion
                ? OperationResult.Fail(ErrorCode.ProtocolMismatch,
                    $"The server speaks protocol {Wire.ProtocolVersion}, the client {request.ProtocolVersion}.")
                : Name(request.UserId, limits.MaxNicknameLength, "User id")
                  ?? registeredNames.Check(request.UserId, request.AccountPass, out _);
        return Run(nameof(Connect), invalid, requiresConnect: false, s =>
        {
            s.UserId = request!.UserId;
            return OperationResult.Ok;
        });
    }

    public Task<OperationResult> Subscribe(string channel, string chatTicket) =>
        Run(nameof(Subscribe), Name(channel, limits.MaxRoomNameLength, "Channel"), requiresConnect: true,
            s => channels.Subscribe(s, channel, chatTicket));

    public Task<OperationResult> Unsubscribe(string channel) =>
        Run(nameof(Unsubscribe), null, requiresConnect: true, s => channels.Unsubscribe(s, channel));

    public Task<OperationResult> Publish(string channel, string text) =>
        Run(nameof(Publish), Message(text, limits.MaxChatMessageLength, "Message"), requiresConnect: true,
            s => channels.Publish(s, channel, text));

    private Task<OperationResult> Run(
        string operation, OperationResult? invalid, bool requiresConnect, Func<ChatSession, OperationResult> apply)
    {
        var result = !sessions.TryGet(Context.ConnectionId, out var session) || (requiresConnect && session.UserId is null)
            ? OperationResult.Fail(ErrorCode.NotConnected, "Call Connect first.")
            : invalid ?? apply(session);
        if (!result.IsOk)
            log.LogInformation("Refused chat {Operation} of {Connection}: {Result}", operation, Context.ConnectionId, result);
        return Task.FromResult(result);
    }
}
