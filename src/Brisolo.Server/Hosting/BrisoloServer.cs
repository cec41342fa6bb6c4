using Brisolo.Protocol;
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
    /// <exception cref="ServerPortInUseException">Another process listens there already.</exception>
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
        catch
        {
            await app.DisposeAsync();
            throw;
        }

        var addresses = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>();
        return new RunningServer(app, new Uri(addresses.Addresses.First()));
    }

    private static WebApplication Build(string url, BrisoloServerOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseUrls(url);
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(5));
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning); // not a line per request
        options.ConfigureLogging?.Invoke(builder.Logging);

        if (!options.HandleConsoleSignals)
            builder.Services.AddSingleton<IHostLifetime, EmbeddedHostLifetime>();

        AddServices(builder.Services, options.Limits);

        var app = builder.Build();
        app.MapGet("/health", () => "ok");
        app.MapHub<RoomHub>(Wire.RoomHubPath, o => o.Transports = HttpTransportType.WebSockets);
        app.MapHub<ChatHub>(Wire.ChatHubPath, o => o.Transports = HttpTransportType.WebSockets);
        return app;
    }

    private static void AddServices(IServiceCollection services, ServerLimits limits)
    {
        services.AddSingleton(limits);
        services.AddSingleton<CallRateFilter>();
        services.AddSingleton<ChatTickets>();
        services.AddSingleton<IRoomStore, InMemoryRoomStore>();
        services.AddSingleton<SessionRegistry<RoomSession>>();
        services.AddSingleton<SessionRegistry<ChatSession>>();
        services.AddSingleton<ChatChannels>();
        services.AddSignalR(o =>
            {
                o.MaximumReceiveMessageSize = limits.MaxMessageBytes;
                o.MaximumParallelInvocationsPerClient = 1; // a client's operations apply in the order it sent them
                o.AddFilter<CallRateFilter>();
            })
            .AddMessagePackProtocol(o => o.SerializerOptions = Wire.SerializerOptions);
    }
}
