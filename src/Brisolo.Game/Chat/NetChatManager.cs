using Brisolo.Platform.Chat;
using Brisolo.Platform.Engine;

namespace Brisolo.Game.Chat;

/// <summary>
/// The room chat's connection: one channel, named like the room, joined with the room's ticket. A lost connection is
/// tried again only while it is still wanted, and no faster than the client's retry interval.
/// </summary>
public sealed class NetChatManager : Component, IChatClientListener
{
    public ChatClient? chatClient;
    public string currentNickname = "";
    public bool reconnectAfterDisconnect;
    public string currentCannel = "";
    public NetChatUI? SC_NetChatUI;
    /// <summary>
    /// Set by OnDisconnected when a retry is wanted and cleared by the next ConnectToNetChat, so
    /// one loss starts one attempt.
    /// </summary>
    private bool lost;

    /// <summary>The room's channel takes messages now.</summary>
    public bool IsSubscribed { get; private set; }

    private ChatClient Client => chatClient ??= new ChatClient(this, Device.Log, Device.Time, () => Device.ServerReady, Device.Trust);

    protected override void Start() => _ = Client;

    protected override void OnDestroy() => chatClient?.Dispose();

    public void ConnectToNetChat(string nickname, string channel)
    {
        currentNickname = nickname;
        currentCannel = channel;
        IsSubscribed = false;
        reconnectAfterDisconnect = true;
        lost = false;
        if (Device.Network.ServerUrl is not { } server) return;
        Client.Connect(server, nickname, Device.Network.AccountPass);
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
        // The ticket belongs to the current room, so a channel with another name is not
        // subscribed. This covers a connection that comes up after the player has left or changed
        // rooms.
        if (Device.Network.CurrentRoom is { } room && room.Name == channel) chatClient?.Subscribe(channel, room.ChatTicket);
        SC_NetChatUI?.SetChatButtonActive(true);
    }

    public void DisconnectCurrentChannel()
    {
        Device.Log.Info("NET CHAT - UNSUBSCRIBED: " + currentCannel);
        chatClient?.Unsubscribe(currentCannel);
        IsSubscribed = false;
        SC_NetChatUI?.SetChatButtonActive(false);
    }

    public void DisconnectFromNetChat(bool reconnect)
    {
        // Stored before Disconnect, because OnDisconnected copies this flag into the retry mark.
        reconnectAfterDisconnect = reconnect;
        chatClient?.Disconnect();
    }

    public void OnDisconnected()
    {
        IsSubscribed = false;
        lost = reconnectAfterDisconnect;
    }

    public void OnSubscribed(string channel, bool ok)
    {
        // A late acceptance for an earlier channel does not count for the current one.
        IsSubscribed = ok && channel == currentCannel;
        if (!ok) Device.Log.Warning($"The chat of '{channel}' refused the subscription");
    }

    public void SendPublicMessage(string text) => chatClient?.PublishMessage(currentCannel, text);

    public void OnGetMessages(string channel, IReadOnlyList<string> senders, IReadOnlyList<int> senderActors, IReadOnlyList<string> messages)
    {
        if (Device.Network.CurrentRoom?.Name != channel) return;
        for (int i = 0; i < messages.Count && i < senders.Count && i < senderActors.Count; i++)
            SC_NetChatUI?.AddMessage(senders[i], messages[i], senderActors[i]);
        if (senderActors.Any(actor => actor != Device.Network.LocalPlayer?.ActorNumber)) Sound.GameSounds.Play(Device, Sound.GameSound.ChatMessage);
    }

    protected override void Update()
    {
        chatClient?.Service();
        // Out of the room the chat is no longer wanted.
        if (lost && reconnectAfterDisconnect && Device.Network.InRoom && Client.CanRetry) ConnectToNetChat(currentNickname, currentCannel);
    }
}
