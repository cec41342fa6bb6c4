using Brisolo.Protocol;
using Brisolo.Server.Accounts;
using Brisolo.Server.Chat;
using Brisolo.Server.Connections;
using Brisolo.Server.Metrics;
using Brisolo.Server.Rooms;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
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
    /// <summary>
    /// A loopback address, so a server started on it is reached from the same machine only.
    /// </summary>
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

        if (options.HandleConsoleSignals)
            app.Services.GetRequiredService<ServerShutdown>().HandleSignals();
        var warmUp = app.Services.GetRequiredService<ServerWarmUp>();
        if (options.WarmUp == ServerWarmUpMode.BeforeStarted) await warmUp.RunAsync();
        else if (options.WarmUp == ServerWarmUpMode.Background) _ = Task.Run(warmUp.RunAsync, CancellationToken.None);
        var addresses = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>();
        var metricsPort = MetricsHosting.OwnPort(options.Metrics);
        var address = addresses.Addresses.Select(a => new Uri(a)).First(a => a.Port != metricsPort);
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(BrisoloServer));
        log.LogInformation("Listening on {Address}", address);
        if (string.IsNullOrWhiteSpace(options.Accounts.PublicUrl) && !address.IsLoopback)
        {
            log.LogWarning(
                "Account:PublicUrl is not set: mailed reset and deletion links will point at {Address}, which players elsewhere may not reach",
                app.Services.GetRequiredService<AccountLinks>().BaseUrl);
        }

        return new RunningServer(app, address);
    }

    /// <exception cref="InvalidSettingException">A setting the server cannot start with.</exception>
    private static WebApplication Build(string url, BrisoloServerOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        var metricsPort = MetricsHosting.OwnPort(options.Metrics);
        builder.WebHost.UseUrls(metricsPort is null ? url : $"{url};{options.Metrics.Url}");
        LimitConnections(builder.WebHost, options.Limits);
        var https = ServesHttps(url, options.Metrics, metricsPort);
        if (https)
            UseCertificate(builder, options.Tls);
        // After the grace the players had, what is left: requests under way finish, then the connections close.
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(10));
        ConfigureLogging(builder.Logging, options.Log);
        options.ConfigureLogging?.Invoke(builder.Logging);
        builder.Services.AddSingleton<IHostLifetime, SignallessHostLifetime>();

        AddServices(builder.Services, options.Limits);
        builder.Services.AddSingleton(new Brisolo.Refereeing.Dealing(options.RepeatableDealsSeed));
        AddAccountServices(builder.Services, options.Accounts);
        builder.Services.AddSingleton(options.Shutdown);
        builder.Services.AddSingleton<ServerShutdown>();
        ServerHealth.Add(builder.Services, cluster: options.Cluster is not null);
        MetricsHosting.Add(builder.Services, options.Metrics);
        if (options.Cluster is { } cluster)
            Cluster.ClusterHosting.Add(builder, cluster);

        var app = builder.Build();
        // The database opens, and its schema is brought up to date, before the server takes its first request;
        // the certificate is read before the first handshake.
        app.Services.GetRequiredService<AccountDatabase>();
        if (https)
            app.Services.GetRequiredService<ServerCertificate>();
        else if (options.Tls.IsSet)
            app.Logger.LogWarning("Tls:Certificate is set, but no address in --urls is https://; the server serves no TLS");
        MetricsHosting.Map(app, options.Metrics, metricsPort);
        RefuseNewConnectionsWhenClosing(app);
        app.UseRateLimiter();
        ServerHealth.Map(app);
        app.MapHub<RoomHub>(Wire.RoomHubPath, o => o.Transports = HttpTransportType.WebSockets);
        app.MapHub<ChatHub>(Wire.ChatHubPath, o => o.Transports = HttpTransportType.WebSockets);
        AccountEndpoints.Map(app);
        return app;
    }

    private static bool ServesHttps(string urls, MetricsSettings metrics, int? metricsPort) =>
        urls.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Concat(metricsPort is null ? [] : [metrics.Url])
            .Any(u => u.StartsWith("https://", StringComparison.OrdinalIgnoreCase));

    /// <summary>Every https address serves the certificate of the PEM files, as they are at each handshake.</summary>
    private static void UseCertificate(WebApplicationBuilder builder, TlsSettings tls)
    {
        builder.WebHost.UseKestrelHttpsConfiguration();
        builder.Services.AddSingleton(p => new ServerCertificate(tls, p.GetRequiredService<TimeProvider>(), p.GetRequiredService<ILogger<ServerCertificate>>()));
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.ConfigureHttpsDefaults(https =>
        {
            var certificate = kestrel.ApplicationServices.GetRequiredService<ServerCertificate>();
            https.ServerCertificateSelector = (_, _) => certificate.Current;
        }));
    }

    private static void ConfigureLogging(ILoggingBuilder logging, LogSettings log)
    {
        logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning); // not a line per request
        if (log.IsJson)
        {
            logging.AddJsonConsole(o =>
            {
                o.UseUtcTimestamp = true;
                o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
            });
        }
        else if (!string.Equals(log.Format.Trim(), LogSettings.Text, StringComparison.OrdinalIgnoreCase))
        {
            throw new InvalidSettingException("Log:Format", $"\"{log.Format}\" is neither \"{LogSettings.Text}\" nor \"{LogSettings.Json}\"");
        }
    }

    /// <summary>From the start of a shutdown, the hubs take no new connection: it would be closed again within the grace.</summary>
    private static void RefuseNewConnectionsWhenClosing(WebApplication app)
    {
        var shutdown = app.Services.GetRequiredService<ServerShutdown>();
        app.Use((context, next) =>
            shutdown.IsClosing && (context.Request.Path.StartsWithSegments(Wire.RoomHubPath) || context.Request.Path.StartsWithSegments(Wire.ChatHubPath))
                ? Results.StatusCode(StatusCodes.Status503ServiceUnavailable).ExecuteAsync(context)
                : next(context));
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
        services.AddSingleton(p => new AccountRateLimiting(settings.RateLimits, p.GetRequiredService<ServerMetrics>()));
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
        services.AddSingleton<ServerMetrics>();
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
