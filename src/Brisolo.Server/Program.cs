using Brisolo.Server;
using Brisolo.Server.Accounts;
using Microsoft.Extensions.Configuration;

// Stand-alone server for LAN or internet play: --urls sets the address, "Limits" the bounds, "Account" the account service,
// "Cluster" (when present) makes it one node of several.
var configuration = new ConfigurationBuilder()
    .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
    .AddEnvironmentVariables("BRISOLO_")
    .AddCommandLine(args)
    .Build();

var options = new BrisoloServerOptions
{
    Limits = configuration.GetSection("Limits").Get<ServerLimits>() ?? new ServerLimits(),
    Accounts = AccountSettings.From(configuration),
    HandleConsoleSignals = true,
    WarmUp = ServerWarmUpMode.BeforeStarted,
    Cluster = configuration.GetSection("Cluster").Exists() ? configuration.GetSection("Cluster").Get<ClusterSettings>() : null,
};

try
{
    await using var server = await BrisoloServer.StartAsync(configuration["urls"] ?? BrisoloServer.DefaultUrl, options);
    Console.WriteLine($"Brisolo server listening on {server.Address}");
    await server.WaitForShutdownAsync();
}
catch (ServerPortInUseException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

return 0;
