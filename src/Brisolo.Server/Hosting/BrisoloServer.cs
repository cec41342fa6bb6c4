using Brisolo.Protocol;
using Brisolo.Server.Accounts;
using Brisolo.Server.Chat;
using Brisolo.Server.Connections;
using Brisolo.Server.Rooms;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Brisolo.Server;

/// <summary>Starts the server, stand-alone (Program) or inside the desktop app.</summary>
public static class BrisoloServer
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>
    /// Starts listening on <paramref name="url"/> (port 0 picks a free port; see <see cref="RunningServer.Address"/>).
    /// </summary>
    /// <exception cref="ServerPortInUseException">Another process listens there, or on the cluster's node port, already.</exception>
    public static async Task<RunningServer> StartAsync(
        string url, BrisoloServerOptions? options = null, CancellationToken cancellationToken = default)
    {
        options ??= new BrisoloServerOptions();
        var app = Build(url, options);
        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch (IOException e) when (e.InnerException is AddressInUseException)
        {
            await app.DisposeAsync();
            throw new ServerPortInUseException(url, e);
        }
        catch (AddressInUseException e) when (options.Cluster is { } cluster)
        {
            // The cluster's own listener, which binds before the web server does.
            await app.DisposeAsync();
            throw new ServerPortInUseException($"node port {cluster.NodePort}", e);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }

        var warmUp = app.Services.GetRequiredService<ServerWarmUp>();
        if (options.WarmUp == ServerWarmUpMode.BeforeStarted) await warmUp.RunAsync();
        else if (options.WarmUp == ServerWarmUpMode.Background) _ = Task.Run(warmUp.RunAsync, CancellationToken.None);
        var addresses = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>();
        var address = new Uri(addresses.Addresses.First());
        if (string.IsNullOrWhiteSpace(options.Accounts.PublicUrl) && !address.IsLoopback)
        {
            app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(BrisoloServer)).LogWarning(
                "Account:PublicUrl is not set: mailed reset and deletion links will point at {Address}, which players elsewhere may not reach",
                app.Services.GetRequiredService<AccountLinks>().BaseUrl);
        }

        return new RunningServer(app, address);
    }

    private static WebApplication Build(string url, BrisoloServerOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseUrls(url);
        LimitConnections(builder.WebHost, options.Limits);
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(5));
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning); // not a line per request
        options.ConfigureLogging?.Invoke(builder.Logging);

        if (!options.HandleConsoleSignals)
            builder.Services.AddSingleton<IHostLifetime, EmbeddedHostLifetime>();

        AddServices(builder.Services, options.Limits);
        AddAccountServices(builder.Services, options.Accounts);
        if (options.Cluster is { } cluster)
            Cluster.ClusterHosting.Add(builder, cluster);

        var app = builder.Build();
        // The database opens, and its schema is brought up to date, before the server takes its first request.
        app.Services.GetRequiredService<AccountDatabase>();
        app.UseRateLimiter();
        app.MapGet("/health", () => "ok");
        app.MapHub<RoomHub>(Wire.RoomHubPath, o => o.Transports = HttpTransportType.WebSockets);
        app.MapHub<ChatHub>(Wire.ChatHubPath, o => o.Transports = HttpTransportType.WebSockets);
        AccountEndpoints.Map(app);
        return app;
    }

    private static void AddAccountServices(IServiceCollection services, AccountSettings settings)
    {
        services.AddSingleton(settings);
        services.AddSingleton(settings.EffectiveSecrets());
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton<AccountDatabase>();
        services.AddSingleton<AccountStore>();
        services.AddSingleton<AccountPasswords>();
        services.AddSingleton<LoginGuard>();
        services.AddSingleton<Credentials>();
        services.AddSingleton<SharedTokens>();
        services.AddSingleton(new AccountRateLimiting(settings.RateLimits));
        services.AddSingleton<AccountLinks>();
        services.AddSingleton<AccountMailer>();
        services.AddSingleton<RegisteredNames>();
        services.AddSingleton<AccountService>();
        AccountRateLimiting.AddPolicies(services, settings.RateLimits);
        services.Configure<FormOptions>(o =>
        {
            o.ValueCountLimit = 32;
            o.KeyLengthLimit = 64;
            o.ValueLengthLimit = (int)AccountEndpoints.MaxBodyBytes;
        });
    }

    /// <summary>
    /// What the server holds for connections, before any of them reaches a hub: a bounded number in all, per network
    /// and per address, shared by the door (<see cref="ConnectionGate"/>, which counts them itself, so Kestrel's own
    /// limits stay off), each for a bounded time until it sends its request.
    /// </summary>
    private static void LimitConnections(IWebHostBuilder host, ServerLimits limits) => host.ConfigureKestrel(kestrel =>
    {
        kestrel.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(limits.ConnectionIdleSeconds);
        kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(limits.HandshakeSeconds);
        kestrel.ConfigureEndpointDefaults(endpoint =>
            endpoint.Use(next => endpoint.ApplicationServices.GetRequiredService<ConnectionGate>().Wrap(next)));
    });

    private static void AddServices(IServiceCollection services, ServerLimits limits)
    {
        services.AddSingleton(limits);
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton<ClientAddresses>();
        services.AddSingleton<ConnectionShares>();
        services.AddSingleton<ConnectionGate>();
        services.AddSingleton<ClientConnections>();
        services.AddSingleton<CallRateFilter>();
        services.AddSingleton<ChatTickets>();
        services.AddSingleton<RoomServices>();
        services.AddSingleton<PasswordGuard>();
        services.AddSingleton<IRoomStore, InMemoryRoomStore>();
        services.AddSingleton<SessionRegistry<RoomSession>>();
        services.AddSingleton<LocalAnnouncedRooms>();
        services.AddSingleton<IAnnouncedRooms>(p => p.GetRequiredService<LocalAnnouncedRooms>());
        services.AddSingleton<RoomAnnouncements>();
        services.AddSingleton<ServerWarmUp>();
        services.AddHostedService<MemoryGiveBack>();
        services.AddSingleton<SessionRegistry<ChatSession>>();
        services.AddSingleton<IChatChannels, ChatChannels>();
        services.AddSingleton(typeof(HubLifetimeManager<>), typeof(HubConnections<>)); // before SignalR adds its own
        services.AddSignalR(o =>
            {
                o.HandshakeTimeout = TimeSpan.FromSeconds(limits.HandshakeSeconds);
                o.MaximumReceiveMessageSize = limits.MaxMessageBytes;
                o.MaximumParallelInvocationsPerClient = 1; // a client's operations apply in the order it sent them
            })
            .AddMessagePackProtocol(o => o.SerializerOptions = Wire.SerializerOptions);
        // The one filter itself, not its type: a filter added by type is looked up for every call.
        services.AddOptions<HubOptions>().Configure<CallRateFilter>((o, filter) => o.AddFilter(filter));
    }
}
