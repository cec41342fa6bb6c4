using Brisolo.Platform.Chat;
using Brisolo.Platform.Engine;

namespace Brisolo.Game.Chat;

/// <summary>
/// The room chat's connection: one channel, named like the room, joined with the room's ticket. A lost connection is
/// tried again only while it is still wanted, and no faster than every few seconds.
/// </summary>
public sealed class NetChatManager : Component, IChatClientListener
{
    public const double RetrySeconds = 3;

    public ChatClient? chatClient;
    public string currentNickname = "";
    public bool reconnectAfterDisconnect;
    public string currentCannel = "";
    public NetChatUI? SC_NetChatUI;
    private double nextAttempt = double.PositiveInfinity;

    protected override void Start() => chatClient ??= new ChatClient(this, Device.Log);

    protected override void OnDestroy() => chatClient?.Dispose();

    public void ConnectToNetChat(string nickname, string channel)
    {
        currentNickname = nickname;
        currentCannel = channel;
        reconnectAfterDisconnect = true;
        nextAttempt = double.PositiveInfinity;
        chatClient ??= new ChatClient(this, Device.Log);
        if (Device.Network.ServerUrl is not { } server) return;
        chatClient.Connect(server, nickname);
    }

    public void OnConnected()
    {
        Device.Log.Info("NET CHAT - CONNECTED");
        ConnectNewChannel(currentCannel);
    }

    public void ConnectNewChannel(string channel)
    {
        Device.Log.Info("NET CHAT - SUBSCRIBED: " + channel);
        currentCannel = channel;
        if (Device.Network.CurrentRoom is { } room && room.Name == channel) chatClient?.Subscribe(channel, room.ChatTicket);
        SC_NetChatUI?.SetChatButtonActive(true);
    }

    public void DisconnectCurrentChannel()
    {
        Device.Log.Info("NET CHAT - UNSUBSCRIBED: " + currentCannel);
        chatClient?.Unsubscribe(currentCannel);
        SC_NetChatUI?.SetChatButtonActive(false);
    }

    public void DisconnectFromNetChat(bool reconnect)
    {
        reconnectAfterDisconnect = reconnect;
        chatClient?.Disconnect();
    }

    public void OnDisconnected()
    {
        if (reconnectAfterDisconnect && Device.Network.InRoom) nextAttempt = Device.Time.Now + RetrySeconds;
    }

    public void OnSubscribed(string channel, bool ok)
    {
        if (!ok) Device.Log.Warning($"The chat of '{channel}' refused the subscription");
    }

    public void SendPublicMessage(string text) => chatClient?.PublishMessage(currentCannel, text);

    public void OnGetMessages(string channel, IReadOnlyList<string> senders, IReadOnlyList<string> messages)
    {
        if (Device.Network.CurrentRoom?.Name != channel) return;
        for (int i = 0; i < messages.Count && i < senders.Count; i++) SC_NetChatUI?.AddMessage(senders[i], messages[i]);
    }

    protected override void Update()
    {
        chatClient?.Service();
        if (Device.Time.Now < nextAttempt) return;
        nextAttempt = double.PositiveInfinity;
        // Out of the room the chat is no longer wanted.
        if (reconnectAfterDisconnect && Device.Network.InRoom) ConnectToNetChat(currentNickname, currentCannel);
    }
}
