using Microsoft.Extensions.Configuration;

namespace Brisolo.Desktop.Hosting;

/// <summary>The build's and the user's settings: appsettings.json beside the program, then settings.json in the
/// user's data folder, then environment variables with the BRISOLO_ prefix, each overriding the one before.</summary>
public sealed record AppSettings
{
    /// <summary>The room server to play on; empty starts (or joins) the one embedded in the app.</summary>
    public string ServerUrl { get; init; } = "";

    /// <summary>A PEM file of certificates the app trusts for its https server besides the system's: for a server with a
    /// certificate of its own, on a home network say. Empty: the system's alone.</summary>
    public string ServerCertificate { get; init; } = "";

    /// <summary>The certificates of <see cref="ServerCertificate"/>; none, with <paramref name="error"/> set, when the
    /// file cannot be read.</summary>
    public IReadOnlyList<System.Security.Cryptography.X509Certificates.X509Certificate2> TrustedCertificates(out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(ServerCertificate)) return [];
        try
        {
            var certificates = new System.Security.Cryptography.X509Certificates.X509Certificate2Collection();
            certificates.ImportFromPemFile(ServerCertificate);
            if (certificates.Count > 0) return [.. certificates];
            error = $"In \"{ServerCertificate}\" (ServerCertificate) steht kein Zertifikat.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            error = $"Das Zertifikat \"{ServerCertificate}\" (ServerCertificate) kann nicht gelesen werden: {e.Message}";
        }
        return [];
    }

    /// <summary>The pages invitations point to.</summary>
    public string InvitationPageUrl { get; init; } = "";
    public string DownloadPageUrl { get; init; } = "";
    public string WebsiteUrl { get; init; } = "";

    /// <summary>The privacy statement, the page for ratings and feedback, and the address feedback mails go to.</summary>
    public string PrivacyPageUrl { get; init; } = "";
    public string ProjectPageUrl { get; init; } = "";
    public string ContactEmail { get; init; } = "";

    /// <summary>The version of the privacy terms; a build with new terms raises it and every player is asked again.</summary>
    public int PrivacyLevel { get; init; } = 1;

    /// <summary>A build for trying things out: it never asks the server to announce the rooms it opens.</summary>
    public bool DevelopmentBuild { get; init; }

    /// <summary>The app's own advertisements: "on", "demo" (each marked as a test) or "off".</summary>
    public string HouseAds { get; init; } = "";

    /// <summary>What the app's screens read by name.</summary>
    public Dictionary<string, string> ForDevice() => new()
    {
        [nameof(InvitationPageUrl)] = InvitationPageUrl,
        [nameof(DownloadPageUrl)] = DownloadPageUrl,
        [nameof(WebsiteUrl)] = WebsiteUrl,
        [nameof(PrivacyPageUrl)] = PrivacyPageUrl,
        [nameof(ProjectPageUrl)] = ProjectPageUrl,
        [nameof(ContactEmail)] = ContactEmail,
        [nameof(PrivacyLevel)] = PrivacyLevel.ToString(System.Globalization.CultureInfo.InvariantCulture),
        [nameof(DevelopmentBuild)] = DevelopmentBuild ? "true" : "false",
        [nameof(HouseAds)] = HouseAds,
    };

    /// <summary>The user's file of settings in the data folder, which the settings screen writes too.</summary>
    public const string UserFileName = "settings.json";
    public const string EnvironmentPrefix = "BRISOLO_";

    /// <param name="withEnvironment">Without it, what the two files say (what the settings screen shows as stored).</param>
    public static AppSettings Load(string dataFolder, bool withEnvironment = true) => Load(dataFolder, out _, withEnvironment);

    /// <summary>The settings; a user file that is no valid JSON (edited by hand) is passed over, and
    /// <paramref name="problem"/> says so in German, instead of ending the start.</summary>
    public static AppSettings Load(string dataFolder, out string? problem, bool withEnvironment = true)
    {
        problem = null;
        try { return Build(dataFolder, withUserFile: true, withEnvironment); }
        catch (InvalidDataException e)
        {
            problem = $"{UserFileName} im Datenordner ist kein gültiges JSON und bleibt unbeachtet, bis es berichtigt ist: {e.InnerException?.Message ?? e.Message}";
            return Build(dataFolder, withUserFile: false, withEnvironment);
        }
    }

    private static AppSettings Build(string dataFolder, bool withUserFile, bool withEnvironment)
    {
        var builder = new ConfigurationBuilder().AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true);
        if (withUserFile) builder.AddJsonFile(Path.Combine(dataFolder, UserFileName), optional: true);
        if (withEnvironment) builder.AddEnvironmentVariables(EnvironmentPrefix);
        return builder.Build().Get<AppSettings>() ?? new AppSettings();
    }

    /// <summary>The room server the environment names, which outranks the files; null when it names none.</summary>
    public static string? EnvironmentServerUrl() =>
        Environment.GetEnvironmentVariable(EnvironmentPrefix + nameof(ServerUrl)) is { Length: > 0 } url && !string.IsNullOrWhiteSpace(url) ? url : null;
}
