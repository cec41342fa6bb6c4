using System.Text.Json;
using System.Text.Json.Nodes;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Services;
using Brisolo.Platform.Storage;
using Brisolo.Server;

namespace Brisolo.Desktop.Hosting;

/// <summary>
/// The room server embedded in the app, started (or joined, when another copy of the app runs it) the first time the
/// device plays on the app's own server, at start or from the settings later. What talks to the server before it
/// listens waits for it (<see cref="Device.ServerReady"/>).
/// </summary>
public sealed class OwnServer(Device device, string accountFolder) : IDisposable
{
    private Task<EmbeddedServer?>? starting;

    /// <summary>Starts it unless it runs already; its address at once.</summary>
    public string Start()
    {
        if (starting == null)
        {
            starting = Task.Run(StartOrJoin);
            device.ServerReady = starting.ContinueWith(_ => { }, TaskScheduler.Default);
        }
        return BrisoloServer.DefaultUrl;
    }

    private EmbeddedServer? StartOrJoin()
    {
        try { return EmbeddedServer.StartOrJoinAsync(BrisoloServer.DefaultUrl, accountFolder, device.Log).GetAwaiter().GetResult(); }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            // The game against the computer and the card table still work; online play reports its own failure.
            device.Log.Error("The embedded room server did not start", e);
            return null;
        }
    }

    public void Dispose() => starting?.GetAwaiter().GetResult()?.DisposeAsync().AsTask().GetAwaiter().GetResult();
}

/// <summary>
/// The player's choice of room server, kept as <c>ServerUrl</c> in the user's settings.json of the data folder (the
/// file <see cref="AppSettings"/> reads, whose other entries stay as they are). <c>--server</c> and the environment's
/// <c>BRISOLO_ServerUrl</c> outrank it at every start.
/// </summary>
public sealed class DesktopServerChoice(string dataFolder, string? overriding, OwnServer own) : IServerChoice
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public string SettingsFile => Path.Combine(dataFolder, AppSettings.UserFileName);

    public string Stored => AppSettings.Load(dataFolder, withEnvironment: false).ServerUrl;

    public string? Overriding { get; } = string.IsNullOrWhiteSpace(overriding) ? null : overriding;

    public bool TryStore(string address, out string reason)
    {
        reason = "";
        try
        {
            var settings = File.Exists(SettingsFile) ? JsonNode.Parse(File.ReadAllText(SettingsFile)) as JsonObject : [];
            if (settings == null)
            {
                reason = $"{AppSettings.UserFileName} enthält kein JSON-Objekt";
                return false;
            }
            settings[nameof(AppSettings.ServerUrl)] = address;
            AtomicFile.WriteAllText(SettingsFile, settings.ToJsonString(Indented));
            return true;
        }
        catch (JsonException)
        {
            reason = $"{AppSettings.UserFileName} ist kein gültiges JSON";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return false;
        }
    }

    public string Use(string address) => string.IsNullOrWhiteSpace(address) ? own.Start() : address;
}
