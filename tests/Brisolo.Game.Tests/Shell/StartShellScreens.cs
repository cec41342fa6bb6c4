using Brisolo.Game.Scenes;
using Brisolo.Platform.Engine;

namespace Brisolo.Game.Tests.Shell;

/// <summary>A headless copy of the app on its start screens, with no server (the rules and the colophon need none),
/// past the version check and asking for a name with the caret in the name field, as at the first start.</summary>
internal static class StartShellScreens
{
    public const double Frame = 0.1;

    public static Device Open(IReadOnlyDictionary<string, string>? settings = null)
    {
        var device = new Device(new DeviceOptions { Settings = settings ?? new Dictionary<string, string>() });
        BrisoloGame.Install(device);
        device.Scenes.LoadScene(StartScene.Name);
        device.Tick(Frame);
        var hub = Lobby.LobbyTable.Hub(device);
        hub.LoadingCanvas!.Hide(true);
        hub.AfterVersionCheck();
        for (int i = 0; i < 3; i++) device.Tick(Frame);
        if (device.Input.Focused == null) throw new InvalidOperationException("The start screens do not ask for a name");
        return device;
    }

    public static T Screen<T>(Device device, string name) where T : class =>
        device.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"The start scene has no {name}");

    /// <summary>The last usage event of that name, as "key=value".</summary>
    public static string? LastEvent(Device device, string name) =>
        device.Analytics.Events.LastOrDefault(e => e.Name == name) is { Values: { } values } && values.Count > 0
            ? string.Join(",", values.Select(v => v.Key + "=" + v.Value))
            : null;
}
