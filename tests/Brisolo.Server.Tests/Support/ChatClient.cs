using Brisolo.Protocol;
using Brisolo.Protocol.Chat;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace Brisolo.Server.Tests.Support;

/// <summary>One chat participant with its own inbox.</summary>
public sealed class ChatClient : IChatClient, IAsyncDisposable
{
    private readonly HubConnection _connection;

    private ChatClient(HubConnection connection)
    {
        _connection = connection;
        // Runs before ConnectAsync starts the connection, so no message can arrive without a
        // handler.
        HubBinding.Bind<IChatClient>(connection, this);
    }

    public Inbox Inbox { get; } = new();

    public static async Task<ChatClient> ConnectAsync(RunningServer server, string userId)
    {
        var client = await OpenAsync(server);
        var result = await client.Call(nameof(IChatHub.Connect), new ChatConnectRequest { UserId = userId });
        Assert.True(result.IsOk, result.ToString());
        return client;
    }

    /// <summary>A connection that has not called Connect yet; from 127.0.0.1 unless <paramref name="from"/> says otherwise.</summary>
    public static Task<ChatClient> OpenAsync(RunningServer server, System.Net.IPAddress? from = null) => OpenAsync(server.Address, from);

    /// <summary>The same, for a server at <paramref name="address"/> (one in another process).</summary>
    public static async Task<ChatClient> OpenAsync(Uri address, System.Net.IPAddress? from = null)
    {
        var connection = new HubConnectionBuilder()
            .WithUrl(new Uri(address, Wire.ChatHubPath), o =>
            {
                if (from is not null)
                    FromAddress.Use(o, from);
            })
            .AddMessagePackProtocol(o => o.SerializerOptions = Wire.SerializerOptions)
            .Build();
        var client = new ChatClient(connection);
        await connection.StartAsync();
        return client;
    }

    public Task<OperationResult> Call(string method, params object?[] args) =>
        _connection.InvokeCoreAsync<OperationResult>(method, args);

    public Task<OperationResult> SubscribeAsync(string channel, string ticket) => Call(nameof(IChatHub.Subscribe), channel, ticket);

    public Task<OperationResult> PublishAsync(string channel, string text) => Call(nameof(IChatHub.Publish), channel, text);

    public ValueTask DisposeAsync() => _connection.DisposeAsync();

    /// <summary>
    /// Reached through HubBinding, which invokes the interface's method by reflection, so explicit
    /// implementation is enough and keeps it off the class's public surface.
    /// </summary>
    Task IChatClient.OnMessage(ChatMessage message)
    {
        Inbox.Add(message);
        return Task.CompletedTask;
    }
}
