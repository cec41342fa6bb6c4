using Brisolo.Platform.Engine;

namespace Brisolo.Game.Lobby;

/// <summary>A message the start screens show once they are built, from a scene that is about to give way to them.</summary>
public sealed class LobbyNotice : Component
{
    public const string ObjectName = "LobbyNotice";
    public string message = "";

    public static void Post(Device device, string message) => device.Build(() =>
    {
        var obj = device.Find(ObjectName) ?? device.CreateObject(ObjectName);
        device.DontDestroyOnLoad(obj);
        (obj.GetComponent<LobbyNotice>() ?? obj.AddComponent<LobbyNotice>()).message = message;
        return obj;
    });

    /// <summary>The waiting message, taken away as it is read; null when there is none.</summary>
    public static string? Take(Device device)
    {
        if (device.Find(ObjectName) is not { } obj) return null;
        string? text = obj.GetComponent<LobbyNotice>()?.message;
        device.Destroy(obj);
        return text;
    }
}
