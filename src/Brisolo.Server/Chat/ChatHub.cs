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
    IChatChannels channels,
    SessionRegistry<ChatSession> sessions,
    ClientConnections connections,
    ServerLimits limits,
    RegisteredNames registeredNames,
    Metrics.ServerMetrics metrics,
    ILogger<ChatHub> log) : Hub<IChatClient>, IChatHub
{
    /// <summary>Tickets are 32 hexadecimal digits; anything much longer is not one.</summary>
    private const int MaxTicketLength = 64;

    public override Task OnConnectedAsync()
    {
        var connection = connections.Open("Chat", Context);
        var outbox = new Outbox<IChatClient>(metrics.Counting(HubConnections.WriterOf<IChatClient>(Context)), connection, limits.MaxPendingBytesPerConnection, log);
        sessions.Add(connection.Id, new ChatSession(connection, outbox));
        return Task.CompletedTask;
    }

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        if (sessions.TryRemove(Context.ConnectionId, out var session))
        {
            await channels.DisconnectAsync(session);
            session.Outbox.Close();
            connections.Closed(session.Connection, exception);
        }
    }

    public Task<OperationResult> Connect(ChatConnectRequest request)
    {
        var userId = PlayerNames.Normal(request?.UserId);
        var invalid = request is null
            ? Invalid("No request.")
            : request.ProtocolVersion != Wire.ProtocolVersion
                ? OperationResult.Fail(ErrorCode.ProtocolMismatch,
                    $"The server speaks protocol {Wire.ProtocolVersion}, the client {request.ProtocolVersion}.")
                : PlayerName(userId, limits.MaxNicknameLength, "User id");
        return Run(nameof(Connect), invalid, requiresConnect: false, async s =>
        {
            var (refused, _) = await registeredNames.CheckAsync(userId, request!.AccountPass, s.Connection.Address.Key, Context.ConnectionAborted);
            if (refused is not null)
                return refused;
            s.UserId = userId;
            return OperationResult.Ok;
        });
    }

    public Task<OperationResult> Subscribe(string channel, string chatTicket) =>
        Run(nameof(Subscribe), Channel(channel) ?? Name(chatTicket, MaxTicketLength, "Chat ticket"), requiresConnect: true,
            s => channels.SubscribeAsync(s, channel, chatTicket));

    public Task<OperationResult> Unsubscribe(string channel) =>
        Run(nameof(Unsubscribe), Channel(channel), requiresConnect: true, s => channels.UnsubscribeAsync(s, channel));

    public Task<OperationResult> Publish(string channel, string text) =>
        Run(nameof(Publish), Channel(channel) ?? Message(text, limits.MaxChatMessageLength, "Message"), requiresConnect: true,
            async s =>
            {
                var published = await channels.PublishAsync(s, channel, text);
                if (published.IsOk)
                    metrics.ChatLine();
                return published;
            });

    private OperationResult? Channel(string? channel) => Name(channel, limits.MaxRoomNameLength, "Channel");

    private async Task<OperationResult> Run(
        string operation, OperationResult? invalid, bool requiresConnect, Func<ChatSession, ValueTask<OperationResult>> apply)
    {
        var result = !sessions.TryGet(Context.ConnectionId, out var session) || (requiresConnect && session.UserId is null)
            ? OperationResult.Fail(ErrorCode.NotConnected, "Call Connect first.")
            : invalid ?? await apply(session);
        return connections.Refused(ClientConnection.Of(Context), operation, result);
    }
}
