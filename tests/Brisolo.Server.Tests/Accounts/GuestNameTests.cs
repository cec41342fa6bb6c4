/*
 * Checks how guest names are reserved, confirmed, renamed and taken over, and how the name lookup
 * reports them. A guest sends the wanted name and may add its previous name and a device id, which
 * together decide whether a taken name counts as its own. The answers are 0 for free or newly
 * reserved, 1 for the guest's own name, 2 for a registered account, 5 for a name held by a guest
 * and 9 for a refused request. Each test starts its own server, and its calls build on each other
 * in order.
 */
using Brisolo.Protocol.Accounts;
using Brisolo.Server.Tests.Support;
using static Brisolo.Server.Tests.Support.AccountServer;

namespace Brisolo.Server.Tests.Accounts;

public sealed class GuestNameTests
{
    /// <summary>
    /// Sends the hash that belongs to the name unless a test passes another one to provoke a
    /// refusal.
    /// </summary>
    private static Task<int> ExistsAsync(AccountServer service, string username, string? hash = null) =>
        service.GetCodeAsync(AccountPaths.UsernameExists, ("username", username), ("hash", hash ?? Secrets.UsernameExistsHashOf(username)));

    [Fact]
    public async Task A_guest_name_is_reserved_confirmed_refused_and_freed_by_renaming()
    {
        await using var service = await StartAsync();
        Assert.Equal(0, await service.RegisterAsync("Anna", "geheim1", "anna@example.org"));

        Assert.Equal(0, await service.GuestNameAsync("Gast1"));
        Assert.Equal(1, await service.GuestNameAsync("Gast1", previous: "Gast1")); // its own current name again
        // Without a previous name the caller can't be told from a stranger, and case makes no
        // difference, so "gast1" collides with "Gast1".
        Assert.Equal(5, await service.GuestNameAsync("gast1"));
        Assert.Equal(2, await service.GuestNameAsync("ANNA"));
        Assert.Equal(9, await service.GuestNameAsync("Gast2", hash: Secrets.GuestNameHashOf("Gast3")));
        Assert.Equal(9, await service.GuestNameAsync("Gast 2"));

        // Renaming frees the old name, but only once the new one is the guest's.
        Assert.Equal(2, await service.GuestNameAsync("Anna", previous: "Gast1"));
        // The rename to Anna was refused, so Gast1 must still be held. The next two calls show a
        // rename that succeeds and the old name becoming free.
        Assert.Equal(5, await service.GuestNameAsync("Gast1"));
        Assert.Equal(0, await service.GuestNameAsync("Gast2", previous: "Gast1"));
        Assert.Equal(0, await service.GuestNameAsync("Gast1"));
    }

    [Fact]
    public async Task A_reservation_made_with_a_device_id_is_that_devices_alone()
    {
        await using var service = await StartAsync();
        Assert.Equal(0, await service.GuestNameAsync("Gast1", device: "geraet-a"));

        // Another device names it as its previous name: it gets its own new name, and Gast1 stays A's.
        Assert.Equal(0, await service.GuestNameAsync("Gast9", previous: "Gast1", device: "geraet-b"));
        // Naming Gast1 as the previous name isn't enough once a device id is tied to it: another
        // device gets 5, and so does a caller without an id.
        Assert.Equal(5, await service.GuestNameAsync("Gast1", previous: "Gast1", device: "geraet-b"));
        Assert.Equal(5, await service.GuestNameAsync("Gast1", previous: "Gast1"));
        Assert.Equal(1, await service.GuestNameAsync("Gast1", previous: "Gast1", device: "geraet-a"));

        Assert.Equal(0, await service.GuestNameAsync("Gast2", previous: "Gast1", device: "geraet-a"));
        Assert.Equal(0, await service.GuestNameAsync("Gast1", device: "geraet-c"));
    }

    [Fact]
    public async Task Username_exists_tells_free_registered_and_guest_names_apart()
    {
        await using var service = await StartAsync();
        Assert.Equal(0, await service.RegisterAsync("Anna", "geheim1", "anna@example.org"));
        Assert.Equal(0, await service.GuestNameAsync("Gast1"));

        Assert.Equal(0, await ExistsAsync(service, "Frei"));
        Assert.Equal(2, await ExistsAsync(service, "anna"));
        Assert.Equal(5, await ExistsAsync(service, "Gast1"));
        // The hash fits the name but is made for the guest-name endpoint. The answer is 9 instead
        // of 2, so a wrong hash doesn't reveal that Anna is registered.
        Assert.Equal(9, await ExistsAsync(service, "Anna", hash: Secrets.GuestNameHashOf("Anna")));
    }

    [Fact]
    public async Task Registering_a_guests_name_takes_it_over()
    {
        await using var service = await StartAsync();
        Assert.Equal(0, await service.GuestNameAsync("Carla"));
        Assert.Equal(0, await service.RegisterAsync("Carla", "geheim1", "carla@example.org"));

        Assert.Equal(2, await ExistsAsync(service, "Carla"));
        // Registering removed the guest row, so even the former holder now gets 2 where it would
        // have got 1 before.
        Assert.Equal(2, await service.GuestNameAsync("Carla", previous: "Carla"));
        Assert.Equal(0, service.Rows("guest_names"));
    }
}
