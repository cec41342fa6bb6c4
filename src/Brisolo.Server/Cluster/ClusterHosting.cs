using Orleans.Hosting;
using Orleans;
using Orleans.Runtime;
using System.Net;
using Brisolo.Server.Chat;
using Brisolo.Server.Rooms;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Hosting;
using Orleans.Configuration;
using Orleans.Serialization;

namespace Brisolo.Server.Cluster;

/// <summary>
/// Makes the server a node of a cluster: an Orleans silo in the same process holds the rooms, and the hubs reach them
/// through the cluster's room store and chat. Only this class names the cluster's hosting, so a server without a
/// "Cluster" section never loads it.
/// </summary>
internal static class ClusterHosting
{
    public static void Add(WebApplicationBuilder builder, ClusterSettings settings)
    {
        builder.UseOrleans(silo =>
        {
            var advertised = string.IsNullOrWhiteSpace(settings.AdvertisedAddress) ? null : IPAddress.Parse(settings.AdvertisedAddress);
            if (string.IsNullOrWhiteSpace(settings.Redis))
            {
                silo.UseLocalhostClustering(settings.NodePort, gatewayPort: 0,
                    primarySiloEndpoint: new IPEndPoint(IPAddress.Loopback, settings.PrimaryNodePort ?? settings.NodePort), serviceId: "brisolo", clusterId: settings.ClusterId);
                // Where each room lives is spread over the nodes. Orleans' usual record of it loses a dead node's share,
                // and with it ends the living nodes' rooms recorded there (from a few to nearly all, as the nodes'
                // addresses hash); this one takes that share back from the living nodes' rooms, so they all go on.
                // Orleans still marks it as under evaluation; with Redis, Redis keeps the record instead.
#pragma warning disable ORLEANSEXP003
                silo.AddDistributedGrainDirectory();
#pragma warning restore ORLEANSEXP003
            }
            else
            {
                silo.UseRedisClustering(settings.Redis);
                // Where each room lives is kept in Redis too: a node that leaves takes along only its own rooms' entries,
                // never those of the rooms that stay.
                silo.UseRedisGrainDirectoryAsDefault(o => o.ConfigurationOptions = StackExchange.Redis.ConfigurationOptions.Parse(settings.Redis));
                silo.Configure<ClusterOptions>(o => (o.ClusterId, o.ServiceId) = (settings.ClusterId, "brisolo"));
                silo.ConfigureEndpoints(advertised ?? Dns.GetHostAddresses(Dns.GetHostName()).First(), settings.NodePort, gatewayPort: 0);
            }

            if (advertised is not null)
                silo.Configure<EndpointOptions>(o => o.AdvertisedIPAddress = advertised);
            var probe = TimeSpan.FromSeconds(Math.Max(1, settings.NodeProbeSeconds));
            silo.Configure<ClusterMembershipOptions>(o =>
            {
                o.ProbeTimeout = probe;
                o.TableRefreshTimeout = probe;
                o.IAmAliveTablePublishTimeout = probe;
            });
            // The wire contracts are MessagePack records of their own; between nodes they travel as JSON.
            silo.Services.AddSerializer(s => s.AddJsonSerializer(
                isSupported: t => t.Namespace?.StartsWith("Brisolo.Protocol", StringComparison.Ordinal) == true));
        });

        var services = builder.Services;
        services.AddSingleton(settings);
        services.AddSingleton<InMemoryRoomStore>();
        services.AddSingleton<NodeRelay>();
        services.AddSingleton<NodeRelayReference>();
        services.AddSingleton<ClusterSpaces>();
        services.AddSingleton<ClusterRoomStore>();
        services.Replace(ServiceDescriptor.Singleton<IRoomStore>(p => p.GetRequiredService<ClusterRoomStore>()));
        services.Replace(ServiceDescriptor.Singleton<IChatChannels, ClusterChat>());
        services.Replace(ServiceDescriptor.Singleton<IAnnouncedRooms, ClusterAnnouncedRooms>());
        services.AddHostedService<ClusterLobby>();
        services.AddHostedService<NodeWatch>();
    }
}
