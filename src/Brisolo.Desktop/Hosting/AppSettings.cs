using Microsoft.Extensions.Configuration;

namespace Brisolo.Desktop.Hosting;

/// <summary>The build's and the user's settings: appsettings.json beside the program, then settings.json in the
/// user's data folder, then environment variables with the BRISOLO_ prefix, each overriding the one before.</summary>
public sealed record AppSettings
{
    /// <summary>The room server to play on; empty starts (or joins) the one embedded in the app.</summary>
    public string ServerUrl { get; init; } = "";

    /// <summary>The pages invitations point to.</summary>
    public string InvitationPageUrl { get; init; } = "";
    public string DownloadPageUrl { get; init; } = "";
    public string WebsiteUrl { get; init; } = "";

    /// <summary>What the app's screens read by name.</summary>
    public Dictionary<string, string> ForDevice() => new()
    {
        [nameof(InvitationPageUrl)] = InvitationPageUrl,
        [nameof(DownloadPageUrl)] = DownloadPageUrl,
        [nameof(WebsiteUrl)] = WebsiteUrl,
    };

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
