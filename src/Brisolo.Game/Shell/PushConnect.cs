using Brisolo.Platform.Engine;

namespace Brisolo.Game.Shell;

/// <summary>
/// The device's registration for room announcements. There is no outside push service: the room service knows every
/// connected copy and its nickname, so registering and the name tag only leave log lines, and the tag is kept for
/// whoever asks.
/// </summary>
public sealed class PushConnect : Component
{
    public const string NameTag = "user_name";

    /// <summary>The player's name as last tagged; null before the first tag.</summary>
    public string? UserName { get; private set; }

    public static PushConnect? Of(Device device) => device.Find(PushOverlay.ObjectName)?.GetComponent<PushConnect>();

    protected override void Start() =>
        Device.Log.Info("Registered for room announcements; they come over the room service, no permission needed");

    public void SetUsername(string username)
    {
        UserName = username;
        Device.Log.Info($"Push tag {NameTag} = {username}");
    }
}
