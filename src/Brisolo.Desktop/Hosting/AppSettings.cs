using Microsoft.Extensions.Configuration;

namespace Brisolo.Desktop.Hosting;

/// <summary>The build's and the user's settings: appsettings.json beside the program, then settings.json in the
/// user's data folder, then environment variables with the BRISOLO_ prefix, each overriding the one before.</summary>
public sealed record AppSettings
{
    /// <summary>The room server to play on; empty starts (or joins) the one embedded in the app.</summary>
    public string ServerUrl { get; init; } = "";

    public static AppSettings Load(string dataFolder)
    {
        var configuration = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
            .AddJsonFile(Path.Combine(dataFolder, "settings.json"), optional: true)
            .AddEnvironmentVariables("BRISOLO_")
            .Build();
        return configuration.Get<AppSettings>() ?? new AppSettings();
    }
}
