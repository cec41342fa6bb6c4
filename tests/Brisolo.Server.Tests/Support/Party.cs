namespace Brisolo.Server.Tests.Support;

/// <summary>A room with several participants: the first creates it, the others join in order.</summary>
public sealed class Party(IReadOnlyList<RoomClient> members) : IAsyncDisposable
{
    public IReadOnlyList<RoomClient> Members { get; } = members;

    public RoomClient this[int index] => Members[index];

    public static async Task<Party> GatherAsync(RunningServer server, string roomName, int size, int maxPlayers = 4, string? password = null)
    {
        var members = new List<RoomClient>();
        for (var i = 0; i < size; i++)
        {
            var client = await RoomClient.ConnectAsync(server, $"{roomName}-p{i + 1}");
            if (i == 0)
                await client.CreateRoomAsync(roomName, maxPlayers, password);
            else
                await client.JoinRoomAsync(roomName, password);
            members.Add(client);
        }

        return new Party(members);
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var member in Members)
            await member.DisposeAsync();
    }
}
