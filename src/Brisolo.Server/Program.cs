using Brisolo.Server;
using Brisolo.Server.Accounts;
using Microsoft.Extensions.Configuration;

// Stand-alone server for LAN or internet play: --urls sets the address, "Limits" the bounds, "Account" the account service,
// "Tls" the certificate of https addresses, "Shutdown", "Metrics" and "Log" how it is operated, "Cluster" (when present)
// makes it one node of several. --backup FILE copies the account database and exits.
var configuration = new ConfigurationBuilder()
    .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
    .AddEnvironmentVariables("BRISOLO_")
    .AddCommandLine(args)
    .Build();

if (configuration["backup"] is { } backup)
    return ServerBackup.Run(AccountSettings.From(configuration), backup);

var options = new BrisoloServerOptions
{
    Limits = configuration.GetSection("Limits").Get<ServerLimits>() ?? new ServerLimits(),
    Accounts = AccountSettings.From(configuration),
    HandleConsoleSignals = true,
    WarmUp = ServerWarmUpMode.BeforeStarted,
    Cluster = configuration.GetSection("Cluster").Exists() ? configuration.GetSection("Cluster").Get<ClusterSettings>() : null,
    Tls = configuration.GetSection(TlsSettings.SectionName).Get<TlsSettings>() ?? new TlsSettings(),
    Shutdown = configuration.GetSection(ShutdownSettings.SectionName).Get<ShutdownSettings>() ?? new ShutdownSettings(),
    Metrics = configuration.GetSection(MetricsSettings.SectionName).Get<MetricsSettings>() ?? new MetricsSettings(),
    Log = configuration.GetSection(LogSettings.SectionName).Get<LogSettings>() ?? new LogSettings(),
    ConfigureLogging = logging => logging.AddConfiguration(configuration.GetSection("Logging")),
};

try
{
    await using var server = await BrisoloServer.StartAsync(configuration["urls"] ?? BrisoloServer.DefaultUrl, options);
    if (!options.Log.IsJson) // there the log's own line says it: every line of a JSON log is JSON
        Console.WriteLine($"Brisolo server listening on {server.Address}");
    await server.WaitForShutdownAsync();
}
catch (ServerPortInUseException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
catch (InvalidSettingException e)
{
    Console.Error.WriteLine($"Cannot start: {e.Message}");
    return 2;
}

return 0;
